namespace Quillo.Tools;

/// <summary>An RGBA float image with anti-aliased shape painting, for the game's generated art.</summary>
internal sealed class Canvas
{
    private readonly float[] _px;

    public Canvas(int width, int height)
    {
        Width = width;
        Height = height;
        _px = new float[width * height * 4];
    }

    public int Width { get; }
    public int Height { get; }

    public (byte R, byte G, byte B, byte A) this[int x, int y]
    {
        get
        {
            var i = (y * Width + x) * 4;
            static byte B(float f) => (byte)Math.Clamp(MathF.Round(f * 255f), 0, 255);
            return (B(_px[i]), B(_px[i + 1]), B(_px[i + 2]), B(_px[i + 3]));
        }
    }

    /// <summary>Blends a colour over pixel (x, y) with the given coverage.</summary>
    public void Blend(int x, int y, Rgba c, float coverage)
    {
        if ((uint)x >= (uint)Width || (uint)y >= (uint)Height) return;
        var a = Math.Clamp(c.A * coverage, 0f, 1f);
        if (a <= 0f) return;
        var i = (y * Width + x) * 4;
        var dstA = _px[i + 3];
        var outA = a + dstA * (1 - a);
        for (var k = 0; k < 3; k++)
        {
            var src = k == 0 ? c.R : k == 1 ? c.G : c.B;
            _px[i + k] = outA <= 0 ? 0 : (src * a + _px[i + k] * dstA * (1 - a)) / outA;
        }
        _px[i + 3] = outA;
    }

    /// <summary>Paints every pixel whose signed distance (in pixels, negative inside) is below 0, anti-aliased over one pixel.</summary>
    public void Fill(Func<float, float, float> distance, Func<float, float, Rgba> colour)
    {
        for (var y = 0; y < Height; y++)
        for (var x = 0; x < Width; x++)
        {
            var px = x + 0.5f;
            var py = y + 0.5f;
            var d = distance(px, py);
            var cover = Math.Clamp(0.5f - d, 0f, 1f);
            if (cover > 0) Blend(x, y, colour(px, py), cover);
        }
    }

    public static float Circle(float x, float y, float cx, float cy, float r) => MathF.Sqrt((x - cx) * (x - cx) + (y - cy) * (y - cy)) - r;

    public static float RoundedBox(float x, float y, float cx, float cy, float hw, float hh, float r)
    {
        var qx = MathF.Abs(x - cx) - (hw - r);
        var qy = MathF.Abs(y - cy) - (hh - r);
        var ox = MathF.Max(qx, 0);
        var oy = MathF.Max(qy, 0);
        return MathF.Sqrt(ox * ox + oy * oy) + MathF.Min(MathF.Max(qx, qy), 0) - r;
    }
}

internal readonly record struct Rgba(float R, float G, float B, float A = 1f)
{
    public static Rgba Hex(string hex)
    {
        var v = Convert.ToUInt32(hex.TrimStart('#'), 16);
        return new Rgba(((v >> 16) & 0xFF) / 255f, ((v >> 8) & 0xFF) / 255f, (v & 0xFF) / 255f);
    }

    public Rgba Mix(Rgba other, float t) => new(R + (other.R - R) * t, G + (other.G - G) * t, B + (other.B - B) * t, A + (other.A - A) * t);
    public Rgba WithAlpha(float a) => this with { A = a };
}
