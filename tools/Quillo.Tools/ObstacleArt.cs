using System.Numerics;
using static Quillo.Tools.Paint;

namespace Quillo.Tools;

/// <summary>
/// The hazards and machine parts of a level. Spikes and the spiked ball are tinted by their templates,
/// so they are drawn in the tint greys; the iron ball, the crate and the dropper keep their own colours.
/// </summary>
internal static class ObstacleArt
{
    private static readonly Vector3 Sun = Vector3.Normalize(new Vector3(-0.5f, -0.62f, 0.6f));

    private static Vector2 V(float x, float y) => new(x, y);

    public static void WriteAll(string dir)
    {
        Png.WriteSprite(Path.Combine(dir, "spikes.png"), Spikes());
        Png.WriteSprite(Path.Combine(dir, "spikeball.png"), SpikeBall());
        Png.WriteSprite(Path.Combine(dir, "ironball.png"), IronBall());
        Png.WriteSprite(Path.Combine(dir, "crate.png"), Crate());
        Png.WriteSprite(Path.Combine(dir, "dropper.png"), Dropper());
        Png.WriteSprite(Path.Combine(dir, "cliff.png"), Cliff(600, 50));
        Png.WriteSprite(Path.Combine(dir, "rock.png"), Cliff(500, 100));
    }

    /// <summary>
    /// The rock outside a course's left wall, the wall at its right edge (the right side is the same
    /// sprite mirrored). It changes only across, never down, so a level stretches it to any height:
    /// the shaft's cliff (600 × 50) and the narrower rock of the wide courses (500 × 100, one unit tall).
    /// </summary>
    private static Canvas Cliff(int w, int h)
    {
        var c = new Canvas(w, h);
        Rgba inner = Rgba.Hex("#7D8BAB"), outer = Rgba.Hex("#5E6A89");
        // Seams between rough stone columns, at fixed distances from the wall so every run draws the
        // same and both rocks look alike where the view shows them.
        float[] seams = [w - 562, w - 503, w - 459, w - 390, w - 338, w - 269, w - 222, w - 154, w - 103, w - 49];
        c.Fill((_, _) => -10, (x, _) =>
        {
            var t = x / w;
            var colour = outer.Mix(inner, Shapes.Smoothstep(0f, 1f, t));
            // Each column a shade apart from its neighbours, lit from the left.
            var column = 0;
            var start = 0f;
            foreach (var s in seams)
            {
                if (x < s) break;
                column++;
                start = s;
            }
            colour = (column & 1) == 0 ? colour.Lighter(0.04f) : colour.Darker(0.04f);
            var inColumn = x - start;
            if (inColumn < 4f) colour = colour.Darker(0.22f * (1f - inColumn / 4f));
            else if (inColumn < 10f) colour = colour.Lighter(0.07f * (1f - (inColumn - 4f) / 6f));
            // The wall's shadow on the rock right beside it.
            var fromWall = w - x;
            if (fromWall < 40f) colour = colour.Darker(0.28f * (1f - fromWall / 40f));
            return colour;
        });
        return c;
    }

