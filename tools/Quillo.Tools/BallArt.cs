using System.Numerics;

namespace Quillo.Tools;

/// <summary>
/// The twelve balls of the shop, by shop index. Each has a pattern of its own, painted on the sphere
/// itself (a point of the ball's surface in, a colour out) so it bends round the ball and shows its
/// spin in play, then lit from the top left.
/// </summary>
internal static class BallArt
{
    private const int Size = 100;
    private const float Radius = 47f;

    private static readonly Vector3 Sun = Vector3.Normalize(new Vector3(-0.45f, -0.6f, 0.66f));

    /// <summary>A mark on the ball: its signed distance on the unit sphere (radians, negative inside) and its colour.</summary>
    private readonly record struct Mark(Func<Vector3, float> Distance, Rgba Colour);

    private sealed record Design(Rgba Base, Mark[] Marks, Func<Vector3, Rgba>? Surface = null);

    public static void WriteAll(string assets)
    {
        var designs = Designs();
        for (var i = 0; i < designs.Length; i++)
        {
            Png.WriteSprite(Path.Combine(assets, "Play", "Balls", $"ball{i}.png"), Paint(designs[i]));
        }
    }

    private static Rgba H(string hex) => Rgba.Hex(hex);

    private static Design[] Designs()
    {
        var white = new Rgba(1, 1, 1);
        return
        [
            // 0: orange with a tennis ball's white seam.
            new(H("#FF7A45"), [new(p => Seam(p) - 0.095f, H("#D9541F")), new(p => Seam(p) - 0.065f, white)]),
            // 1: sky blue with a broad diagonal stripe between two pinstripes.
            new(H("#3FA9F5"),
            [
                new(p => MathF.Abs(Latitude(p, Tilted(0.55f))) - 0.2f, white),
                new(p => MathF.Abs(MathF.Abs(Latitude(p, Tilted(0.55f))) - 0.5f) - 0.07f, white),
            ]),
            // 2: green with white polka dots.
            new(H("#3DC47E"), [new(p => Dots(p, 14, 0.3f), white)]),
            // 3: purple with a big yellow star on its face.
            new(H("#9B5DE5"),
            [
                new(p => StarMark(p, Vector3.Normalize(new Vector3(-0.12f, -0.08f, 1f)), 0.68f) - 0.05f, H("#7A3CC8")),
                new(p => StarMark(p, Vector3.Normalize(new Vector3(-0.12f, -0.08f, 1f)), 0.68f), H("#FFC43D")),
            ]),
            // 4: pink with a two-armed white swirl.
            new(H("#FF5D8F"), [new(p => Swirl(p, Vector3.Normalize(new Vector3(0.08f, 0.05f, 1f))), white)]),
            // 5: a beach ball, yellow gores between white, sky blue and pink ones, and a white cap.
            new(white, BeachBall()),
            // 6: teal with white football pentagons and their seams.
            new(H("#1FC8C8"), Football()),
            // 7: red with a white band carrying a navy seven.
            new(H("#E63946"),
            [
                new(p => MathF.Abs(Latitude(p, Tilted(-0.12f))) - 0.3f, white),
                new(p => Seven(p), H("#28324A")),
            ]),
            // 8: wood, the growth rings of a log's end.
            new(H("#B5834A"), [new(p => Rings(p), H("#87582B").WithAlpha(0.75f))], WoodSurface),
            // 9: chequered black and white, like a racing flag.
            new(white, [new(Checker, H("#2B2B2B"))]),
            // 10: the moon, grey with craters.
            new(H("#A9B0BC"), Craters()),
            // 11: lime with a navy zigzag round its middle.
            new(H("#B5E61D"), [new(p => Zigzag(p) - 0.085f, H("#28324A"))]),
        ];
    }

    // A tennis ball's seam on the unit sphere: (a cos t + b cos 3t, a sin t - b sin 3t, 2 sqrt(ab) sin 2t)
    // with a + b = 1, turned so both of its loops show. Sampled once; a pixel takes the nearest sample.
    private static readonly Vector3[] SeamPoints = MakeSeam();

