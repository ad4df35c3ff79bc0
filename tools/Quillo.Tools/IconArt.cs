using System.Numerics;
using static Quillo.Tools.Paint;

namespace Quillo.Tools;

/// <summary>White glyphs for the buttons (the button tints itself, the glyph stays white) and the tutorial's pointing hand.</summary>
internal static class IconArt
{
    private const int Size = 100;
    private const float Stroke = 5.5f;   // half the width of every line, so the set looks like one family

    private static Vector2 V(float x, float y) => new(x, y);

    public static void WriteAll(string dir)
    {
        Glyph(dir, "icon_home.png", Home());
        Glyph(dir, "icon_retry.png", Retry());
        Glyph(dir, "icon_next.png", (x, y) => MathF.Min(
            Shapes.Polyline(x, y, [V(28, 24), V(52, 50), V(28, 76)]),
            Shapes.Polyline(x, y, [V(52, 24), V(76, 50), V(52, 76)])) - Stroke - 1);
        Glyph(dir, "icon_close.png", (x, y) => MathF.Min(Shapes.Segment(x, y, 26, 26, 74, 74), Shapes.Segment(x, y, 74, 26, 26, 74)) - Stroke - 1);
        var star = Shapes.Star(50, 53, 42, 20, 5);
        Glyph(dir, "icon_star.png", (x, y) => Shapes.Polygon(x, y, star) - 3);
        var play = new[] { V(42, 37), V(42, 63), V(63, 50) };
        Glyph(dir, "icon_video.png", (x, y) => MathF.Max(Canvas.RoundedBox(x, y, 50, 50, 40, 29, 12), -(Shapes.Polygon(x, y, play) - 2.5f)));
        Png.WriteSprite(Path.Combine(dir, "hand.png"), Hand());
        Png.WriteSprite(Path.Combine(dir, "touch_ring.png"), TouchRing());
    }

    private static void Glyph(string dir, string name, Sdf shape)
    {
        var c = new Canvas(Size, Size);
        c.Fill(shape, White);
        Png.WriteSprite(Path.Combine(dir, name), c);
    }

    /// <summary>A roof drawn as one bold chevron over a house body with its door cut out.</summary>
    private static Sdf Home()
    {
        var roof = new[] { V(14, 49), V(50, 17), V(86, 49) };
        return (x, y) =>
        {
            var body = MathF.Max(Canvas.RoundedBox(x, y, 50, 66, 26, 22, 6), 44 - y);
            var door = Canvas.RoundedBox(x, y, 50, 77, 8, 12, 4);
            return MathF.Min(Shapes.Polyline(x, y, roof) - Stroke, MathF.Max(body, -door));
        };
    }

    /// <summary>Nearly a full circle turning clockwise, with an arrowhead at its end.</summary>
    private static Sdf Retry()
    {
        const float cx = 50, cy = 52, r = 29;
        const float start = -MathF.PI / 2 + 0.75f, sweep = 2 * MathF.PI - 1.35f;
        var endAngle = start + sweep;
        var tip = V(cx + r * MathF.Cos(endAngle), cy + r * MathF.Sin(endAngle));
        var along = V(-MathF.Sin(endAngle), MathF.Cos(endAngle));   // the direction the arc travels at its end
        var outward = V(MathF.Cos(endAngle), MathF.Sin(endAngle));
        var head = new[] { tip + along * 15, tip + outward * 14 - along * 4, tip - outward * 14 - along * 4 };
        var a0 = V(cx + r * MathF.Cos(start), cy + r * MathF.Sin(start));
        return (x, y) =>
        {
            var angle = MathF.Atan2(y - cy, x - cx);
            var rel = angle - start;
            while (rel < 0) rel += 2 * MathF.PI;
            var onArc = rel <= sweep
                ? MathF.Abs(Shapes.Length(x - cx, y - cy) - r)
                : MathF.Min(Shapes.Length(x - a0.X, y - a0.Y), Shapes.Length(x - tip.X, y - tip.Y));
            return MathF.Min(onArc - Stroke, Shapes.Polygon(x, y, head) - 2);
        };
    }

    /// <summary>A pointing hand, index finger up, in white with a navy outline: the "tap to steer" hint.</summary>
    /// <summary>The ring that spreads under the tutorial hand's fingertip as it presses: white with a soft navy edge, so it shows on the sky.</summary>
    private static Canvas TouchRing()
    {
        var c = new Canvas(120, 120);
        Sdf ring = (x, y) => MathF.Abs(Canvas.Circle(x, y, 60, 60, 48)) - 6;
        c.Fill(Shapes.Grow(ring, 3), Navy.WithAlpha(0.25f), 4);
        c.Fill(ring, White);
        return c;
    }

    private static Canvas Hand()
    {
        var c = new Canvas(160, 200);
        Sdf hand = (x, y) =>
        {
            var index = Shapes.Segment(x, y, 66, 30, 66, 112) - 17;
            var palm = Canvas.RoundedBox(x, y, 88, 144, 46, 40, 26);
            var middle = Shapes.Segment(x, y, 97, 100, 98, 122) - 15;
            var ring = Shapes.Segment(x, y, 121, 108, 121, 128) - 13.5f;
            var little = Shapes.Segment(x, y, 140, 120, 139, 136) - 11;
            var thumb = Shapes.Segment(x, y, 52, 156, 33, 126) - 14;
            var cuff = Canvas.RoundedBox(x, y, 88, 184, 38, 9, 6);
            var fist = Shapes.SmoothUnion(Shapes.SmoothUnion(Shapes.SmoothUnion(palm, middle, 5), ring, 5), little, 5);
            return MathF.Min(Shapes.SmoothUnion(Shapes.SmoothUnion(fist, index, 4), thumb, 6), cuff);
        };
        var navy = Navy;
        Shadow(c, Shapes.Grow(hand, 5), 2, 3, 4, 0.2f);
        c.Fill(Shapes.Grow(hand, 5), navy);
        c.Fill(hand, (x, y) => White.Mix(Rgba.Hex("#E4E9F2"), Math.Clamp((x - 50) / 100 * 0.6f + (y - 40) / 160 * 0.4f, 0, 1)));
        Light(c, hand, 6, 0.8f);

        // Creases between the folded fingers, a nail on the index finger and the cuff's seam.
        Sdf creases = (x, y) => MathF.Min(MathF.Min(MathF.Min(
            Shapes.Segment(x, y, 84, 102, 84, 128),
            Shapes.Segment(x, y, 109, 106, 109, 130)),
            Shapes.Segment(x, y, 131, 118, 131, 136)),
            Shapes.Segment(x, y, 47, 122, 60, 143)) - 2.2f;
        c.Fill(creases, navy);
        c.Fill((x, y) => MathF.Abs(Canvas.RoundedBox(x, y, 66, 26, 8, 9, 6)) - 1.8f, navy.WithAlpha(0.55f));
        c.Fill((x, y) => Canvas.RoundedBox(x, y, 88, 174, 40, 2.2f, 2.2f), navy);
        return c;
    }
}
