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

    /// <summary>Paints a constant colour inside a shape.</summary>
    public void Fill(Func<float, float, float> distance, Rgba colour) => Fill(distance, (_, _) => colour);

    /// <summary>Like <see cref="Fill(Func{float, float, float}, Func{float, float, Rgba})"/>, but the edge fades smoothly over
    /// <paramref name="softness"/> pixels centred on the outline: shadows, glows and gentle highlights.</summary>
    public void Fill(Func<float, float, float> distance, Func<float, float, Rgba> colour, float softness)
    {
        for (var y = 0; y < Height; y++)
            for (var x = 0; x < Width; x++)
            {
                var px = x + 0.5f;
                var py = y + 0.5f;
                var t = Math.Clamp(0.5f - distance(px, py) / softness, 0f, 1f);
                var cover = t * t * (3 - 2 * t);
                if (cover > 0) Blend(x, y, colour(px, py), cover);
            }
    }

    public void Fill(Func<float, float, float> distance, Rgba colour, float softness) => Fill(distance, (_, _) => colour, softness);

    /// <summary>Gives fully transparent pixels the colour of their painted neighbours, a few pixels deep.
    /// The game filters textures bilinearly with straight alpha, so black under the clear pixels would
    /// show as a dark fringe around every sprite.</summary>
    public void BleedEdges(int passes = 4)
    {
        var known = new bool[Width * Height];
        for (var i = 0; i < known.Length; i++) known[i] = _px[i * 4 + 3] > 0;
        var next = new List<(int Index, float R, float G, float B)>();
        for (var pass = 0; pass < passes; pass++)
        {
            next.Clear();
            for (var y = 0; y < Height; y++)
                for (var x = 0; x < Width; x++)
                {
                    if (known[y * Width + x]) continue;
                    float r = 0, g = 0, b = 0;
                    var n = 0;
                    for (var dy = -1; dy <= 1; dy++)
                        for (var dx = -1; dx <= 1; dx++)
                        {
                            var nx = x + dx;
                            var ny = y + dy;
                            if ((uint)nx >= (uint)Width || (uint)ny >= (uint)Height || !known[ny * Width + nx]) continue;
                            var j = (ny * Width + nx) * 4;
                            r += _px[j]; g += _px[j + 1]; b += _px[j + 2];
                            n++;
                        }
                    if (n > 0) next.Add((y * Width + x, r / n, g / n, b / n));
                }
            foreach (var (i, r, g, b) in next)
            {
                _px[i * 4] = r; _px[i * 4 + 1] = g; _px[i * 4 + 2] = b;
                known[i] = true;
            }
        }
    }

    /// <summary>The colour of pixel (x, y), straight alpha.</summary>
    public (float R, float G, float B, float A) Pixel(int x, int y)
    {
        var i = (y * Width + x) * 4;
        return (_px[i], _px[i + 1], _px[i + 2], _px[i + 3]);
    }

    /// <summary>Like <see cref="Fill(Func{float, float, float}, Func{float, float, Rgba})"/>, but only over the pixels
    /// from (x0, y0) up to (x1, y1): small marks on a big picture.</summary>
    public void Fill(Func<float, float, float> distance, Rgba colour, int x0, int y0, int x1, int y1)
    {
        for (var y = Math.Max(0, y0); y < Math.Min(Height, y1); y++)
            for (var x = Math.Max(0, x0); x < Math.Min(Width, x1); x++)
            {
                var cover = Math.Clamp(0.5f - distance(x + 0.5f, y + 0.5f), 0f, 1f);
                if (cover > 0) Blend(x, y, colour, cover);
            }
    }

    /// <summary>
    /// This picture at half its width and height, each pixel the mean of the two by two it covers
    /// (weighted by their alpha), which is what bilinear filtering samples when the full picture is
    /// drawn at half its size.
    /// </summary>
    public Canvas Halved()
    {
        var half = new Canvas(Width / 2, Height / 2);
        for (var y = 0; y < half.Height; y++)
            for (var x = 0; x < half.Width; x++)
            {
                float r = 0, g = 0, b = 0, a = 0;
                for (var dy = 0; dy < 2; dy++)
                    for (var dx = 0; dx < 2; dx++)
                    {
                        var (pr, pg, pb, pa) = Pixel(2 * x + dx, 2 * y + dy);
                        r += pr * pa; g += pg * pa; b += pb * pa; a += pa;
                    }
                var o = (y * half.Width + x) * 4;
                if (a > 0) (half._px[o], half._px[o + 1], half._px[o + 2]) = (r / a, g / a, b / a);
                half._px[o + 3] = a / 4;
            }
        return half;
    }

    /// <summary>Lays another picture over this one with its top left at (x, y).</summary>
    public void Paste(Canvas picture, int x, int y)
    {
        for (var py = 0; py < picture.Height; py++)
            for (var px = 0; px < picture.Width; px++)
            {
                var (r, g, b, a) = picture.Pixel(px, py);
                if (a > 0) Blend(x + px, y + py, new Rgba(r, g, b), a);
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

    /// <summary>Channel by channel product, the way the game tints a sprite; alpha multiplies too.</summary>
    public Rgba Times(Rgba tint) => new(R * tint.R, G * tint.G, B * tint.B, A * tint.A);

    public Rgba Lighter(float t) => Mix(new Rgba(1, 1, 1, A), t);

    /// <summary>Towards a deep navy rather than black, so shadows keep some colour.</summary>
    public Rgba Darker(float t) => Mix(new Rgba(0.09f, 0.1f, 0.2f, A), t);
}
