using System.Numerics;
using static Quillo.Tools.Paint;

namespace Quillo.Tools;

/// <summary>
/// The home screen's glyphs, white like the other button icons and drawn with the same line width:
/// the three settings toggles on and off, the bottom bar's share, settings, mission and rate, and the
/// shop's lock.
/// </summary>
internal static class HomeIconArt
{
    private const int Size = 100;
    private const float Stroke = 5.5f;

    private static Vector2 V(float x, float y) => new(x, y);

    public static void WriteAll(string dir)
    {
        Glyph(dir, "icon_sound_on.png", (x, y) => MathF.Min(Speaker(x, y), Waves(x, y)));
        Glyph(dir, "icon_sound_off.png", (x, y) => MathF.Min(Speaker(x, y),
            MathF.Min(Shapes.Segment(x, y, 62, 40, 82, 60), Shapes.Segment(x, y, 82, 40, 62, 60)) - Stroke + 0.5f));
        Glyph(dir, "icon_music_on.png", Notes);
        Glyph(dir, "icon_music_off.png", Slashed(Notes));
        Glyph(dir, "icon_vibrate_on.png", (x, y) => MathF.Min(Phone(x, y), Buzz(x, y)));
        Glyph(dir, "icon_vibrate_off.png", Slashed(Phone));
        Glyph(dir, "icon_share.png", Share);
        Glyph(dir, "icon_settings.png", Gear);
        Glyph(dir, "icon_mission.png", Flag);
        var star = Shapes.Star(50, 53, 40, 19, 5);
        Glyph(dir, "icon_rate.png", (x, y) => MathF.Abs(Shapes.Polygon(x, y, star) + Stroke * 0.5f - 1f) - Stroke * 0.75f);
        Glyph(dir, "icon_lock.png", Lock);
    }

    private static void Glyph(string dir, string name, Sdf shape)
    {
        var c = new Canvas(Size, Size);
        c.Fill(shape, White);
        Png.WriteSprite(Path.Combine(dir, name), c);
    }

    /// <summary>The "off" form of a glyph: a diagonal stroke through it, with a gap cut around the stroke so it reads at a glance.</summary>
    private static Sdf Slashed(Sdf glyph) => (x, y) =>
    {
        var slash = Shapes.Segment(x, y, 18, 18, 82, 82);
        return MathF.Min(MathF.Max(glyph(x, y), -(slash - Stroke - 4f)), slash - Stroke);
    };

    /// <summary>Distance to the arc of radius <paramref name="r"/> around (cx, cy) between two angles (y down, so negative angles are above).</summary>
    private static float Arc(float x, float y, float cx, float cy, float r, float from, float to)
    {
        var angle = MathF.Atan2(y - cy, x - cx);
        if (angle >= from && angle <= to) return MathF.Abs(Shapes.Length(x - cx, y - cy) - r);
        var a = V(cx + r * MathF.Cos(from), cy + r * MathF.Sin(from));
        var b = V(cx + r * MathF.Cos(to), cy + r * MathF.Sin(to));
        return MathF.Min(Shapes.Length(x - a.X, y - a.Y), Shapes.Length(x - b.X, y - b.Y));
    }

    private static readonly Vector2[] Cone = [V(28, 39), V(46, 24), V(46, 76), V(28, 61)];

    /// <summary>A loudspeaker facing right: a small box and its cone.</summary>
    private static float Speaker(float x, float y)
        => MathF.Min(Canvas.RoundedBox(x, y, 24, 50, 9, 11, 2.5f), Shapes.Polygon(x, y, Cone) - 1.5f);

    private static float Waves(float x, float y)
        => MathF.Min(Arc(x, y, 46, 50, 14, -0.85f, 0.85f), Arc(x, y, 46, 50, 27, -0.85f, 0.85f)) - Stroke * 0.8f;

