using System.Numerics;
using static Quillo.Tools.Paint;

namespace Quillo.Tools;

/// <summary>The play scene's world sprites, at 100 pixels to a world unit.</summary>
internal static class PlayArt
{
    public static void WriteAll(string assets)
    {
        var dir = Path.Combine(assets, "Play");
        BallArt.WriteAll(assets);
        Png.WriteSprite(Path.Combine(dir, "diamond.png"), Draw(80, 80, c => Props.Gem(c, new Frame(0, 0, 1))));
        Png.WriteSprite(Path.Combine(dir, "ring.png"), Draw(100, 100, c => Props.Ring(c, new Frame(0, 0, 1), White)));
        Png.WriteSprite(Path.Combine(dir, "hexagon.png"), Draw(100, 100, c => Props.Hexagon(c, new Frame(0, 0, 1), White)));
        Png.WriteSprite(Path.Combine(dir, "cross.png"), Draw(100, 100, c => Props.Cross(c, new Frame(0, 0, 1))));
        Png.WriteSprite(Path.Combine(dir, "breakable.png"), Draw(200, 50, c => Props.Plank(c, new Frame(0, 0, 1))));
        ObstacleArt.WriteAll(dir);
        foreach (var units in new[] { 2, 3, 4, 6, 8, 10, 12 })
            Png.WriteSprite(Path.Combine(dir, $"platform{units}.png"), Slab(units * 100, 50));
        foreach (var units in new[] { 2, 4, 8, 16, 32 })
            Png.WriteSprite(Path.Combine(dir, $"wall{units}.png"), Slab(50, units * 100));
        Png.WriteSprite(Path.Combine(dir, "finish.png"), Finish());
        Png.WriteSprite(Path.Combine(dir, "flag.png"), Flag());
        // Painted at the play area's full 1080×1920 and stored at half that; the scenes draw it twice
        // its size. In the default 540×960 window each stored pixel then lands on one pixel of the
        // screen, as the full picture filtered down did, and the texture takes a quarter of the memory.
        Png.Write(Path.Combine(dir, "background.png"), Background().Halved());
        Png.Write(Path.Combine(dir, "sky.png"), Sky());
        Png.WriteSprite(Path.Combine(dir, "clouds_far.png"), CloudLayer([(120, 150, 0.9f, false), (430, 420, 0.7f, true), (200, 700, 1f, false), (470, 880, 0.6f, true)], 0.3f));
        Png.WriteSprite(Path.Combine(dir, "clouds_near.png"), CloudLayer([(400, 90, 0.55f, true), (90, 380, 0.45f, false), (330, 620, 0.5f, false), (500, 800, 0.35f, true)], 0.6f));
        Png.WriteSprite(Path.Combine(dir, "danger.png"), Danger());
        Png.WriteSprite(Path.Combine(dir, "particle.png"), Particle());
        Png.WriteSprite(Path.Combine(dir, "spark.png"), Spark());
    }

    public static Canvas Draw(int w, int h, Action<Canvas> paint)
    {
        var c = new Canvas(w, h);
        paint(c);
        return c;
    }

    /// <summary>A platform or wall in tintable greys. Its thickness shows as a darker lip on the side away
    /// from the light: below a platform, to the right of a wall.</summary>
    private static Canvas Slab(int w, int h)
    {
        var c = new Canvas(w, h);
        var vertical = h > w;
        float lipX = vertical ? 7 : 3, lipY = vertical ? 4 : 8;
        const float r = 16, rim = 2;
        float hw = w / 2f - 1, hh = h / 2f - 1;
        var shape = (Sdf)((x, y) => Canvas.RoundedBox(x, y, w / 2f, h / 2f, hw, hh, r));
        c.Fill(shape, TintRim);
        c.Fill(Shapes.Grow(shape, -rim), TintLip);
        var face = (Sdf)((x, y) => Canvas.RoundedBox(x, y, w / 2f - lipX / 2, h / 2f - lipY / 2, hw - rim - lipX / 2, hh - rim - lipY / 2, r - rim));
        c.Fill(face, (x, y) => TintLight.Mix(TintFace, vertical ? Math.Clamp((x - 3) / (w - 12), 0, 1) : Math.Clamp((y - 3) / (h - 12), 0, 1)));
        Light(c, face, 5, 0.95f);

        // Small bolts near the ends make it a built piece rather than a bar.
        var along = vertical ? h : w;
        foreach (var t in new[] { 18f, along - 18f - (vertical ? lipY : lipX) })
        {
            var (bx, by) = vertical ? ((w - lipX) / 2f, t) : (t, (h - lipY) / 2f);
            c.Fill((x, y) => Canvas.Circle(x, y, bx, by + 0.6f, 4.6f), TintRim.WithAlpha(0.55f));
            c.Fill((x, y) => Canvas.Circle(x, y, bx, by, 3.8f), (_, y) => Rgba.Hex("#E9EDF2").Mix(Rgba.Hex("#BCC3CF"), Math.Clamp((y - by + 3) / 6, 0, 1)));
        }
        return c;
    }