    /// <summary>A row of eight sharp spikes standing on a bolted base strip, 200 × 50.</summary>
    private static Canvas Spikes()
    {
        const int w = 200, h = 50, count = 8;
        const float baseTop = 36, tip = 2.5f, spikeWidth = w / (float)count;
        var c = new Canvas(w, h);

        for (var i = 0; i < count; i++)
        {
            var cx = spikeWidth * (i + 0.5f);
            var corners = new[] { V(cx - spikeWidth / 2 + 1.5f, baseTop + 4), V(cx, tip + 1.2f), V(cx + spikeWidth / 2 - 1.5f, baseTop + 4) };
            Sdf spike = (x, y) => Shapes.Polygon(x, y, corners) - 1.2f;
            c.Fill(spike, TintRim);
            c.Fill(Shapes.Grow(spike, -1.4f), (x, y) =>
            {
                // Two faces meeting at a ridge: the left one catches the light, the right one is in shade.
                var side = Math.Clamp(0.5f + (x - cx) * 1.2f, 0f, 1f);
                var face = TintLight.Mix(TintLip, side);
                return face.Mix(face.Times(TintFace), Math.Clamp((y - tip) / (baseTop - tip), 0, 1) * 0.8f);
            });
            // A glint near each tip on the lit face.
            c.Fill((x, y) => Shapes.Segment(x, y, cx - 1.2f, tip + 6, cx - 4.5f, tip + 20) - 0.9f, White.WithAlpha(0.85f), 1.2f);
        }

        Sdf strip = (x, y) => Canvas.RoundedBox(x, y, w / 2f, (baseTop + h) / 2f, w / 2f - 1, (h - baseTop) / 2f - 0.5f, 6);
        Body(c, strip, TintLight, TintLip, TintRim, 1.8f, baseTop, h, 3, 0.8f);
        foreach (var bx in new[] { 14f, w / 2f, w - 14f })
        {
            const float by = (baseTop + h) / 2f;
            c.Fill((x, y) => Canvas.Circle(x, y, bx, by + 0.6f, 3.4f), TintRim.WithAlpha(0.6f));
            c.Fill((x, y) => Canvas.Circle(x, y, bx, by, 2.8f), (_, y) => TintLight.Mix(TintLip, Math.Clamp((y - by + 2.5f) / 5, 0, 1)));
        }
        return c;
    }

    /// <summary>A heavy ball with ten conical spikes, 100 × 100; the ball itself fits the 0.45-unit collider.</summary>
    private static Canvas SpikeBall()
    {
        const float mid = 50, core = 30, reach = 49f;
        const int count = 10;
        var c = new Canvas(100, 100);

        for (var i = 0; i < count; i++)
        {
            var a = i * MathF.Tau / count - MathF.PI / 2 + MathF.PI / count;
            var (sin, cos) = MathF.SinCos(a);
            var (side, spread) = (new Vector2(-sin, cos), 8.5f);
            var outward = new Vector2(cos, sin);
            var centre = V(mid, mid);
            var corners = new[] { centre + outward * (core - 6) + side * spread, centre + outward * reach, centre + outward * (core - 6) - side * spread };
            Sdf spike = (x, y) => Shapes.Polygon(x, y, corners) - 1f;
            c.Fill(spike, TintRim);
            c.Fill(Shapes.Grow(spike, -1.3f), (x, y) =>
            {
                // The half of each cone turned to the light is bright, the other half shaded, and the
                // cones on the far side of the ball darker overall.
                var across = Vector2.Dot(V(x, y) - centre, side);
                var toLight = -Vector2.Dot(side, V(Sun.X, Sun.Y)) >= 0 ? 1f : -1f;
                var lit = Math.Clamp(0.5f - across * toLight * 0.35f, 0f, 1f);
                var facing = Shapes.Smoothstep(-0.8f, 0.8f, -Vector2.Dot(outward, V(0.6f, 0.75f)));
                return TintLip.Mix(TintLight, lit).Mix(TintRim, (1 - facing) * 0.35f);
            });
        }

        Sdf ball = (x, y) => Canvas.Circle(x, y, mid, mid, core);
        c.Fill(ball, TintRim);
        c.Fill(Shapes.Grow(ball, -1.8f), (x, y) =>
        {
            float nx = (x - mid) / core, ny = (y - mid) / core;
            var nz = MathF.Sqrt(MathF.Max(0, 1 - nx * nx - ny * ny));
            var lit = Shapes.Smoothstep(-0.6f, 1f, Vector3.Dot(new Vector3(nx, ny, nz), Sun));
            return Rgba.Hex("#A3ACBB").Mix(TintLight, lit);
        });
        // A groove round the belt where the spikes are fixed, and a raised boss in the middle.
        c.Fill((x, y) => MathF.Abs(Canvas.Circle(x, y, mid, mid, core - 8)) - 1.1f, TintRim.WithAlpha(0.55f));
        c.Fill((x, y) => MathF.Abs(Canvas.Circle(x - 0.8f, y - 1f, mid, mid, core - 8)) - 0.7f, White.WithAlpha(0.6f));
        Glint(c, 38, 37, 9, 0.9f);
        return c;
    }

