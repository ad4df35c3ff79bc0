namespace Pebble;

/// <summary>A sound resource (WAV or OGG file); the audio backend decodes it on first use.</summary>
public sealed class AudioClip
{
    public AudioClip(string resourcePath, string filePath)
    {
        ResourcePath = resourcePath;
        FilePath = filePath;
    }

    public string ResourcePath { get; }
    public string FilePath { get; }

    /// <summary>The backend's decoded sound, created on first play.</summary>
    internal object? Native { get; set; }

    /// <summary>True when the file starts like a WAV (RIFF/WAVE) or an Ogg stream; anything else is not a sound.</summary>
    public static bool LooksLikeSound(string filePath)
    {
        Span<byte> head = stackalloc byte[12];
        using var f = File.OpenRead(filePath);
        var n = f.Read(head);
        if (n >= 4 && head[..4].SequenceEqual("OggS"u8)) return true;
        return n >= 12 && head[..4].SequenceEqual("RIFF"u8) && head.Slice(8, 4).SequenceEqual("WAVE"u8);
    }

    public override string ToString() => $"AudioClip '{ResourcePath}'";
}