    /// <summary>The finish pad: black and white squares inside a dark rounded rim, with a glassy sheen on top.</summary>
    private static Canvas Finish()
    {
        const int w = 300, h = 60;
        var c = new Canvas(w, h);
        var shape = (Sdf)((x, y) => Canvas.RoundedBox(x, y, w / 2f, h / 2f, w / 2f - 1, h / 2f - 1, 18));
        c.Fill(shape, Rgba.Hex("#232833"));
        var face = Shapes.Grow(shape, -3);
        c.Fill(face, (x, y) => Checker(x, y, 20, 20, 0, 0, Rgba.Hex("#2B303C"), Rgba.Hex("#F7F8FB")));
        c.Fill((x, y) => MathF.Max(face(x, y), y - 24), White.WithAlpha(0.16f), 6);
        Light(c, face, 5, 0.5f);
        return c;
    }

    /// <summary>Two-colour squares, anti-aliased along every square edge.</summary>
    private static Rgba Checker(float x, float y, float cw, float ch, float ox, float oy, Rgba dark, Rgba light)
    {
        float u = (x - ox) / cw, v = (y - oy) / ch;
        var edge = MathF.Min(MathF.Abs(u - MathF.Round(u)) * cw, MathF.Abs(v - MathF.Round(v)) * ch);
        var odd = ((int)MathF.Floor(u) + (int)MathF.Floor(v) & 1) == 1;
        var cover = Math.Clamp(0.5f + (odd ? edge : -edge), 0f, 1f);
        return light.Mix(dark, cover);
    }

    /// <summary>A checkered flag waving from a thin pole with a gold knob; the pole runs off the bottom edge.</summary>
    private static Canvas Flag()
    {
        const int w = 100, h = 160;
        var c = new Canvas(w, h);
        const float poleX = 17, flagLeft = 19, flagRight = 95, flagTop = 18, flagHeight = 50;
        static float Wave(float x) { var t = (x - flagLeft) / (flagRight - flagLeft); return 4f * MathF.Sin(t * 2 * MathF.PI * 1.05f) * MathF.Pow(MathF.Max(t, 0), 0.8f); }
        static float Slope(float x) => (Wave(x + 0.5f) - Wave(x - 0.5f));

        var cloth = (Sdf)((x, y) => Canvas.RoundedBox(x, y - Wave(x), (flagLeft + flagRight) / 2, flagTop + flagHeight / 2, (flagRight - flagLeft) / 2, flagHeight / 2, 3));
        Shadow(c, cloth, 2, 3, 4, 0.18f);
        c.Fill(cloth, Rgba.Hex("#232833"));
        c.Fill(Shapes.Grow(cloth, -1.8f), (x, y) =>
        {
            var square = Checker(x, y - Wave(x), 12.5f, 12.5f, flagLeft + 1, flagTop, Rgba.Hex("#2B303C"), Rgba.Hex("#F7F8FB"));
            // Folds facing the light are brighter, those turned away a little darker.
            var s = Math.Clamp(-Slope(x) * 2.2f, -1f, 1f);
            return s > 0 ? square.Lighter(0.18f * s) : square.Darker(0.3f * -s);
        });

        var pole = (Sdf)((x, y) => Canvas.RoundedBox(x, y, poleX, 100, 3.5f, 96, 3.5f));
        c.Fill(pole, Rgba.Hex("#5B6475"));
        c.Fill(Shapes.Grow(pole, -1.5f), (x, _) => Rgba.Hex("#FFFFFF").Mix(Rgba.Hex("#A9B2C1"), Math.Clamp((x - poleX + 2) / 4, 0, 1)));
        var knob = (Sdf)((x, y) => Canvas.Circle(x, y, poleX, 10, 7.5f));
        Body(c, knob, Rgba.Hex("#FFE08A"), Rgba.Hex("#F2A81D"), Rgba.Hex("#C47F0E"), 1.6f, 3, 17, 3, 0.7f);
        return c;
    }

