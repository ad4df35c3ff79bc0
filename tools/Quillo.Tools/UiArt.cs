using System.Numerics;
using static Quillo.Tools.Paint;

namespace Quillo.Tools;

/// <summary>Panels, buttons, the HUD pill, the title ribbon and the result stars, at their size on the 1080 × 1920 screen.</summary>
internal static class UiArt
{
    public static void WriteAll(string assets)
    {
        var dir = Path.Combine(assets, "UI");
        Png.WriteSprite(Path.Combine(dir, "panel.png"), Panel(900, 1000));
        Png.WriteSprite(Path.Combine(dir, "panel_wide.png"), Panel(960, 600));
        Png.WriteSprite(Path.Combine(dir, "panel_tall.png"), Panel(900, 1400));
        Png.WriteSprite(Path.Combine(dir, "button.png"), Button(560, 150));
        Png.WriteSprite(Path.Combine(dir, "button_round.png"), Button(180, 180));
        Png.WriteSprite(Path.Combine(dir, "arrow_left.png"), Arrow(left: true));
        Png.WriteSprite(Path.Combine(dir, "arrow_right.png"), Arrow(left: false));
        Png.WriteSprite(Path.Combine(dir, "hud_pill.png"), Pill());
        Png.WriteSprite(Path.Combine(dir, "ribbon.png"), Ribbon());
        Png.WriteSprite(Path.Combine(dir, "stars3.png"), Stars());
        Png.WriteSprite(Path.Combine(dir, "bar_track.png"), BarTrack(80));
        Png.WriteSprite(Path.Combine(dir, "bar_fill.png"), BarFill(64));
        Png.WriteSprite(Path.Combine(dir, "tick.png"), Tick(72));
        IconArt.WriteAll(dir);
        HomeIconArt.WriteAll(dir);
        ShopArt.WriteAll(dir);
    }

    /// <summary>A white card with a soft shadow and a faint lip along its bottom edge.</summary>
    private static Canvas Panel(int w, int h)
    {
        var c = new Canvas(w, h);
        const float margin = 30, radius = 60, lip = 10;
        float hw = w / 2f - margin, hh = h / 2f - margin;
        var cy = h / 2f - 10;
        Sdf card = (x, y) => Canvas.RoundedBox(x, y, w / 2f, cy, hw, hh, radius);
        Shadow(c, card, 0, 16, 40, 0.22f);
        Shadow(c, card, 0, 4, 8, 0.10f);
        c.Fill(card, Rgba.Hex("#CCD3DF"));
        c.Fill(Shapes.Grow(card, -2), Rgba.Hex("#E3E8F0"));
        Sdf face = (x, y) => Canvas.RoundedBox(x, y, w / 2f, cy - lip / 2, hw - 2, hh - 2 - lip / 2, radius - 2);
        c.Fill(face, (_, y) => White.Mix(Rgba.Hex("#F3F6FA"), Math.Clamp((y - margin) / (h - 2 * margin), 0, 1)));
        Light(c, face, 12, 0.9f);
        return c;
    }

    /// <summary>A pill (or, when square, round) button in tintable greys; the lip below the face makes it read as pressable.</summary>
    private static Canvas Button(int w, int h)
    {
        var c = new Canvas(w, h);
        const float margin = 4, lip = 14, shadowRoom = 6;
        float hw = w / 2f - margin, hh = (h - lip - shadowRoom) / 2f - margin;
        var faceY = margin + hh;
        var radius = MathF.Min(hw, hh);
        Sdf whole = (x, y) => Canvas.RoundedBox(x, y, w / 2f, faceY + lip / 2, hw, hh + lip / 2, radius);
        Sdf face = (x, y) => Canvas.RoundedBox(x, y, w / 2f, faceY, hw - 2, hh - 2, radius - 2);
        Shadow(c, whole, 0, 4, 8, 0.22f);
        c.Fill(whole, TintRim);
        c.Fill(Shapes.Grow(whole, -2), TintLip);
        c.Fill(face, (_, y) => TintLight.Mix(Rgba.Hex("#E1E5EC"), Math.Clamp((y - margin) / (2 * hh), 0, 1)));
        // A glossy band across the top half of the face.
        Sdf gloss = (x, y) => Canvas.RoundedBox(x, y, w / 2f, margin + hh * 0.5f, hw - radius * 0.35f, hh * 0.38f, MathF.Min(hw - radius * 0.35f, hh * 0.38f));
        c.Fill(gloss, White.WithAlpha(0.55f), 6);
        Light(c, face, 6, 0.9f);
        return c;
    }