    private static Vector3[] MakeSeam()
    {
        const float a = 0.68f, b = 0.32f;
        var turn = Quaternion.CreateFromYawPitchRoll(0.5f, 0.9f, 0.3f);
        var points = new Vector3[360];
        for (var i = 0; i < points.Length; i++)
        {
            var t = i * 2 * MathF.PI / points.Length;
            var q = new Vector3(a * MathF.Cos(t) + b * MathF.Cos(3 * t), a * MathF.Sin(t) - b * MathF.Sin(3 * t), 2 * MathF.Sqrt(a * b) * MathF.Sin(2 * t));
            points[i] = Vector3.Transform(Vector3.Normalize(q), turn);
        }
        return points;
    }

    private static float Seam(Vector3 p)
    {
        var best = -1f;
        foreach (var q in SeamPoints) best = MathF.Max(best, Vector3.Dot(p, q));
        return MathF.Acos(Math.Clamp(best, -1f, 1f));
    }

    // Squares between lines of latitude and longitude round an axis through the ball's sides, so the
    // small squares at the poles sit at the rim, where they stay however the ball turns in play:
    // the sign of sin · sin picks the colour, and its size scales it into a distance for smooth edges.
    private static float Checker(Vector3 p)
    {
        var axis = Vector3.Normalize(new Vector3(1f, 0.18f, 0.1f));
        var e1 = Vector3.Normalize(Vector3.Cross(axis, new Vector3(0, 0, 1)));
        var e2 = Vector3.Cross(axis, e1);
        var lon = MathF.Atan2(Vector3.Dot(p, e2), Vector3.Dot(p, e1));
        return -MathF.Sin(8 * lon) * MathF.Sin(8 * Latitude(p, axis)) * 0.06f;
    }

    private static Mark[] Craters()
    {
        var marks = new List<Mark>();
        var golden = MathF.PI * (3 - MathF.Sqrt(5));
        const int count = 11;
        for (var i = 0; i < count; i++)
        {
            var yy = 1 - 2 * (i + 0.5f) / count;
            var rr = MathF.Sqrt(1 - yy * yy);
            var a = golden * i + 1.1f;
            var centre = Vector3.Normalize(new Vector3(rr * MathF.Cos(a), yy, rr * MathF.Sin(a)));
            var size = i % 4 == 0 ? 0.34f : i % 3 == 0 ? 0.24f : 0.16f;
            // A pale rim thrown up round a darker floor.
            marks.Add(new(p => Angle(p, centre) - size * 1.18f, Rgba.Hex("#CDD2DB")));
            marks.Add(new(p => Angle(p, centre) - size, Rgba.Hex("#7E8797")));
        }
        return [.. marks];
    }

    private static float Zigzag(Vector3 p)
    {
        var axis = Tilted(0.3f);
        var e1 = Vector3.Normalize(Vector3.Cross(axis, new Vector3(0, 0, 1)));
        var e2 = Vector3.Cross(axis, e1);
        var lon = MathF.Atan2(Vector3.Dot(p, e2), Vector3.Dot(p, e1));
        // A triangle wave of seven teeth round the ball, 0.28 radians high.
        var phase = lon * 7 / (2 * MathF.PI);
        var tri = 4 * MathF.Abs(phase - MathF.Floor(phase + 0.5f)) - 1;
        return MathF.Abs(Latitude(p, axis) - 0.28f * tri) * 0.8f;
    }