    /// <summary>A calm sky that fades to pale mint, with big soft clouds and far hills kept close to the sky's own tones.</summary>
    private static Canvas Background()
    {
        const int w = 1080, h = 1920;
        var c = new Canvas(w, h);
        SkyGradient(c, h, Rgba.Hex("#E0F6E8"));
        c.Fill((x, y) => Canvas.Circle(x, y, 860, 230, 160), White.WithAlpha(0.28f), 260);

        (float X, float Y, float S, bool Flip)[] clouds = [(250, 330, 1.35f, false), (850, 700, 1f, true), (180, 1060, 0.75f, true), (860, 1330, 1.1f, false), (400, 1540, 0.65f, false)];
        foreach (var (cx, cy, s, flip) in clouds) Cloud(c, cx, cy, s, flip);

        // Far hills first, paler; the near ones a touch greener. Both stay close to the mint so that
        // platforms in front of them keep their contrast.
        Hills(c, [(60, 1940, 330), (560, 2000, 420), (1060, 1920, 360)], Rgba.Hex("#D1EFDF"));
        Hills(c, [(-80, 2170, 420), (420, 2240, 460), (1000, 2150, 400)], Rgba.Hex("#C3E9D2"));
        return c;
    }

    /// <summary>The sky's blue fading to <paramref name="bottom"/> down the whole canvas.</summary>
    private static void SkyGradient(Canvas c, int h, Rgba bottom)
    {
        Rgba top = Rgba.Hex("#8FD1F8"), middle = Rgba.Hex("#C5E9F8");
        c.Fill((_, _) => -10, (_, y) =>
        {
            var t = y / h;
            return t < 0.55f ? top.Mix(middle, Shapes.Smoothstep(0, 0.55f, t)) : middle.Mix(bottom, Shapes.Smoothstep(0.55f, 1f, t));
        });
    }

    /// <summary>
    /// The play scene's far sky, a quarter of the screen's size (the scene scales it up): the
    /// background's gradient and sun, without clouds or hills, since it stands still behind the
    /// scrolling cloud layers.
    /// </summary>
    private static Canvas Sky()
    {
        const int w = 270, h = 480;
        var c = new Canvas(w, h);
        SkyGradient(c, h, Rgba.Hex("#DDF3F4"));
        c.Fill((x, y) => Canvas.Circle(x, y, 215, 57, 40), White.WithAlpha(0.28f), 65);
        return c;
    }

    /// <summary>
    /// A layer of clouds at half the screen's size that tiles seamlessly both ways: each cloud is
    /// drawn with its copies one tile over, so whatever leaves one edge comes in at the other.
    /// </summary>
    private static Canvas CloudLayer((float X, float Y, float S, bool Flip)[] clouds, float alpha)
    {
        const int w = 540, h = 960;
        var c = new Canvas(w, h);
        foreach (var (cx, cy, s, flip) in clouds)
        {
            var cloud = CloudShape(cx, cy, s, flip);
            Sdf tiled = (x, y) =>
            {
                var d = float.MaxValue;
                for (var ox = -w; ox <= w; ox += w)
                    for (var oy = -h; oy <= h; oy += h)
                        d = MathF.Min(d, cloud(x + ox, y + oy));
                return d;
            };
            c.Fill(Shapes.Offset(tiled, 0, 6 * s), Rgba.Hex("#A9D4EE").WithAlpha(alpha * 0.35f), 10);
            c.Fill(tiled, White.WithAlpha(alpha), 3);
        }
        return c;
    }

    private static Sdf CloudShape(float cx, float cy, float s, bool flip)
    {
        (float X, float Y, float R)[] puffs = [(-62, -2, 50), (8, -34, 66), (72, -6, 46)];
        return (x, y) =>
        {
            float u = (flip ? cx - x : x - cx) / s, v = (y - cy) / s;
            var d = Shapes.Segment(u, v, -105, 22, 108, 22) - 36;
            foreach (var (px, py, pr) in puffs) d = Shapes.SmoothUnion(d, Canvas.Circle(u, v, px, py, pr), 24);
            return MathF.Max(d, v - 58) * s;   // flat underneath, like fair-weather clouds
        };
    }

