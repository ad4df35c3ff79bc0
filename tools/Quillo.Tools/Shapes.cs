global using Sdf = System.Func<float, float, float>;
using System.Numerics;

namespace Quillo.Tools;

/// <summary>Signed distances (pixels, negative inside) of the shapes the art is built from, beyond the canvas's circle and box.</summary>
internal static class Shapes
{
    public static float Length(float x, float y) => MathF.Sqrt(x * x + y * y);

    public static float Smoothstep(float edge0, float edge1, float x)
    {
        var t = Math.Clamp((x - edge0) / (edge1 - edge0), 0f, 1f);
        return t * t * (3 - 2 * t);
    }

    /// <summary>Distance to the segment from a to b; subtract a radius for a capsule.</summary>
    public static float Segment(float x, float y, float ax, float ay, float bx, float by)
    {
        float px = x - ax, py = y - ay, ex = bx - ax, ey = by - ay;
        var h = Math.Clamp((px * ex + py * ey) / (ex * ex + ey * ey), 0f, 1f);
        return Length(px - ex * h, py - ey * h);
    }

    /// <summary>Distance to the polyline through the points (not closed).</summary>
    public static float Polyline(float x, float y, Vector2[] points)
    {
        var d = float.MaxValue;
        for (var i = 0; i + 1 < points.Length; i++)
            d = MathF.Min(d, Segment(x, y, points[i].X, points[i].Y, points[i + 1].X, points[i + 1].Y));
        return d;
    }

    /// <summary>Exact distance to a closed polygon, convex or not.</summary>
    public static float Polygon(float x, float y, Vector2[] v)
    {
        var p = new Vector2(x, y);
        var d = Vector2.DistanceSquared(p, v[0]);
        var s = 1f;
        for (int i = 0, j = v.Length - 1; i < v.Length; j = i, i++)
        {
            var e = v[j] - v[i];
            var w = p - v[i];
            var b = w - e * Math.Clamp(Vector2.Dot(w, e) / Vector2.Dot(e, e), 0f, 1f);
            d = MathF.Min(d, b.LengthSquared());
            var c1 = p.Y >= v[i].Y;
            var c2 = p.Y < v[j].Y;
            var c3 = e.X * w.Y > e.Y * w.X;
            if ((c1 && c2 && c3) || (!c1 && !c2 && !c3)) s = -s;
        }
        return s * MathF.Sqrt(d);
    }

    /// <summary>Corners of a star; rotation 0 puts the first point straight up.</summary>
    public static Vector2[] Star(float cx, float cy, float outer, float inner, int points, float rotation = 0)
    {
        var v = new Vector2[points * 2];
        for (var i = 0; i < v.Length; i++)
        {
            var a = rotation - MathF.PI / 2 + i * MathF.PI / points;
            var r = i % 2 == 0 ? outer : inner;
            v[i] = new Vector2(cx + r * MathF.Cos(a), cy + r * MathF.Sin(a));
        }
        return v;
    }

    /// <summary>A hexagon with flat top and bottom; <paramref name="apothem"/> is the centre-to-edge distance.</summary>
    public static float Hexagon(float x, float y, float cx, float cy, float apothem)
    {
        const float kx = -0.866025404f, ky = 0.5f, kz = 0.577350269f;
        var px = MathF.Abs(x - cx);
        var py = MathF.Abs(y - cy);
        var dot = MathF.Min(kx * px + ky * py, 0f);
        px -= 2 * dot * kx;
        py -= 2 * dot * ky;
        px -= Math.Clamp(px, -kz * apothem, kz * apothem);
        py -= apothem;
        return Length(px, py) * MathF.Sign(py);
    }

    /// <summary>A union that rounds the inner corners where the shapes meet.</summary>
    public static float SmoothUnion(float a, float b, float k)
    {
        var h = Math.Clamp(0.5f + 0.5f * (b - a) / k, 0f, 1f);
        return b + (a - b) * h - k * h * (1 - h);
    }

    /// <summary>The band along the lit (top-left) edge of a shape: inside it, outside its copy moved by (dx, dy).</summary>
    public static Sdf LitEdge(Sdf shape, float dx, float dy) => (x, y) => MathF.Max(shape(x, y), -shape(x - dx, y - dy));

    public static Sdf Offset(Sdf shape, float dx, float dy) => (x, y) => shape(x - dx, y - dy);

    public static Sdf Grow(Sdf shape, float by) => (x, y) => shape(x, y) - by;
}