    /// <summary>A steering button: a white chevron on a translucent dark disc.</summary>
    private static Canvas Arrow(bool left)
    {
        var c = new Canvas(160, 160);
        Sdf disc = (x, y) => Canvas.Circle(x, y, 80, 80, 76);
        c.Fill(disc, Navy.WithAlpha(0.35f));
        c.Fill((x, y) => MathF.Abs(disc(x, y) + 1.5f) - 1.5f, White.WithAlpha(0.3f));
        var s = left ? 1f : -1f;
        var points = new[] { new Vector2(80 + 14 * s, 46), new Vector2(80 - 20 * s, 80), new Vector2(80 + 14 * s, 114) };
        Sdf chevron = (x, y) => Shapes.Polyline(x, y, points) - 10;
        Shadow(c, chevron, 0, 4, 6, 0.3f);
        c.Fill(chevron, White);
        return c;
    }

    /// <summary>The mission HUD's backing: a translucent white pill with a faint edge.</summary>
    private static Canvas Pill()
    {
        var c = new Canvas(300, 120);
        Sdf pill = (x, y) => Canvas.RoundedBox(x, y, 150, 60, 148, 58, 58);
        c.Fill(pill, White.WithAlpha(0.85f));
        c.Fill((x, y) => MathF.Abs(pill(x, y) + 1.2f) - 1.2f, White.WithAlpha(0.6f));
        return c;
    }

    /// <summary>A banner with folded ends: a straight band in front of two notched tails, in tintable greys.</summary>
    private static Canvas Ribbon()
    {
        const int w = 820, h = 170;
        var c = new Canvas(w, h);
        const float bandTop = 16, bandBottom = 118, bandLeft = 92, tailTop = 48, tailBottom = 152, tailInner = 140, notch = 44, end = 10;
        static Vector2 V(float x, float y) => new(x, y);
        Vector2[] Mirror(Vector2[] pts) => pts.Select(p => V(w - p.X, p.Y)).ToArray();

        var tailL = new[] { V(end, tailTop), V(tailInner, tailTop), V(tailInner, tailBottom), V(end, tailBottom), V(end + notch, (tailTop + tailBottom) / 2) };
        var foldL = new[] { V(bandLeft, bandBottom - 2), V(tailInner, bandBottom - 2), V(tailInner, tailBottom) };
        var tailR = Mirror(tailL);
        var foldR = Mirror(foldL);
        Sdf tails = (x, y) => MathF.Min(Shapes.Polygon(x, y, tailL), Shapes.Polygon(x, y, tailR)) - 3;
        Sdf folds = (x, y) => MathF.Min(Shapes.Polygon(x, y, foldL), Shapes.Polygon(x, y, foldR)) - 1;
        Sdf band = (x, y) => Canvas.RoundedBox(x, y, w / 2f, (bandTop + bandBottom) / 2, w / 2f - bandLeft, (bandBottom - bandTop) / 2, 8);

        Shadow(c, (x, y) => MathF.Min(band(x, y), tails(x, y)), 0, 8, 14, 0.2f);
        Body(c, tails, Rgba.Hex("#CDD3DD"), Rgba.Hex("#B2BAC7"), TintRim, 2, tailTop, tailBottom, 5, 0.5f);
        c.Fill(folds, Rgba.Hex("#8E98A9"));
        Body(c, band, TintLight, TintFace, TintRim, 2.5f, bandTop, bandBottom, 8, 0.9f);
        // Stitching just inside the band's long edges.
        foreach (var sy in new[] { bandTop + 11, bandBottom - 11 })
            c.Fill((x, y) =>
            {
                var dash = MathF.Abs(((x - bandLeft) % 18) - 9) - 5;
                return MathF.Max(MathF.Max(MathF.Abs(y - sy) - 1.3f, dash), MathF.Abs(x - w / 2f) - (w / 2f - bandLeft - 22));
            }, Rgba.Hex("#C3CAD5"));
        return c;
    }