    /// <summary>A dark cast-iron cannon ball, 80 × 80: cold blue-grey, a hard highlight and a faint bounce light below.</summary>
    private static Canvas IronBall()
    {
        const float mid = 40, radius = 38.5f;
        var c = new Canvas(80, 80);
        Rgba dark = Rgba.Hex("#1E222C"), iron = Rgba.Hex("#4A5262"), lit = Rgba.Hex("#7D879A");
        c.Fill((x, y) => Canvas.Circle(x, y, mid, mid, radius), (x, y) =>
        {
            float nx = (x - mid) / radius, ny = (y - mid) / radius;
            var r = MathF.Sqrt(nx * nx + ny * ny);
            var nz = MathF.Sqrt(MathF.Max(0, 1 - r * r));
            var n = new Vector3(nx, ny, nz);
            var diffuse = Shapes.Smoothstep(-0.5f, 1f, Vector3.Dot(n, Sun));
            var colour = dark.Mix(iron, diffuse).Mix(lit, MathF.Pow(diffuse, 4) * 0.6f);
            // Light bounced from the ground warms the lower right limb a little.
            var bounce = Shapes.Smoothstep(0.55f, 0.95f, r) * Math.Clamp(nx * 0.5f + ny * 0.8f, 0, 1);
            colour = colour.Mix(Rgba.Hex("#6E7891"), bounce * 0.5f);
            var rim = Math.Clamp(0.5f - (radius - r * radius - 1.6f), 0f, 1f);
            colour = colour.Mix(Rgba.Hex("#12151C"), rim);
            // Specular: a broad soft sheen and a crisp small spot.
            float hx = nx + 0.36f, hy = ny + 0.42f;
            var broad = 1 - Shapes.Smoothstep(0f, 0.45f, MathF.Sqrt(hx * hx + hy * hy * 1.4f));
            colour = colour.Mix(White, 0.22f * broad);
            var spot = Math.Clamp(0.5f - (Shapes.Length(hx * radius, hy * radius * 1.3f) - 5f), 0f, 1f);
            return colour.Mix(White, 0.85f * spot);
        });
        return c;
    }