    private static Canvas Paint(Design design)
    {
        var c = new Canvas(Size, Size);
        const float mid = Size / 2f;
        c.Fill((x, y) => Canvas.Circle(x, y, mid, mid, Radius), (x, y) =>
        {
            var colour = Surface(design, x, y);
            var p = OnSphere(x, y);
            float nx = (x - mid) / Radius, ny = (y - mid) / Radius;
            var r = MathF.Sqrt(nx * nx + ny * ny);

            // Soft, mostly flat shading: a gentle falloff away from the light and a darker limb.
            var lit = Shapes.Smoothstep(-0.7f, 1f, Vector3.Dot(p, Sun));
            // Shade by darkening the colour itself (not towards grey) so it keeps its hue.
            var shade = colour.Times(new Rgba(0.78f, 0.76f, 0.84f));
            colour = shade.Mix(colour.Lighter(0.1f), lit);
            colour = colour.Mix(shade.Darker(0.15f), 0.45f * Shapes.Smoothstep(0.8f, 1f, r));
            var rim = Math.Clamp(0.5f - (Radius - r * Radius - 1.8f), 0f, 1f);
            colour = colour.Mix(colour.Darker(0.45f), rim);

            // Glossy highlight: a broad soft patch and a crisp small spot inside it.
            var hx = nx + 0.38f;
            var hy = ny + 0.45f;
            var broad = 1 - Shapes.Smoothstep(0f, 0.42f, MathF.Sqrt(hx * hx * 0.8f + hy * hy * 1.6f));
            colour = colour.Mix(Tools.Paint.White, 0.32f * broad);
            var spot = Math.Clamp(0.5f - (Shapes.Length((hx - 0.02f) * Radius, (hy + 0.02f) * Radius * 1.5f) - 6.5f), 0f, 1f);
            return colour.Mix(Tools.Paint.White, 0.6f * spot);
        });
        return c;
    }

    /// <summary>The pattern's colour at a pixel: the surface with each mark laid over it, each mark's edge
    /// anti-aliased by turning its distance on the sphere into pixels through the local stretch of the projection.</summary>
    private static Rgba Surface(Design design, float x, float y)
    {
        var p = OnSphere(x, y);
        var colour = design.Surface?.Invoke(p) ?? design.Base;
        const float h = 0.35f;
        var px = OnSphere(x + h, y);
        var py = OnSphere(x, y + h);
        foreach (var mark in design.Marks)
        {
            var d = mark.Distance(p);
            var gx = (mark.Distance(px) - d) / h;
            var gy = (mark.Distance(py) - d) / h;
            var grad = MathF.Max(MathF.Sqrt(gx * gx + gy * gy), 1e-4f);
            var cover = Math.Clamp(0.5f - d / grad, 0f, 1f);
            colour = colour.Mix(mark.Colour.WithAlpha(1), cover * mark.Colour.A);
        }
        return colour;
    }

    /// <summary>The point of the unit sphere seen at a pixel (x right, y down, z towards the viewer).</summary>
    private static Vector3 OnSphere(float x, float y)
    {
        var nx = (x - Size / 2f) / Radius;
        var ny = (y - Size / 2f) / Radius;
        var rr = nx * nx + ny * ny;
        if (rr > 1) { var k = 1 / MathF.Sqrt(rr); return new Vector3(nx * k, ny * k, 0); }
        return new Vector3(nx, ny, MathF.Sqrt(1 - rr));
    }

    /// <summary>An axis leaning sideways by <paramref name="lean"/> radians from straight up, tipped a little towards the viewer.</summary>
    private static Vector3 Tilted(float lean) => Vector3.Normalize(new Vector3(MathF.Sin(lean), -MathF.Cos(lean), 0.25f));

    /// <summary>Angle above the equator of <paramref name="axis"/>.</summary>
    private static float Latitude(Vector3 p, Vector3 axis) => MathF.Asin(Math.Clamp(Vector3.Dot(p, axis), -1f, 1f));

    private static float Angle(Vector3 a, Vector3 b) => MathF.Acos(Math.Clamp(Vector3.Dot(a, b), -1f, 1f));

    /// <summary>Coordinates of p on the plane touching the sphere at <paramref name="centre"/> (x right, y down).</summary>
    private static Vector2 Local(Vector3 p, Vector3 centre)
    {
        var right = Vector3.Normalize(Vector3.Cross(new Vector3(0, 1, 0), centre));
        var down = Vector3.Cross(centre, right);
        var q = p / MathF.Max(Vector3.Dot(p, centre), 0.05f);   // gnomonic: straight lines stay straight
        return new Vector2(Vector3.Dot(q, right), Vector3.Dot(q, down));
    }

