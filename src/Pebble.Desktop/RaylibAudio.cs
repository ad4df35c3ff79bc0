/*
 * Plays clips through Raylib, keeping each clip's decoded voices in its Native slot and a list of
 * what is sounding. Play and PlayOneShot fetch the voices, decoding on first use, start a sound or
 * a music stream, and record an entry that Stop, IsPlaying and Tick look up by source. Tick has to
 * run regularly: it feeds the streams, applies volume changes and drops finished entries. Dispose
 * stops and unloads everything before closing the device.
 */
using Raylib_cs;

namespace Pebble.Desktop;

/// <summary>
/// Sound through the machine's audio device. One-shots of a clip overlap on a small pool of voices
/// (aliases of one decoded sound); a looping clip streams as music. Without a device (a machine with
/// no sound card) every call goes to a silent <see cref="RecordingAudio"/> and nothing ever fails.
/// </summary>
public sealed class RaylibAudio : IAudioBackend
{
    private const int VoicesPerClip = 4;

    /// <summary>
    /// Set only in the constructor, when the device isn't ready; public calls check it first, so no
    /// clip is loaded without a device.
    /// </summary>
    private readonly RecordingAudio? _silent;
    /// <summary>
    /// Holds at most one entry per voice and one per clip's stream, because starting either removes
    /// the earlier entry.
    /// </summary>
    private readonly List<Entry> _playing = new();
    /// <summary>
    /// Clips whose Native was filled here, failed loads included, so that Dispose can clear them.
    /// </summary>
    private readonly List<AudioClip> _loaded = new();
    private bool _disposed;

    /// <param name="frame">The frame counter the silent fallback records against; the running application's by default.</param>
    public RaylibAudio(Func<long>? frame = null)
    {
        // Raylib's own notices would mix with the game's log on standard output; only errors pass.
        Raylib.SetTraceLogLevel(TraceLogLevel.Error);
        Raylib.InitAudioDevice();
        if (!Raylib.IsAudioDeviceReady())
            _silent = new RecordingAudio(frame ?? (static () => App.CurrentOrNull?.Time.FrameCount ?? 0));
    }

    /// <summary>False when no audio device could be opened and sound is silently recorded instead.</summary>
    public bool HasDevice => _silent is null;

    /// <summary>The silent fallback's record, when there is no device.</summary>
    public RecordingAudio? Fallback => _silent;

    /// <summary>
    /// Leaves the source's other sounds running, unlike Play.
    /// </summary>
    public void PlayOneShot(AudioSource source, AudioClip clip, float volumeScale)
    {
        if (_silent is not null) { _silent.PlayOneShot(source, clip, volumeScale); return; }
        if (Voices(clip) is not { } voices) return;
        StartVoice(source, voices, volumeScale, oneShot: true);
    }

    public void Play(AudioSource source)
    {
        if (_silent is not null) { _silent.Play(source); return; }
        // Comes before the clip check, so playing a source without a clip still silences it,
        // one-shots included.
        Stop(source);
        if (source.Clip is not { } clip || Voices(clip) is not { } voices) return;
        if (!source.Loop)
        {
            StartVoice(source, voices, 1f, oneShot: false);
            return;
        }
        // The stream is opened on the first looping play and then kept. After a failed open
        // HasMusic stays false, so the next Play tries again.
        if (!voices.HasMusic)
        {
            voices.Music = Raylib.LoadMusicStream(clip.FilePath);
            voices.HasMusic = Raylib.IsMusicValid(voices.Music);
            if (!voices.HasMusic) return;
        }
        // One stream per clip: a second source looping the same clip takes it over.
        for (var i = _playing.Count - 1; i >= 0; i--)
            if (_playing[i].Voice < 0 && _playing[i].Clip == voices) _playing.RemoveAt(i);
        voices.Music.Looping = true;
        // Stopping rewinds the stream, so a source taking it over starts from the beginning.
        Raylib.StopMusicStream(voices.Music);
        Raylib.SetMusicVolume(voices.Music, source.Mute ? 0f : source.Volume);
        Raylib.PlayMusicStream(voices.Music);
        _playing.Add(new Entry(source, voices, -1, 1f, false));
    }

    public void Stop(AudioSource source)
    {
        if (_silent is not null) { _silent.Stop(source); return; }
        for (var i = _playing.Count - 1; i >= 0; i--)
        {
            var e = _playing[i];
            if (e.Source != source) continue;
            StopEntry(e);
            _playing.RemoveAt(i);
        }
    }

    /// <summary>
    /// One-shots don't count: a source with only one-shots sounding reports false.
    /// </summary>
    public bool IsPlaying(AudioSource source)
    {
        if (_silent is not null) return _silent.IsPlaying(source);
        foreach (var e in _playing)
            if (e.Source == source && !e.OneShot && IsEntryPlaying(e)) return true;
        return false;
    }