    /// <summary>Two beamed eighth notes.</summary>
    private static float Notes(float x, float y)
    {
        static float Head(float x, float y, float cx, float cy) => (Shapes.Length((x - cx) / 12f, (y - cy) / 8.5f) - 1f) * 8.5f;
        var heads = MathF.Min(Head(x, y, 31, 72), Head(x, y, 67, 64));
        var stems = MathF.Min(Shapes.Segment(x, y, 41, 71, 41, 27), Shapes.Segment(x, y, 77, 63, 77, 19)) - 3.6f;
        var beam = Shapes.Segment(x, y, 41, 27, 77, 19) - 5.5f;
        return MathF.Min(MathF.Min(heads, stems), beam);
    }

    /// <summary>A phone: a rounded slab with its screen cut out and a button below the screen.</summary>
    private static float Phone(float x, float y)
    {
        var body = Canvas.RoundedBox(x, y, 50, 50, 15, 26, 6);
        var screen = Canvas.RoundedBox(x, y, 50, 46, 9.5f, 17, 2);
        var button = Canvas.Circle(x, y, 50, 69.5f, 2.6f);
        return MathF.Max(body, -MathF.Min(screen, button));
    }

    private static readonly Vector2[] ZigLeft = [V(26, 34), V(18, 42), V(26, 50), V(18, 58), V(26, 66)];
    private static readonly Vector2[] ZigRight = [V(74, 34), V(82, 42), V(74, 50), V(82, 58), V(74, 66)];

    /// <summary>Zig-zags either side of the phone: it buzzes.</summary>
    private static float Buzz(float x, float y) => MathF.Min(Shapes.Polyline(x, y, ZigLeft), Shapes.Polyline(x, y, ZigRight)) - Stroke * 0.6f;

    /// <summary>Three dots joined by two lines, the common sign for sharing.</summary>
    private static float Share(float x, float y)
    {
        var dots = MathF.Min(MathF.Min(Canvas.Circle(x, y, 70, 26, 11), Canvas.Circle(x, y, 30, 50, 11)), Canvas.Circle(x, y, 70, 74, 11));
        var lines = MathF.Min(Shapes.Segment(x, y, 30, 50, 70, 26), Shapes.Segment(x, y, 30, 50, 70, 74)) - Stroke * 0.75f;
        return MathF.Min(dots, lines);
    }

    /// <summary>A cog of eight teeth with a hole in the middle.</summary>
    private static float Gear(float x, float y)
    {
        var dx = x - 50;
        var dy = y - 50;
        var d = Shapes.Length(dx, dy) - 26;
        for (var i = 0; i < 8; i++)
        {
            var a = i * MathF.PI / 4;
            var (s, c) = MathF.SinCos(a);
            // The point turned into the tooth's own frame, the tooth pointing along +x.
            var u = dx * c + dy * s;
            var v = -dx * s + dy * c;
            d = MathF.Min(d, Canvas.RoundedBox(u, v, 32, 0, 9, 7, 2.5f));
        }
        return MathF.Max(d, -(Shapes.Length(dx, dy) - 11));
    }

    private static readonly Vector2[] Pennant = [V(34, 19), V(80, 19), V(68, 34), V(80, 49), V(34, 49)];

    /// <summary>A flag on its pole: the missions.</summary>
    private static float Flag(float x, float y)
        => MathF.Min(Shapes.Segment(x, y, 30, 17, 30, 84) - Stroke * 0.8f, Shapes.Polygon(x, y, Pennant) - 1.5f);

    /// <summary>A padlock: the shackle over a body with its keyhole cut out.</summary>
    private static float Lock(float x, float y)
    {
        var shackle = MathF.Min(Arc(x, y, 50, 43, 15, -MathF.PI, 0),
            MathF.Min(Shapes.Segment(x, y, 35, 43, 35, 52), Shapes.Segment(x, y, 65, 43, 65, 52))) - Stroke;
        var body = Canvas.RoundedBox(x, y, 50, 65, 23, 18, 6);
        var keyhole = MathF.Min(Canvas.Circle(x, y, 50, 61, 5.5f), Shapes.Segment(x, y, 50, 61, 50, 73) - 2.6f);
        return MathF.Min(shackle, MathF.Max(body, -keyhole));
    }
}
