using System.Numerics;
using static Quillo.Tools.Paint;

namespace Quillo.Tools;

/// <summary>
/// The mission pieces of a level, each drawn once in its own design units so the world sprite and the
/// mission icon are the same drawing at two sizes.
/// </summary>
internal static class Props
{
    public static readonly Rgba Purple = Rgba.Hex("#9B5DE5");
    public static readonly Rgba Wood = Rgba.Hex("#B5834A");

    private static readonly Vector3 Sun = Vector3.Normalize(new Vector3(-0.5f, -0.62f, 0.6f));

    private static Vector2 V(float x, float y) => new(x, y);

    private static readonly Vector2[] GemOutline = [V(9, 29), V(24, 12), V(56, 12), V(71, 29), V(40, 71)];

    public static Sdf GemShape(Frame f) => f.Of((x, y) => Shapes.Polygon(x, y, GemOutline) - 1.2f);

    public static Sdf RingShape(Frame f) => f.Of((x, y) => MathF.Abs(Canvas.Circle(x, y, 50, 50, 36)) - 11);

    public static Sdf HexagonShape(Frame f) => f.Of((x, y) => Shapes.Hexagon(x, y, 50, 50, 41.5f - 4) - 4);

    public static Sdf CrossShape(Frame f) => f.Of((x, y) => Shapes.SmoothUnion(Canvas.RoundedBox(x, y, 50, 50, 46, 17, 11), Canvas.RoundedBox(x, y, 50, 50, 17, 46, 11), 5));

    private static readonly Vector2[] Notch = [V(101, -2), V(113, -2), V(108, 6)];

    public static Sdf PlankShape(Frame f) => f.Of((x, y) => MathF.Max(Canvas.RoundedBox(x, y, 100, 25, 99, 24, 9), -Shapes.Polygon(x, y, Notch)));

    /// <summary>A cut gem in an 80-unit square: a crown of five facets over a pavilion of three.</summary>
    public static void Gem(Canvas c, Frame f)
    {
        Vector2 a = V(9, 29), b = V(24, 12), m = V(40, 12), cc = V(56, 12), d = V(71, 29), g1 = V(29, 29), g2 = V(51, 29), p = V(40, 71);
        var silhouette = GemShape(f);
        c.Fill(silhouette, Rgba.Hex("#1788B8"));
        var inside = Shapes.Grow(silhouette, -1.8f * f.S);
        c.Fill(inside, Rgba.Hex("#A6EEFF"));   // shows through as the bright lines between facets

        (Vector2[] Corners, string Colour)[] facets =
        [
            ([a, b, g1], "#8DE6FC"), ([b, m, g1], "#CFF7FF"), ([m, g2, g1], "#6FDDF8"), ([m, cc, g2], "#3FD0F5"), ([cc, d, g2], "#27B2E0"),
            ([a, g1, p], "#4CD5F6"), ([g1, g2, p], "#2FBCE8"), ([g2, d, p], "#1A96CB"),
        ];
        foreach (var (corners, colour) in facets)
        {
            var facet = f.Of((x, y) => Shapes.Polygon(x, y, corners) + 0.45f);
            c.Fill((x, y) => MathF.Max(facet(x, y), inside(x, y)), Rgba.Hex(colour));
        }
        // A soft sheen across the upper left of the crown and a sparkle on the table.
        var sheen = new[] { V(15, 27), V(25, 15), V(33, 15), V(22, 27) };
        c.Fill(f.Of((x, y) => Shapes.Polygon(x, y, sheen)), White.WithAlpha(0.35f), 2f * f.S);
        Glint(c, f.Px(30), f.Py(17), 9 * f.S, 0.95f);
    }