    /// <summary>A wooden crate, 100 × 100: a dark frame round three light slats, a diagonal brace, corner
    /// nails, and split boards that say one knock will break it.</summary>
    private static Canvas Crate()
    {
        const float s = 100, frame = 13;
        var c = new Canvas(100, 100);
        Rgba frameWood = Rgba.Hex("#9A6431"), frameDark = Rgba.Hex("#5C3815"), slat = Rgba.Hex("#E2B676"), slatLow = Rgba.Hex("#C9954F");

        Sdf box = (x, y) => Canvas.RoundedBox(x, y, s / 2, s / 2, s / 2 - 1, s / 2 - 1, 6);
        c.Fill(box, frameDark);
        // Three slats behind the frame, with dark gaps between them.
        for (var i = 0; i < 3; i++)
        {
            var y0 = frame + i * (s - 2 * frame) / 3f;
            var y1 = y0 + (s - 2 * frame) / 3f;
            Sdf board = (x, y) => Canvas.RoundedBox(x, y, s / 2, (y0 + y1) / 2, s / 2 - frame + 1, (y1 - y0) / 2 - 1.2f, 1.5f);
            c.Fill(board, (_, y) => slat.Mix(slatLow, Math.Clamp((y - y0) / (y1 - y0), 0, 1) * 0.7f));
            Grain(c, board, y0 + 3, y1 - 3, 11 + i);
        }
        // The brace, from bottom left to top right, under the frame.
        Sdf brace = (x, y) => Shapes.Segment(x, y, frame, s - frame, s - frame, frame) - 7;
        Sdf braceClip = (x, y) => MathF.Max(brace(x, y), Canvas.RoundedBox(x, y, s / 2, s / 2, s / 2 - frame + 1, s / 2 - frame + 1, 0));
        c.Fill(Shapes.Offset(braceClip, 1, 2), frameDark.WithAlpha(0.5f), 3);
        c.Fill(braceClip, frameDark);
        c.Fill(Shapes.Grow(braceClip, -1.4f), (x, y) => frameWood.Lighter(0.18f).Mix(frameWood, Math.Clamp((y - x + 40) / 80, 0, 1)));

        // The frame: four boards, each with its own rim and light.
        Sdf outer = (x, y) => Canvas.RoundedBox(x, y, s / 2, s / 2, s / 2 - 1, s / 2 - 1, 6);
        Sdf inner = (x, y) => Canvas.RoundedBox(x, y, s / 2, s / 2, s / 2 - frame, s / 2 - frame, 1);
        Sdf ring = (x, y) => MathF.Max(outer(x, y), -inner(x, y));
        c.Fill(Shapes.Grow(ring, -1.6f), (_, y) => frameWood.Lighter(0.2f).Mix(frameWood.Darker(0.1f), Math.Clamp(y / s, 0, 1)));
        Grain(c, Shapes.Grow(ring, -1.6f), 4, s - 4, 3);
        // Mitre lines where the frame boards meet.
        foreach (var (ax, ay, bx, by) in new[] { (2f, 2f, frame, frame), (s - 2, 2f, s - frame, frame), (2f, s - 2, frame, s - frame), (s - 2, s - 2, s - frame, s - frame) })
            c.Fill((x, y) => Shapes.Segment(x, y, ax, ay, bx, by) - 0.7f, frameDark.WithAlpha(0.8f));
        Light(c, Shapes.Grow(outer, -1.6f), 3.5f, 0.5f);

        // Cracks: a split across the top slat and another from the bottom edge of the brace.
        var crackA = new[] { V(30, frame + 1), V(34, 20), V(31, 25), V(37, 33) };
        var crackB = new[] { V(72, s - frame - 1), V(68, 79), V(73, 73), V(69, 67) };
        foreach (var crack in new[] { crackA, crackB })
        {
            c.Fill((x, y) => Shapes.Polyline(x - 1.2f, y - 0.3f, crack) - 1.1f, Rgba.Hex("#F3D4A2").WithAlpha(0.85f));
            c.Fill((x, y) => Shapes.Polyline(x, y, crack) - 1.2f, Rgba.Hex("#4A2C10"));
        }

        foreach (var (nx, ny) in new[] { (7f, 7f), (s - 7, 7f), (7f, s - 7), (s - 7, s - 7) })
        {
            c.Fill((x, y) => Canvas.Circle(x, y, nx + 0.4f, ny + 0.8f, 2.9f), frameDark.WithAlpha(0.6f));
            c.Fill((x, y) => Canvas.Circle(x, y, nx, ny, 2.4f), Rgba.Hex("#5B5F6B"));
            c.Fill((x, y) => Canvas.Circle(x, y, nx - 0.7f, ny - 0.8f, 0.9f), Rgba.Hex("#D9DDE6"));
        }
        return c;
    }

    /// <summary>Wavy grain lines clipped to a board.</summary>
    private static void Grain(Canvas c, Sdf board, float y0, float y1, int seed)
    {
        var rng = new Random(seed);
        var lines = Math.Max(1, (int)((y1 - y0) / 5.5f));
        for (var line = 0; line < lines; line++)
        {
            float at = y0 + (line + 0.5f) * (y1 - y0) / lines, phase = (float)rng.NextDouble() * 6.3f, freq = 0.05f + (float)rng.NextDouble() * 0.05f;
            Sdf grain = (x, y) => MathF.Abs(y - at - 1.1f * MathF.Sin(x * freq + phase)) - 0.45f;
            c.Fill((x, y) => MathF.Max(grain(x, y), board(x, y)), Rgba.Hex("#8E5F2E").WithAlpha(0.45f));
        }
    }