    private static void Cloud(Canvas c, float cx, float cy, float s, bool flip)
    {
        var cloud = CloudShape(cx, cy, s, flip);
        c.Fill(Shapes.Offset(cloud, 0, 10 * s), Rgba.Hex("#A9D4EE").WithAlpha(0.16f), 16);
        c.Fill(cloud, White.WithAlpha(0.45f), 5);
    }

    private static void Hills(Canvas c, (float X, float Y, float R)[] tops, Rgba colour)
    {
        Sdf hill = (x, y) =>
        {
            var d = float.MaxValue;
            foreach (var (hx, hy, hr) in tops) d = Shapes.SmoothUnion(d, Canvas.Circle(x, y, hx, hy, hr), 60);
            return d;
        };
        c.Fill(hill, colour, 3);
        c.Fill(Shapes.LitEdge(hill, 6, 10), White.WithAlpha(0.35f), 6);
    }

    /// <summary>The hazard band for the top of the screen: diagonal red and white stripes over a row of spikes pointing down.</summary>
    private static Canvas Danger()
    {
        const int w = 1080, h = 100;
        const float band = 58, spikeTop = 54, tip = 97, spikeWidth = 40;
        var c = new Canvas(w, h);
        Rgba red = Rgba.Hex("#E63946"), rim = Rgba.Hex("#8E1A26");

        for (var i = 0; i < w / spikeWidth; i++)
        {
            var cx = spikeWidth * (i + 0.5f);
            var corners = new[] { new Vector2(cx - spikeWidth / 2 + 2.5f, spikeTop), new Vector2(cx + spikeWidth / 2 - 2.5f, spikeTop), new Vector2(cx, tip - 1.5f) };
            Sdf spike = (x, y) => Shapes.Polygon(x, y, corners) - 1.5f;
            c.Fill(spike, rim);
            c.Fill(Shapes.Grow(spike, -1.6f), (x, y) =>
            {
                var side = Math.Clamp(0.5f + (x - cx), 0f, 1f);   // the lit left face, the shaded right one
                var shade = red.Lighter(0.22f).Mix(red.Darker(0.15f), side);
                return shade.Mix(red.Darker(0.3f), Math.Clamp((y - spikeTop) / (tip - spikeTop), 0, 1) * 0.35f);
            });
        }

        Sdf strip = (_, y) => y - band;
        c.Fill(strip, (x, y) =>
        {
            const float period = 60;
            var u = (x + y + 0.5f) / period;
            var edge = MathF.Abs(u * 2 - MathF.Round(u * 2)) * period / 2 / MathF.Sqrt(2);
            var onRed = ((int)MathF.Floor(u * 2) & 1) == 0;
            // Shifted half a pixel so 45° edges fall between pixel centres, and ramped a little wider, so they do not step.
            var colour = red.Mix(White, Math.Clamp(0.5f + (onRed ? -edge : edge) / 1.4f, 0f, 1f));
            return colour.Mix(colour.Darker(0.25f), Math.Clamp(y / band, 0, 1) * 0.5f);
        });
        c.Fill((_, y) => MathF.Abs(y - (band - 3)) - 3, rim);
        c.Fill((_, y) => MathF.Abs(y - (band - 7.5f)) - 1.2f, White.WithAlpha(0.35f));
        return c;
    }

    /// <summary>A white dot whose alpha falls off smoothly to nothing at the edge.</summary>
    private static Canvas Particle()
    {
        var c = new Canvas(32, 32);
        c.Fill((x, y) => Canvas.Circle(x, y, 16, 16, 15.5f), (x, y) =>
        {
            var t = Math.Clamp(Shapes.Length(x - 16, y - 16) / 15.5f, 0, 1);
            return White.WithAlpha(MathF.Pow(1 - t, 1.8f));
        });
        return c;
    }

    /// <summary>A white four-point star with a soft glow at its heart.</summary>
    private static Canvas Spark()
    {
        var c = new Canvas(32, 32);
        var star = Shapes.Star(16, 16, 15.2f, 3.4f, 4);
        c.Fill((x, y) => Canvas.Circle(x, y, 16, 16, 7), White.WithAlpha(0.55f), 10);
        c.Fill((x, y) => Shapes.Polygon(x, y, star) - 0.4f, White);
        return c;
    }
}
