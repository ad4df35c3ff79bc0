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

    public override string ToString() => $"AudioClip '{ResourcePath}'";
}