    /// <summary>The mouth of a steel chute coming down from above, 100 × 100: a ribbed pipe, a flared
    /// collar with a hazard band, and the dark opening the iron balls fall out of.</summary>
    private static Canvas Dropper()
    {
        const float mid = 50, pipeHalf = 33, collarTop = 58, collarBottom = 88, mouthHalf = 47;
        var c = new Canvas(100, 100);
        Rgba steel = Rgba.Hex("#7F8BA0"), steelDark = Rgba.Hex("#3B4354"), steelLight = Rgba.Hex("#C9D1DE");
        Rgba yellow = Rgba.Hex("#FFC43D"), navy = Rgba.Hex("#28324A");

        // Cylinder shading across x: bright left of centre, dark at the right edge.
        Rgba Across(float x, float half)
        {
            var u = Math.Clamp((x - mid) / half, -1f, 1f);
            var lit = Shapes.Smoothstep(-1f, 0.9f, -u * 0.75f + MathF.Sqrt(1 - u * u) * 0.65f);
            return steelDark.Mix(steel, lit).Mix(steelLight, MathF.Pow(lit, 6) * 0.8f);
        }

        Sdf pipe = (x, y) => MathF.Max(MathF.Abs(x - mid) - pipeHalf, y - collarTop - 2);
        c.Fill(pipe, steelDark);
        c.Fill(Shapes.Grow(pipe, -1.6f), (x, _) => Across(x, pipeHalf));
        // Ribs where the pipe's sections are flanged together, with their bolts.
        foreach (var ry in new[] { 14f, 40f })
        {
            Sdf rib = (x, y) => Canvas.RoundedBox(x, y, mid, ry, pipeHalf + 3, 4, 2);
            c.Fill(rib, steelDark);
            c.Fill(Shapes.Grow(rib, -1.3f), (x, y) => Across(x, pipeHalf + 3).Lighter(Math.Clamp((ry - y) / 6, 0, 0.25f)));
            foreach (var bx in new[] { mid - 22, mid, mid + 22 })
                c.Fill((x, y) => Canvas.Circle(x, y, bx, ry, 1.6f), steelDark.WithAlpha(0.9f));
        }

        // The collar flares out from the pipe to the mouth.
        var collarOutline = new[] { V(mid - pipeHalf - 2, collarTop), V(mid + pipeHalf + 2, collarTop), V(mid + mouthHalf, collarBottom), V(mid - mouthHalf, collarBottom) };
        Sdf collar = (x, y) => Shapes.Polygon(x, y, collarOutline) - 1.5f;
        c.Fill(collar, steelDark);
        var collarFace = Shapes.Grow(collar, -1.7f);
        c.Fill(collarFace, (x, y) =>
        {
            var half = pipeHalf + 2 + (mouthHalf - pipeHalf - 2) * Math.Clamp((y - collarTop) / (collarBottom - collarTop), 0, 1);
            return Across(x, half);
        });
        // A yellow and navy hazard band round the collar, the stripes leaning with the flare.
        c.Fill((x, y) => MathF.Max(collarFace(x, y), MathF.Abs(y - 73) - 7), (x, y) =>
        {
            const float period = 12;
            var half = pipeHalf + 2 + (mouthHalf - pipeHalf - 2) * Math.Clamp((y - collarTop) / (collarBottom - collarTop), 0, 1);
            var u = ((x - mid) / half * 40 + (y - 73)) / period;
            var edge = MathF.Abs(u * 2 - MathF.Round(u * 2)) * period / 2;
            var onYellow = ((int)MathF.Floor(u * 2) & 1) == 0;
            var stripe = yellow.Mix(navy, Math.Clamp(0.5f + (onYellow ? -edge : edge) / 1.2f, 0f, 1f));
            return stripe.Mix(Across(x, half), 0.25f);
        });
        Light(c, collarFace, 3, 0.45f);

        // The lip of the mouth and the dark opening seen from slightly below.
        Sdf lip = (x, y) => Shapes.Length((x - mid) / mouthHalf, (y - collarBottom) / 8.5f) * 8.5f - 1.2f;
        c.Fill(lip, steelDark);
        c.Fill(Shapes.Grow(lip, -1.5f), (x, _) => Across(x, mouthHalf).Lighter(0.15f));
        Sdf hole = (x, y) => Shapes.Length((x - mid) / (mouthHalf - 6), (y - collarBottom - 0.5f) / 5.5f) * 5.5f;
        c.Fill(hole, (_, y) => Rgba.Hex("#0E1118").Mix(Rgba.Hex("#2A3040"), Math.Clamp((y - collarBottom + 5) / 10, 0, 1)));
        return c;
    }
}
