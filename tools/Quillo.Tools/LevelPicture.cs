using System.Numerics;
using Pebble;
using static Quillo.Tools.LevelLayout;

namespace Quillo.Tools;

/// <summary>Draws a level layout onto a canvas over the sky, framed to its bounds, at a given number of pixels per world unit.</summary>
internal static class LevelPicture
{
    /// <summary>World units of sky left round the level's bounds.</summary>
    public const float Margin = 0.5f;

    private static readonly Rgba Hint = Rgba.Hex("#28324A").WithAlpha(0.45f);
    private static readonly Rgba Frame = Rgba.Hex("#FFFFFF").WithAlpha(0.8f);

    /// <summary>The picture's size in pixels at this scale.</summary>
    public static (int Width, int Height) Size(LevelLayout layout, float pixelsPerUnit)
    {
        var (min, max) = layout.Bounds();
        return ((int)MathF.Ceiling((max.X - min.X + 2 * Margin) * pixelsPerUnit), (int)MathF.Ceiling((max.Y - min.Y + 2 * Margin) * pixelsPerUnit));
    }

    public static Canvas Render(LevelLayout layout, float pixelsPerUnit, Color sky)
    {
        var (min, max) = layout.Bounds();
        var (w, h) = Size(layout, pixelsPerUnit);
        var view = new View(new Vector2(min.X - Margin, max.Y + Margin), pixelsPerUnit);
        var c = new Canvas(w, h);
        c.Fill((_, _) => -10f, new Rgba(sky.R, sky.G, sky.B));

        // The first screen and the reach of moving parts go under everything, so the level itself stays clear.
        if (layout.StartView is var (viewMin, viewMax)) DrawFrame(c, view, viewMin, viewMax);
        foreach (var m in layout.Motions) DrawMotion(c, view, layout, m);
        foreach (var p in layout.Sprites) DrawSprite(c, view, p, Vector2.Zero, 1f);
        if (layout.Ball is { } ball) DrawStart(c, view, ball);
        return c;
    }

    /// <summary>Maps world units (y up) to canvas pixels (y down) from the world point at the top left.</summary>
    private readonly record struct View(Vector2 TopLeft, float Ppu)
    {
        public Vector2 ToPixel(Vector2 world) => new((world.X - TopLeft.X) * Ppu, (TopLeft.Y - world.Y) * Ppu);
        public Vector2 ToWorld(float px, float py) => new(TopLeft.X + px / Ppu, TopLeft.Y - py / Ppu);
    }

    /// <summary>
    /// Draws a sprite the way the game's renderer does: centred, turned anticlockwise by its world
    /// rotation, mirrored by a negative size, its texels multiplied by the tint. Each pixel is mapped
    /// back into the sprite and filtered there, so turned and shrunk sprites keep smooth edges.
    /// </summary>
    private static void DrawSprite(Canvas c, View view, Placed p, Vector2 offset, float alpha)
    {
        if (p.Size.X == 0 || p.Size.Y == 0) return;
        var corners = Corners(p, offset);
        var lo = new Vector2(float.MaxValue);
        var hi = new Vector2(float.MinValue);
        foreach (var corner in corners)
        {
            var px = view.ToPixel(corner);
            lo = Vector2.Min(lo, px);
            hi = Vector2.Max(hi, px);
        }
        var (sin, cos) = MathF.SinCos(p.Rotation * (MathF.PI / 180f));
        var centre = p.Centre + offset;
        var img = p.Image;
        var footprint = MathF.Max(img.Width / MathF.Abs(p.Size.X), img.Height / MathF.Abs(p.Size.Y)) / view.Ppu;
        var tint = p.Tint;
        var a0 = tint.A * alpha;

        for (var y = Math.Max(0, (int)MathF.Floor(lo.Y) - 1); y < Math.Min(c.Height, (int)MathF.Ceiling(hi.Y) + 1); y++)
            for (var x = Math.Max(0, (int)MathF.Floor(lo.X) - 1); x < Math.Min(c.Width, (int)MathF.Ceiling(hi.X) + 1); x++)
            {
                var d = view.ToWorld(x + 0.5f, y + 0.5f) - centre;
                var lx = d.X * cos + d.Y * sin;
                var ly = -d.X * sin + d.Y * cos;
                var u = (lx / p.Size.X + 0.5f) * img.Width;
                var v = (0.5f - ly / p.Size.Y) * img.Height;
                if (u < -footprint || v < -footprint || u > img.Width + footprint || v > img.Height + footprint) continue;
                var (r, g, b, a) = img.Sample(u, v, footprint);
                var cover = a * a0;
                if (cover <= 0f) continue;
                // Premultiplied texels back to straight colour, then tinted.
                c.Blend(x, y, new Rgba(r / a * tint.R, g / a * tint.G, b / a * tint.B), cover);
            }
    }