    /// <summary>A thick ring in a 100-unit square, shaded as a torus lit from the top left.</summary>
    public static void Ring(Canvas c, Frame f, Rgba tint)
    {
        const float mid = 36f, tube = 11f;
        var ring = RingShape(f);
        c.Fill(ring, TintRim.Times(tint));
        var face = Shapes.Grow(ring, -1.8f * f.S);
        c.Fill(face, f.Of((x, y) =>
        {
            float dx = x - 50, dy = y - 50, r = MathF.Max(Shapes.Length(dx, dy), 1e-3f);
            var s = Math.Clamp((r - mid) / (tube - 1.8f), -1f, 1f);
            var n = new Vector3(s * dx / r, s * dy / r, MathF.Sqrt(1 - s * s));
            var lit = Shapes.Smoothstep(-0.55f, 0.95f, Vector3.Dot(n, Sun));
            return Rgba.Hex("#A9B2C2").Mix(TintLight, lit).Times(tint);
        }));
        Glint(c, f.Px(27), f.Py(27), 10 * f.S, 0.9f);
    }

    /// <summary>A bevelled hexagon (flat top and bottom) in a 100-unit square: six lit or shaded facets round a flat face.</summary>
    public static void Hexagon(Canvas c, Frame f, Rgba tint)
    {
        const float apothem = 41.5f, bevel = 8f;
        var hex = HexagonShape(f);
        c.Fill(hex, TintRim.Times(tint));
        var band = Shapes.Grow(hex, -1.8f * f.S);
        var light = new Vector2(-0.6f, -0.8f);
        c.Fill(band, f.Of((x, y) =>
        {
            // Blend the two nearest facets over about a pixel so the facet seams are anti-aliased too.
            var angle = MathF.Atan2(y - 50, x - 50) + MathF.PI / 2;
            var sector = angle / (MathF.PI / 3);
            var k = MathF.Round(sector);
            var off = sector - k;
            var seamPx = (0.5f - MathF.Abs(off)) * (MathF.PI / 3) * Shapes.Length(x - 50, y - 50) * f.S;
            var other = k + MathF.Sign(off);
            var w = 0.5f + 0.5f * Shapes.Smoothstep(-0.8f, 0.8f, seamPx);
            var shade = Facet(k) * w + Facet(other) * (1 - w);
            return Rgba.Hex("#ADB6C5").Mix(TintLight, shade).Times(tint);
        }));
        var face = f.Of((x, y) => Shapes.Hexagon(x, y, 50, 50, apothem - bevel - 3) - 3);
        c.Fill(Shapes.Grow(face, 1.2f * f.S), Rgba.Hex("#B4BCCA").Times(tint));
        c.Fill(face, f.Of((_, y) => TintLight.Mix(Rgba.Hex("#D5DBE4"), Math.Clamp((y - 20) / 60, 0, 1)).Times(tint)));
        Light(c, face, 4 * f.S, 0.7f);
        Glint(c, f.Px(32), f.Py(29), 9 * f.S, 0.9f);

        float Facet(float index)
        {
            var a = index * MathF.PI / 3 - MathF.PI / 2;
            return Shapes.Smoothstep(-1f, 1f, MathF.Cos(a) * light.X + MathF.Sin(a) * light.Y);
        }
    }

    /// <summary>A chunky plus in a 100-unit square with rounded arms.</summary>
    public static void Cross(Canvas c, Frame f)
    {
        var cross = CrossShape(f);
        Body(c, cross, Rgba.Hex("#B98BF2"), Rgba.Hex("#8447D9"), Rgba.Hex("#5E2DA3"), 2.2f * f.S, f.Py(4), f.Py(96), 5 * f.S, 0.55f);
        // A raised centre so it reads as a solid piece rather than a sign.
        var inner = f.Of((x, y) => Shapes.SmoothUnion(Canvas.RoundedBox(x, y, 50, 50, 36, 7, 6), Canvas.RoundedBox(x, y, 50, 50, 7, 36, 6), 3));
        c.Fill(Shapes.Grow(inner, 1.5f * f.S), Rgba.Hex("#7E43CF"));
        c.Fill(inner, f.Of((_, y) => Rgba.Hex("#C7A1F6").Mix(Purple, Math.Clamp((y - 14) / 72, 0, 1))));
        Glint(c, f.Px(24), f.Py(40), 8 * f.S, 0.85f);
    }

