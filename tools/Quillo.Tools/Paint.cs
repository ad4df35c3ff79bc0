namespace Quillo.Tools;

/// <summary>
/// The house look every prop and panel shares: light from the top left, a thin darker rim, a face that
/// darkens gently downwards, a soft highlight along the lit edge and a hint of shade along the far one.
/// </summary>
internal static class Paint
{
    public static readonly Rgba White = new(1, 1, 1);
    public static readonly Rgba Navy = Rgba.Hex("#28324A");

    // Greys for the sprites the scenes tint: white is the pure tint, so the darkest grey sets how deep
    // the shading of a tinted piece can go.
    public static readonly Rgba TintLight = Rgba.Hex("#FFFFFF");
    public static readonly Rgba TintFace = Rgba.Hex("#DCE1E9");
    public static readonly Rgba TintLip = Rgba.Hex("#B7BFCC");
    public static readonly Rgba TintRim = Rgba.Hex("#8C96A8");

    /// <summary>A soft navy shadow of the shape moved by (dx, dy).</summary>
    public static void Shadow(Canvas c, Sdf shape, float dx, float dy, float blur, float alpha)
        => c.Fill(Shapes.Offset(shape, dx, dy), Navy.WithAlpha(alpha), blur);

    /// <summary>Rim, shaded face and edge light of one flat piece; <paramref name="top"/>/<paramref name="bottom"/>
    /// are the face colours at the top and bottom of the rows <paramref name="y0"/>..<paramref name="y1"/>.</summary>
    public static void Body(Canvas c, Sdf shape, Rgba top, Rgba bottom, Rgba rim, float rimWidth, float y0, float y1, float edge, float glow = 0.6f)
    {
        c.Fill(shape, rim);
        var face = Shapes.Grow(shape, -rimWidth);
        c.Fill(face, (_, y) => top.Mix(bottom, Math.Clamp((y - y0) / (y1 - y0), 0, 1)));
        Light(c, face, edge, glow);
    }

    /// <summary>The soft highlight along the top-left edge of a face and a faint shade along the bottom right.</summary>
    public static void Light(Canvas c, Sdf face, float edge, float glow = 0.6f)
    {
        c.Fill(Shapes.Grow(Shapes.LitEdge(face, edge * 0.5f, edge), -edge * 0.3f), White.WithAlpha(glow), edge * 0.6f);
        c.Fill(Shapes.LitEdge(face, -edge * 0.4f, -edge * 0.8f), Navy.WithAlpha(0.08f), edge * 0.6f);
    }

    /// <summary>A small four-point glint, the sparkle of a glossy surface.</summary>
    public static void Glint(Canvas c, float cx, float cy, float size, float alpha)
    {
        var star = Shapes.Star(cx, cy, size, size * 0.22f, 4);
        c.Fill((x, y) => Shapes.Polygon(x, y, star), White.WithAlpha(alpha));
        c.Fill((x, y) => Canvas.Circle(x, y, cx, cy, size * 0.35f), White.WithAlpha(alpha * 0.5f), size * 0.5f);
    }

    /// <summary>Maps shapes drawn in a design's own units onto a canvas at an offset and scale, so one
    /// drawing serves the world sprite and its larger or smaller icon.</summary>
    public readonly record struct Frame(float X, float Y, float S)
    {
        public Sdf Of(Sdf design)
        {
            var (x0, y0, s) = (X, Y, S);
            return (x, y) => design((x - x0) / s, (y - y0) / s) * s;
        }

        public Func<float, float, Rgba> Of(Func<float, float, Rgba> design)
        {
            var (x0, y0, s) = (X, Y, S);
            return (x, y) => design((x - x0) / s, (y - y0) / s);
        }

        public float Px(float u) => X + u * S;
        public float Py(float v) => Y + v * S;
    }
}
