namespace Quillo.Tools;

/// <summary>Writes a canvas as an RGBA PNG file through the engine's encoder.</summary>
internal static class Png
{
    /// <summary>Writes a sprite: clear pixels first take their neighbours' colour (see <see cref="Canvas.BleedEdges"/>).</summary>
    public static void WriteSprite(string path, Canvas image)
    {
        image.BleedEdges();
        Write(path, image);
    }

    public static void Write(string path, Canvas image)
    {
        Directory.CreateDirectory(Path.GetDirectoryName(Path.GetFullPath(path))!);
        var rgba = new byte[image.Width * image.Height * 4];
        for (var y = 0; y < image.Height; y++)
            for (var x = 0; x < image.Width; x++)
            {
                var (r, g, b, a) = image[x, y];
                var o = (y * image.Width + x) * 4;
                rgba[o] = r; rgba[o + 1] = g; rgba[o + 2] = b; rgba[o + 3] = a;
            }
        File.WriteAllBytes(path, Pebble.PngEncoder.Encode(rgba, image.Width, image.Height, 4, System.IO.Compression.CompressionLevel.SmallestSize));
    }
}