    /// <summary>Round dots spread evenly over the sphere (a Fibonacci lattice, so the layout is fixed).</summary>
    private static float Dots(Vector3 p, int count, float radius)
    {
        var d = float.MaxValue;
        var golden = MathF.PI * (3 - MathF.Sqrt(5));
        for (var i = 0; i < count; i++)
        {
            var yy = 1 - 2 * (i + 0.5f) / count;
            var rr = MathF.Sqrt(1 - yy * yy);
            var a = golden * i + 0.4f;
            var centre = Vector3.Normalize(new Vector3(rr * MathF.Cos(a), yy, rr * MathF.Sin(a)));
            var size = radius * (i % 3 == 0 ? 1f : 0.72f);
            d = MathF.Min(d, Angle(p, centre) - size);
        }
        return d;
    }

    private static float StarMark(Vector3 p, Vector3 centre, float size)
    {
        var q = Local(p, centre);
        var star = Shapes.Star(0, 0, size, size * 0.45f, 5);
        return Shapes.Polygon(q.X, q.Y, star) - 0.04f;
    }

    private static float Swirl(Vector3 p, Vector3 centre)
    {
        // Polar coordinates by arc from the centre, so the arms stay bold right up to the rim.
        var q = Local(p, centre);
        var r = Angle(p, centre);
        var angle = MathF.Atan2(q.Y, q.X);
        var phase = 2 * angle - 4.2f * r;
        var wrapped = MathF.Abs(MathF.IEEERemainder(phase, 2 * MathF.PI));
        var arm = MathF.Min(1.25f, 0.3f + r * 0.9f);
        return (wrapped - arm) * MathF.Max(r, 0.02f) * 0.5f - Math.Clamp(0.06f - r, 0f, 1f) * 2f;
    }

    private static Mark[] BeachBall()
    {
        var pole = Vector3.Normalize(new Vector3(-0.3f, -0.55f, 0.78f));
        var e1 = Vector3.Normalize(Vector3.Cross(pole, new Vector3(0, 0, 1)));
        var e2 = Vector3.Cross(pole, e1);
        Rgba[] gores = [Rgba.Hex("#FFC43D"), Rgba.Hex("#3FA9F5"), Rgba.Hex("#FFC43D"), Rgba.Hex("#FF5D8F"), Rgba.Hex("#FFC43D"), new(1, 1, 1)];
        var marks = new List<Mark>();
        for (var k = 0; k < gores.Length; k++)
        {
            var centre = (k + 0.5f) * MathF.PI / 3;
            marks.Add(new(p =>
            {
                var lon = MathF.Atan2(Vector3.Dot(p, e2), Vector3.Dot(p, e1));
                var off = MathF.Abs(MathF.IEEERemainder(lon - centre, 2 * MathF.PI)) - MathF.PI / 6;
                // Longitude gaps shrink towards the pole; scale by the distance from the axis.
                return off * MathF.Sqrt(MathF.Max(1 - Vector3.Dot(p, pole) * Vector3.Dot(p, pole), 1e-4f));
            }, gores[k]));
        }
        marks.Add(new(p => Angle(p, pole) - 0.24f, new Rgba(1, 1, 1)));
        marks.Add(new(p => MathF.Abs(Angle(p, pole) - 0.24f) - 0.025f, Rgba.Hex("#E8EDF5")));
        return [.. marks];
    }

