namespace Pebble;

/// <summary>Where sound goes: a real device in the window host, a recording in the headless host.</summary>
public interface IAudioBackend : IDisposable
{
    /// <summary>Plays a clip once on a source, overlapping whatever already plays there.</summary>
    void PlayOneShot(AudioSource source, AudioClip clip, float volumeScale);

    /// <summary>Starts (or restarts) the source's own clip, looping if the source loops.</summary>
    void Play(AudioSource source);

    void Stop(AudioSource source);

    bool IsPlaying(AudioSource source);

    /// <summary>Called once a frame: applies mute and volume changes of playing sources and keeps streams flowing.</summary>
    void Tick();
}

/// <summary>One sound the headless backend would have played.</summary>
public sealed record PlayedSound(string ClipPath, string SourcePath, long Frame, bool Muted, bool OneShot);

/// <summary>Audio for machines without a device, and for tests: plays nothing, remembers everything.</summary>
public sealed class RecordingAudio : IAudioBackend
{
    private readonly Func<long> _frame;
    private readonly List<PlayedSound> _played = new();
    private readonly HashSet<AudioSource> _playing = new();

    public RecordingAudio(Func<long> frame) => _frame = frame;

    public IReadOnlyList<PlayedSound> Played => _played;

    /// <summary>Sounds a player would have heard: played and not muted.</summary>
    public IEnumerable<PlayedSound> Heard => _played.Where(p => !p.Muted);

    public void PlayOneShot(AudioSource source, AudioClip clip, float volumeScale)
        => _played.Add(new PlayedSound(clip.ResourcePath, source.GameObject.Path, _frame(), source.Mute || volumeScale <= 0f, true));

    public void Play(AudioSource source)
    {
        if (source.Clip is null) return;
        _played.Add(new PlayedSound(source.Clip.ResourcePath, source.GameObject.Path, _frame(), source.Mute, false));
        _playing.Add(source);
    }

    public void Stop(AudioSource source) => _playing.Remove(source);
    public bool IsPlaying(AudioSource source) => _playing.Contains(source);
    public void Tick() { }
    public void Dispose() { }
}