    private static void DrawMotion(Canvas c, View view, LevelLayout layout, Motion m)
    {
        var line = MathF.Max(1.2f, view.Ppu * 0.05f);
        var dash = MathF.Max(4f, view.Ppu * 0.25f);
        var pivot = view.ToPixel(m.Pivot);
        switch (m.Kind)
        {
            case MotionKind.Swing:
                Dashed(c, view.ToPixel(m.Pivot - new Vector2(m.Reach, 0)), view.ToPixel(m.Pivot + new Vector2(m.Reach, 0)), line, dash);
                break;
            case MotionKind.Bob:
                Dashed(c, view.ToPixel(m.Pivot - new Vector2(0, m.Reach)), view.ToPixel(m.Pivot + new Vector2(0, m.Reach)), line, dash);
                break;
            case MotionKind.Spin:
                DashedCircle(c, pivot, m.Reach * view.Ppu, line, dash);
                break;
            case MotionKind.Drop:
                Dashed(c, pivot, view.ToPixel(m.Pivot - new Vector2(0, 2.6f)), line, dash * 0.5f);
                if (layout.DroppedBall is { } iron)
                    foreach (var (offset, alpha) in Ghosts(m)) DrawSprite(c, view, iron with { Centre = m.Pivot }, offset, alpha);
                return;
        }
        foreach (var (offset, alpha) in Ghosts(m))
            foreach (var part in m.Parts) DrawSprite(c, view, part, offset, alpha);
    }

    /// <summary>
    /// The camera's view at the start as a dashed frame: one screen, the same on every level, so a
    /// course can be measured against what the player sees at once.
    /// </summary>
    private static void DrawFrame(Canvas c, View view, Vector2 min, Vector2 max)
    {
        var line = MathF.Max(1.2f, view.Ppu * 0.06f);
        var dash = MathF.Max(5f, view.Ppu * 0.4f);
        var topLeft = view.ToPixel(new Vector2(min.X, max.Y));
        var bottomRight = view.ToPixel(new Vector2(max.X, min.Y));
        var topRight = new Vector2(bottomRight.X, topLeft.Y);
        var bottomLeft = new Vector2(topLeft.X, bottomRight.Y);
        Dashed(c, topLeft, topRight, line, dash, Frame);
        Dashed(c, topRight, bottomRight, line, dash, Frame);
        Dashed(c, bottomRight, bottomLeft, line, dash, Frame);
        Dashed(c, bottomLeft, topLeft, line, dash, Frame);
    }

    /// <summary>The ball at its start, inside a white ring so it is found at a glance.</summary>
    private static void DrawStart(Canvas c, View view, Placed ball)
    {
        DrawSprite(c, view, ball, Vector2.Zero, 1f);
        var at = view.ToPixel(ball.Centre);
        var radius = MathF.Max(MathF.Abs(ball.Size.X), MathF.Abs(ball.Size.Y)) * 0.5f * view.Ppu + MathF.Max(2f, view.Ppu * 0.12f);
        var width = MathF.Max(1f, view.Ppu * 0.04f);
        var (x0, y0, x1, y1) = Box(at, radius + width + 3);
        c.Fill((x, y) => MathF.Abs(Canvas.Circle(x, y, at.X, at.Y, radius)) - width - 1f, Rgba.Hex("#28324A").WithAlpha(0.6f), x0, y0, x1, y1);
        c.Fill((x, y) => MathF.Abs(Canvas.Circle(x, y, at.X, at.Y, radius)) - width, Rgba.Hex("#FFFFFF"), x0, y0, x1, y1);
    }

    private static void Dashed(Canvas c, Vector2 a, Vector2 b, float width, float dash) => Dashed(c, a, b, width, dash, Hint);

    private static void Dashed(Canvas c, Vector2 a, Vector2 b, float width, float dash, Rgba colour)
    {
        var length = Vector2.Distance(a, b);
        if (length <= 0) return;
        var dir = (b - a) / length;
        var (x0, y0, x1, y1) = Box(Vector2.Min(a, b), Vector2.Max(a, b), width + 2);
        c.Fill((x, y) =>
        {
            var along = Vector2.Dot(new Vector2(x, y) - a, dir);
            var phase = MathF.Abs(along % (2 * dash) - dash * 0.5f) - dash * 0.5f;   // inside a dash when negative
            return MathF.Max(Shapes.Segment(x, y, a.X, a.Y, b.X, b.Y) - width * 0.5f, along < 0 ? -along : phase);
        }, colour, x0, y0, x1, y1);
    }

    private static void DashedCircle(Canvas c, Vector2 centre, float radius, float width, float dash)
    {
        if (radius <= 0) return;
        // A whole number of dashes, so the ring closes without a seam.
        var count = Math.Max(4, (int)MathF.Round(MathF.Tau * radius / (2 * dash)));
        var period = MathF.Tau * radius / count;
        var (x0, y0, x1, y1) = Box(centre, radius + width + 2);
        c.Fill((x, y) =>
        {
            var along = (MathF.Atan2(y - centre.Y, x - centre.X) + MathF.PI) * radius;
            var phase = MathF.Abs(along % period - period * 0.25f) - period * 0.25f;
            return MathF.Max(MathF.Abs(Canvas.Circle(x, y, centre.X, centre.Y, radius)) - width * 0.5f, phase);
        }, Hint, x0, y0, x1, y1);
    }

    private static (int, int, int, int) Box(Vector2 centre, float r) => Box(centre, centre, r);

    private static (int, int, int, int) Box(Vector2 lo, Vector2 hi, float r) =>
        ((int)MathF.Floor(lo.X - r), (int)MathF.Floor(lo.Y - r), (int)MathF.Ceiling(hi.X + r), (int)MathF.Ceiling(hi.Y + r));
}