    /// <summary>A wooden plank 200 × 50 units, grained, nailed at the ends and split by a crack.</summary>
    public static void Plank(Canvas c, Frame f)
    {
        var plank = PlankShape(f);
        c.Fill(plank, Rgba.Hex("#6E4520"));
        c.Fill(Shapes.Grow(plank, -2f * f.S), Rgba.Hex("#8E6030"));   // the plank's underside
        var face = f.Of((x, y) => MathF.Max(Canvas.RoundedBox(x, y, 100, 22.5f, 97, 19.5f, 7), -(Shapes.Polygon(x, y, Notch) - 1.5f)));
        c.Fill(face, f.Of((_, y) => Rgba.Hex("#CD9B5F").Mix(Wood, Math.Clamp((y - 4) / 38, 0, 1))));

        var rng = new Random(5);
        for (var line = 0; line < 6; line++)
        {
            float y0 = 8 + line * 6.2f, phase = (float)rng.NextDouble() * 6.3f, phase2 = (float)rng.NextDouble() * 6.3f;
            float freq = 0.025f + (float)rng.NextDouble() * 0.02f, taper = 0.05f + (float)rng.NextDouble() * 0.04f;
            var grain = f.Of((x, y) =>
            {
                var centre = y0 + 1.4f * MathF.Sin(x * freq + phase) + 0.6f * MathF.Sin(x * 0.11f + phase2);
                var width = 0.35f + 0.55f * MathF.Max(0, MathF.Sin(x * taper + phase2));
                return MathF.Abs(y - centre) - width;
            });
            c.Fill((x, y) => MathF.Max(grain(x, y), face(x, y)), Rgba.Hex("#8E5F2E").WithAlpha(0.55f));
        }
        var knot = f.Of((x, y) => MathF.Abs(Shapes.Length((x - 52) / 2.2f, y - 23) - 3f) - 0.7f);
        c.Fill((x, y) => MathF.Max(knot(x, y), face(x, y)), Rgba.Hex("#85572A").WithAlpha(0.7f));
        c.Fill(f.Of((x, y) => Shapes.Length((x - 52) / 2.2f, y - 23) - 1.2f), Rgba.Hex("#7A4E24"));
        Light(c, face, 4 * f.S, 0.45f);

        foreach (var (nx, ny) in new[] { (12f, 13f), (12f, 32f), (188f, 13f), (188f, 32f) })
        {
            c.Fill(f.Of((x, y) => Canvas.Circle(x, y, nx, ny + 0.8f, 3.2f)), Rgba.Hex("#7A5128").WithAlpha(0.6f));
            c.Fill(f.Of((x, y) => Canvas.Circle(x, y, nx, ny, 2.8f)), Rgba.Hex("#5B5F6B"));
            c.Fill(f.Of((x, y) => Canvas.Circle(x, y, nx - 0.8f, ny - 0.9f, 1.1f)), Rgba.Hex("#D9DDE6"));
        }

        // The crack: a dark jagged split with a pale splintered lip on one side, plus two hairline branches.
        var split = new[] { V(107, 4), V(103, 12), V(110, 20), V(101, 29), V(107, 38), V(102, 47) };
        var branchA = new[] { V(110, 20), V(119, 24), V(126, 22) };
        var branchB = new[] { V(101, 29), V(93, 33), V(88, 32) };
        c.Fill(f.Of((x, y) => Shapes.Polyline(x - 1.6f, y - 0.4f, split) - 1.6f), Rgba.Hex("#E8BE88").WithAlpha(0.9f));
        c.Fill(f.Of((x, y) => Shapes.Polyline(x, y, split) - 1.7f), Rgba.Hex("#4A2C10"));
        c.Fill(f.Of((x, y) => Shapes.Polyline(x, y, branchA) - 0.8f), Rgba.Hex("#5A3716"));
        c.Fill(f.Of((x, y) => Shapes.Polyline(x, y, branchB) - 0.8f), Rgba.Hex("#5A3716"));
    }
}