    /// <summary>
    /// The groove a progress bar runs in: a capsule as tall as the sprite, shaded inside along its top
    /// as if sunk into the screen. Drawn nine-sliced (half its height at each end), it stretches to any length.
    /// </summary>
    private static Canvas BarTrack(int size)
    {
        var c = new Canvas(size, size);
        var r = size / 2f;
        Sdf groove = (x, y) => Canvas.RoundedBox(x, y, r, r, r - 1, r - 1, r - 1);
        c.Fill(groove, TintFace);
        // The inner shadow: the groove minus itself moved down.
        c.Fill((x, y) => MathF.Max(groove(x, y), -groove(x, y - 6)), Navy.WithAlpha(0.35f), 4);
        c.Fill((x, y) => MathF.Abs(groove(x, y) + 1f) - 1f, TintRim);
        return c;
    }

    /// <summary>A progress bar's fill: a glossy capsule in tintable greys, nine-sliced like the track.</summary>
    private static Canvas BarFill(int size)
    {
        var c = new Canvas(size, size);
        var r = size / 2f;
        Sdf bar = (x, y) => Canvas.RoundedBox(x, y, r, r, r - 1, r - 1, r - 1);
        Body(c, bar, TintLight, TintFace, TintRim, 2.5f, 0, size, 6, 0.8f);
        Sdf gloss = (x, y) => Canvas.RoundedBox(x, y, r, r * 0.62f, r - 9, r * 0.26f, r * 0.26f);
        c.Fill(gloss, White.WithAlpha(0.5f), 4);
        return c;
    }

    /// <summary>A goal met: a white check mark on a green disc with the house rim and shine.</summary>
    private static Canvas Tick(int size)
    {
        var c = new Canvas(size, size);
        var r = size / 2f;
        Sdf disc = (x, y) => Canvas.Circle(x, y, r, r - 1, r - 4);
        Shadow(c, disc, 0, 2, 4, 0.25f);
        Body(c, disc, Rgba.Hex("#6FE0A2"), Rgba.Hex("#2FAE68"), Rgba.Hex("#1E7E4A"), 2.5f, 3, size - 5, 5, 0.7f);
        var check = new[] { new Vector2(size * 0.28f, size * 0.52f), new Vector2(size * 0.44f, size * 0.67f), new Vector2(size * 0.73f, size * 0.36f) };
        Sdf mark = (x, y) => Shapes.Polyline(x, y, check) - size * 0.075f;
        Shadow(c, mark, 0, 2, 3, 0.25f);
        c.Fill(mark, White);
        return c;
    }

    /// <summary>Three gold stars for a level's result, the middle one larger and higher.</summary>
    private static Canvas Stars()
    {
        var c = new Canvas(600, 200);
        (float X, float Y, float R, float Turn)[] stars = [(126, 114, 72, -0.2f), (474, 114, 72, 0.2f), (300, 96, 88, 0f)];
        foreach (var (sx, sy, r, turn) in stars) GoldStar(c, sx, sy, r, turn);
        return c;
    }

    public static void GoldStar(Canvas c, float cx, float cy, float outer, float turn)
    {
        var round = outer * 0.1f;
        var corners = Shapes.Star(cx, cy, outer - round, (outer - round) * 0.5f, 5, turn);
        Sdf star = (x, y) => Shapes.Polygon(x, y, corners) - round;
        Shadow(c, star, 0, outer * 0.06f, outer * 0.12f, 0.25f);
        Body(c, star, Rgba.Hex("#FFE485"), Rgba.Hex("#F5A524"), Rgba.Hex("#C7780C"), outer * 0.035f, cy - outer, cy + outer * 0.8f, outer * 0.09f, 0.7f);
        var inner = Shapes.Star(cx, cy, (outer - round) * 0.58f, (outer - round) * 0.29f, 5, turn);
        c.Fill((x, y) => Shapes.Polygon(x, y, inner) - round * 0.6f, (_, y) => Rgba.Hex("#FFD65C").Mix(Rgba.Hex("#FFC43D"), Math.Clamp((y - cy + outer * 0.5f) / outer, 0, 1)).WithAlpha(0.9f));
        Glint(c, cx - outer * 0.28f, cy - outer * 0.3f, outer * 0.16f, 0.9f);
    }
}