    public void Tick()
    {
        if (_silent is not null) return;
        // Runs backwards so that RemoveAt doesn't shift entries still to be visited.
        for (var i = _playing.Count - 1; i >= 0; i--)
        {
            var e = _playing[i];
            if (e.Source.IsDestroyed || !IsEntryPlaying(e))
            {
                StopEntry(e);
                _playing.RemoveAt(i);
                continue;
            }
            // Recomputed each tick so that changes to Volume or Mute reach sounds already started:
            // volume 0.5 at scale 0.8 gives 0.4.
            var volume = e.Source.Mute ? 0f : e.Source.Volume * e.Scale;
            if (e.Voice < 0)
            {
                Raylib.SetMusicVolume(e.Clip.Music, volume);
                // Refills the stream's buffers; without regular calls the music runs dry.
                Raylib.UpdateMusicStream(e.Clip.Music);
            }
            else
            {
                Raylib.SetSoundVolume(e.Clip.Sounds[e.Voice], volume);
            }
        }
    }

    private void StartVoice(AudioSource source, ClipVoices voices, float scale, bool oneShot)
    {
        var voice = -1;
        for (var i = 0; i < voices.Sounds.Length; i++)
            if (!Raylib.IsSoundPlaying(voices.Sounds[i])) { voice = i; break; }
        if (voice < 0)
        {
            // All voices busy: the oldest one is cut.
            voice = voices.Next;
            // Moves on only when a voice is cut, so successive cuts take 0, 1, 2, 3, then 0 again.
            voices.Next = (voices.Next + 1) % voices.Sounds.Length;
        }
        // A voice that ended since the last Tick still has its entry. Left in, the former source
        // would seem to be playing and both entries would set this voice's volume.
        for (var i = _playing.Count - 1; i >= 0; i--)
            if (_playing[i].Clip == voices && _playing[i].Voice == voice) _playing.RemoveAt(i);
        var sound = voices.Sounds[voice];
        Raylib.StopSound(sound);
        Raylib.SetSoundVolume(sound, source.Mute ? 0f : source.Volume * scale);
        Raylib.PlaySound(sound);
        _playing.Add(new Entry(source, voices, voice, scale, oneShot));
    }

    private static bool IsEntryPlaying(Entry e)
        => e.Voice < 0 ? Raylib.IsMusicStreamPlaying(e.Clip.Music) : Raylib.IsSoundPlaying(e.Clip.Sounds[e.Voice]);

    private static void StopEntry(Entry e)
    {
        if (e.Voice < 0) Raylib.StopMusicStream(e.Clip.Music);
        else Raylib.StopSound(e.Clip.Sounds[e.Voice]);
    }

    /// <summary>
    /// Failures are cached too: a clip that didn't load returns null from then on without touching
    /// the disk or logging again.
    /// </summary>
    private ClipVoices? Voices(AudioClip clip)
    {
        if (clip.Native is ClipVoices cached) return cached.Valid ? cached : null;
        var baseSound = Raylib.LoadSound(clip.FilePath);
        var voices = new ClipVoices { Valid = Raylib.IsSoundValid(baseSound) };
        if (voices.Valid)
        {
            voices.Sounds = new Sound[VoicesPerClip];
            voices.Sounds[0] = baseSound;
            for (var i = 1; i < VoicesPerClip; i++) voices.Sounds[i] = Raylib.LoadSoundAlias(baseSound);
        }
        else
        {
            App.CurrentOrNull?.Log.Write($"Sound {clip.FilePath} could not be loaded");
        }
        clip.Native = voices;
        _loaded.Add(clip);
        return voices.Valid ? voices : null;
    }

    public void Dispose()
    {
        if (_disposed) return;
        _disposed = true;
        if (_silent is not null)
        {
            _silent.Dispose();
            return;
        }
        foreach (var e in _playing) StopEntry(e);
        _playing.Clear();
        foreach (var clip in _loaded)
        {
            if (clip.Native is ClipVoices { Valid: true } v)
            {
                // Aliases share the base sound's samples, so they go before it.
                for (var i = 1; i < v.Sounds.Length; i++) Raylib.UnloadSoundAlias(v.Sounds[i]);
                Raylib.UnloadSound(v.Sounds[0]);
                if (v.HasMusic) Raylib.UnloadMusicStream(v.Music);
            }
            // With the slot empty, a later backend loads the clip afresh instead of using unloaded
            // sounds.
            clip.Native = null;
        }
        _loaded.Clear();
        Raylib.CloseAudioDevice();
    }

    /// <summary>
    /// A class, so entries and the clip share one instance, and changes to Next or Music are seen
    /// through both.
    /// </summary>
    private sealed class ClipVoices
    {
        public bool Valid;
        public Sound[] Sounds = [];
        public int Next;
        public Music Music;
        public bool HasMusic;
    }

    /// <summary>
    /// Voice indexes Clip.Sounds; -1 means the clip's music stream.
    /// </summary>
    private readonly record struct Entry(AudioSource Source, ClipVoices Clip, int Voice, float Scale, bool OneShot);
}
