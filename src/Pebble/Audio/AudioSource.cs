namespace Pebble;

/// <summary>A sound emitter on an object: its own clip (music, loops) and one-shot effects.</summary>
public sealed class AudioSource : Component
{
    public AudioClip? Clip { get; set; }
    public bool Loop { get; set; }

    /// <summary>A muted source keeps playing silently, so unmuting resumes where the music is.</summary>
    public bool Mute { get; set; }

    public float Volume
    {
        get => _volume;
        set => _volume = Math.Clamp(value, 0f, 1f);
    }
    private float _volume = 1f;

    /// <summary>Start the own clip when the object is created.</summary>
    public bool PlayOnCreate { get; set; }

    private IAudioBackend? Backend => GameObject.Scene?.App.Audio;

    public bool IsPlaying => Backend?.IsPlaying(this) ?? false;

    /// <summary>Plays a clip once; overlaps earlier one-shots and the source's own clip. A null clip plays nothing.</summary>
    public void PlayOneShot(AudioClip? oneShot, float volumeScale = 1f)
    {
        if (oneShot is null) return;
        Backend?.PlayOneShot(this, oneShot, volumeScale);
    }

    public void Play() => Backend?.Play(this);
    public void Stop() => Backend?.Stop(this);

    protected internal override void OnCreate()
    {
        if (PlayOnCreate) Play();
    }

    protected internal override void OnDestroy() => Backend?.Stop(this);
}