    private static Mark[] Football()
    {
        // The twelve pentagons sit on the corners of an icosahedron, turned so one faces us slightly off centre.
        var phi = (1 + MathF.Sqrt(5)) / 2;
        var corners = new List<Vector3>();
        foreach (var s1 in new[] { -1f, 1f })
            foreach (var s2 in new[] { -phi, phi })
            {
                corners.Add(new Vector3(0, s1, s2));
                corners.Add(new Vector3(s1, s2, 0));
                corners.Add(new Vector3(s2, 0, s1));
            }
        var turn = Quaternion.CreateFromYawPitchRoll(0.35f, -0.3f, 0.2f);
        var centres = corners.Select(v => Vector3.Transform(Vector3.Normalize(v), turn)).ToArray();
        var neighbours = centres.Select(v => centres.Where(w => w != v && Vector3.Dot(v, w) > 0.4f).ToArray()).ToArray();

        float Pentagon(Vector3 p)
        {
            var i = Nearest(p);
            var v = centres[i];
            var q = p - v * Vector3.Dot(p, v);
            var d = float.MinValue;
            foreach (var n in neighbours[i])
                foreach (var m in neighbours[i])
                {
                    if (Vector3.Dot(n, m) < 0.4f || n == m) continue;
                    // Each side faces the centre of one of the icosahedron's triangles round this corner.
                    var face = Vector3.Normalize(v + n + m);
                    var dir = Vector3.Normalize(face - v * Vector3.Dot(face, v));
                    d = MathF.Max(d, Vector3.Dot(q, dir) - 0.285f);
                }
            return d;
        }

        float Seams(Vector3 p)
        {
            var i = Nearest(p);
            var v = centres[i];
            var d = float.MaxValue;
            foreach (var n in neighbours[i])
            {
                var along = n - v * Vector3.Dot(n, v);
                if (Vector3.Dot(p, along) <= 0) continue;
                var plane = Vector3.Normalize(Vector3.Cross(v, n));
                d = MathF.Min(d, MathF.Abs(Vector3.Dot(p, plane)));
            }
            return d - 0.018f;
        }

        int Nearest(Vector3 p)
        {
            var best = 0;
            for (var k = 1; k < centres.Length; k++)
                if (Vector3.Dot(p, centres[k]) > Vector3.Dot(p, centres[best])) best = k;
            return best;
        }

        return [new(Seams, Rgba.Hex("#BDF2F0")), new(p => Pentagon(p) + 0.015f, Rgba.Hex("#138A95")), new(Pentagon, new Rgba(1, 1, 1))];
    }

    /// <summary>A blocky seven centred on the band's front.</summary>
    private static float Seven(Vector3 p)
    {
        var centre = Vector3.Normalize(new Vector3(-0.03f, 0.26f, 1f));   // the band's front, lowered by its axis's tilt
        var q = Local(p, centre);
        var top = Shapes.Segment(q.X, q.Y, -0.14f, -0.18f, 0.14f, -0.18f);
        var leg = Shapes.Segment(q.X, q.Y, 0.14f, -0.18f, -0.03f, 0.2f);
        return MathF.Min(top, leg) - 0.07f;
    }

    // A turned wooden ball: its rings are the tree's growth cylinders round this axis, cut by the sphere,
    // so they show as a bullseye where the axis comes out and as curved grain elsewhere.
    private static readonly Vector3 Grain = Vector3.Normalize(new Vector3(0.55f, -0.35f, 0.75f));
    private const float RingSpacing = 0.13f;

    private static float FromGrainAxis(Vector3 p)
    {
        var along = Vector3.Dot(p, Grain);
        var side = p - Grain * along;
        var a = MathF.Atan2(side.Y, side.X);
        return MathF.Sqrt(MathF.Max(1 - along * along, 0)) * (1 + 0.04f * MathF.Sin(3 * a + 1) + 0.025f * MathF.Sin(7 * a + 2 + 3 * along));
    }

    private static float Rings(Vector3 p)
    {
        var t = FromGrainAxis(p) / RingSpacing;
        var ring = MathF.Round(t);
        // Where the grain turns (the belt round the axis) the rings spread out; thin them away there
        // rather than let them swell into blotches.
        var turning = Shapes.Smoothstep(0.05f, 0.4f, MathF.Abs(Vector3.Dot(p, Grain)));
        var width = (0.01f + 0.008f * MathF.Abs(MathF.Sin(ring * 2.3f))) * turning - 0.004f * (1 - turning);
        return ring == 0 ? t * RingSpacing - 0.03f : MathF.Abs(t - ring) * RingSpacing - width;
    }

    /// <summary>Earlywood paler than latewood, so each ring fades from light to the wood's own colour.</summary>
    private static Rgba WoodSurface(Vector3 p)
    {
        var t = FromGrainAxis(p) / RingSpacing;
        return Rgba.Hex("#CE9E62").Mix(Rgba.Hex("#B5834A"), Shapes.Smoothstep(0.15f, 1f, t - MathF.Floor(t)));
    }
}
