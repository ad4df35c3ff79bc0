using Raylib_cs;

namespace Quillo.Tools;

/// <summary>
/// A sprite's pixels for the software renderer: premultiplied so filtering does not darken the edges,
/// with a chain of half-size copies so a sprite drawn five times smaller still averages its texels
/// instead of skipping them.
/// </summary>
internal sealed class SpriteImage
{
    private readonly Level[] _levels;

    private sealed record Level(int Width, int Height, float[] Px);

    private SpriteImage(int width, int height, float[] premultiplied)
    {
        Width = width;
        Height = height;
        var levels = new List<Level> { new(width, height, premultiplied) };
        while (levels[^1].Width > 1 || levels[^1].Height > 1) levels.Add(Half(levels[^1]));
        _levels = levels.ToArray();
    }

    public int Width { get; }
    public int Height { get; }

    /// <summary>Decodes a PNG (any colour type raylib reads) without a window or GPU.</summary>
    public static unsafe SpriteImage Load(string file)
    {
        Raylib.SetTraceLogLevel(TraceLogLevel.Warning);
        var image = Raylib.LoadImage(file);
        try
        {
            if (image.Data == null || image.Width <= 0 || image.Height <= 0) throw new InvalidDataException($"{file}: not an image raylib can read");
            Raylib.ImageFormat(&image, PixelFormat.UncompressedR8G8B8A8);
            var bytes = new ReadOnlySpan<byte>(image.Data, image.Width * image.Height * 4);
            return FromRgba(bytes, image.Width, image.Height);
        }
        finally
        {
            if (image.Data != null) Raylib.UnloadImage(image);
        }
    }

    /// <summary>Builds an image from straight-alpha RGBA bytes, rows from the top.</summary>
    public static SpriteImage FromRgba(ReadOnlySpan<byte> rgba, int width, int height)
    {
        var px = new float[width * height * 4];
        for (var i = 0; i < width * height; i++)
        {
            var a = rgba[i * 4 + 3] / 255f;
            px[i * 4] = rgba[i * 4] / 255f * a;
            px[i * 4 + 1] = rgba[i * 4 + 1] / 255f * a;
            px[i * 4 + 2] = rgba[i * 4 + 2] / 255f * a;
            px[i * 4 + 3] = a;
        }
        return new SpriteImage(width, height, px);
    }

    /// <summary>
    /// The premultiplied colour at (u, v), in texels of the full-size image from its top left, when one
    /// output pixel covers <paramref name="footprint"/> texels: bilinear within the two nearest sizes
    /// and blended between them. Outside the image is clear, so the sprite's edge is filtered too.
    /// </summary>
    public (float R, float G, float B, float A) Sample(float u, float v, float footprint)
    {
        var lod = footprint <= 1f ? 0f : MathF.Min(MathF.Log2(footprint), _levels.Length - 1);
        var l0 = (int)lod;
        var t = lod - l0;
        var a = Bilinear(_levels[l0], u, v);
        if (t <= 0f || l0 + 1 >= _levels.Length) return a;
        var b = Bilinear(_levels[l0 + 1], u, v);
        return (a.R + (b.R - a.R) * t, a.G + (b.G - a.G) * t, a.B + (b.B - a.B) * t, a.A + (b.A - a.A) * t);
    }

    private (float R, float G, float B, float A) Bilinear(Level level, float u, float v)
    {
        // Texel centres of the smaller copies sit at the centres of the blocks they average.
        var x = u * level.Width / Width - 0.5f;
        var y = v * level.Height / Height - 0.5f;
        var x0 = (int)MathF.Floor(x);
        var y0 = (int)MathF.Floor(y);
        float fx = x - x0, fy = y - y0;
        float r = 0, g = 0, b = 0, a = 0;
        for (var dy = 0; dy <= 1; dy++)
            for (var dx = 0; dx <= 1; dx++)
            {
                int tx = x0 + dx, ty = y0 + dy;
                if ((uint)tx >= (uint)level.Width || (uint)ty >= (uint)level.Height) continue;
                var w = (dx == 0 ? 1 - fx : fx) * (dy == 0 ? 1 - fy : fy);
                var i = (ty * level.Width + tx) * 4;
                r += level.Px[i] * w; g += level.Px[i + 1] * w; b += level.Px[i + 2] * w; a += level.Px[i + 3] * w;
            }
        return (r, g, b, a);
    }

    private static Level Half(Level src)
    {
        int w = Math.Max(1, (src.Width + 1) / 2), h = Math.Max(1, (src.Height + 1) / 2);
        var px = new float[w * h * 4];
        for (var y = 0; y < h; y++)
            for (var x = 0; x < w; x++)
            {
                var n = 0;
                for (var dy = 0; dy <= 1; dy++)
                    for (var dx = 0; dx <= 1; dx++)
                    {
                        int sx = x * 2 + dx, sy = y * 2 + dy;
                        if (sx >= src.Width || sy >= src.Height) continue;
                        var j = (sy * src.Width + sx) * 4;
                        for (var k = 0; k < 4; k++) px[(y * w + x) * 4 + k] += src.Px[j + k];
                        n++;
                    }
                for (var k = 0; k < 4; k++) px[(y * w + x) * 4 + k] /= n;
            }
        return new Level(w, h, px);
    }
}
