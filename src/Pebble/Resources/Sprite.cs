using System.Buffers.Binary;

namespace Pebble;

/// <summary>An image resource. Its pixel size is read from the file, so it is known without a GPU.</summary>
public sealed class Sprite
{
    public Sprite(string resourcePath, string filePath, int width, int height)
    {
        ResourcePath = resourcePath;
        FilePath = filePath;
        Width = width;
        Height = height;
    }

    public string ResourcePath { get; }
    public string FilePath { get; }
    public int Width { get; }
    public int Height { get; }

    /// <summary>Pixels per world unit when the sprite is drawn in the world.</summary>
    public float PixelsPerUnit { get; init; } = 100f;

    /// <summary>The renderer's texture for this sprite, created on first draw.</summary>
    internal object? Native { get; set; }

    /// <summary>Reads width and height from a PNG file's header; null when the file is not a PNG.</summary>
    public static (int Width, int Height)? ReadPngSize(string filePath)
    {
        Span<byte> header = stackalloc byte[24];
        using var f = File.OpenRead(filePath);
        if (f.Read(header) < 24) return null;
        ReadOnlySpan<byte> signature = [0x89, (byte)'P', (byte)'N', (byte)'G', 0x0D, 0x0A, 0x1A, 0x0A];
        if (!header[..8].SequenceEqual(signature) || !header.Slice(12, 4).SequenceEqual("IHDR"u8)) return null;
        var w = BinaryPrimitives.ReadInt32BigEndian(header.Slice(16, 4));
        var h = BinaryPrimitives.ReadInt32BigEndian(header.Slice(20, 4));
        return w > 0 && h > 0 ? (w, h) : null;
    }

    public override string ToString() => $"Sprite '{ResourcePath}' {Width}x{Height}";
}
