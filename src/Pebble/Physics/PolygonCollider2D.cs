using nkast.Aether.Physics2D.Collision.Shapes;
using nkast.Aether.Physics2D.Common;
using nkast.Aether.Physics2D.Dynamics;
using Settings = nkast.Aether.Physics2D.Settings;
using NVector2 = System.Numerics.Vector2;

namespace Pebble;

/// <summary>
/// A convex outline through <see cref="Points"/> (object space, around <see cref="Collider2D.Offset"/>),
/// in either winding. Outlines that are not convex or have fewer than 3 points are refused.
/// </summary>
public sealed class PolygonCollider2D : Collider2D
{
    private NVector2[] _points = [];

    public NVector2[] Points
    {
        get => _points;
        set { _points = value ?? []; ShapeChanged(); }
    }

    private protected override void CreateFixtures(Body body, in ColliderPlacement place)
    {
        if (!IsConvex(_points, out var counterClockwise))
        {
            Refuse($"the {_points.Length} points do not form a convex polygon of at least 3 points");
            return;
        }
        var s = place.Scale;
        if (!(MathF.Abs(s.X) > 0f && MathF.Abs(s.Y) > 0f))
        {
            Refuse($"scale {s} has no area");
            return;
        }

        // Aether takes counter-clockwise outlines of at most MaxPolygonVertices; a longer convex outline
        // is cut into a fan of pieces that share the first point, each of them convex too.
        var n = _points.Length;
        var flip = counterClockwise == place.Mirrors;
        var max = Settings.MaxPolygonVertices;
        for (var start = 1; start < n - 1; start += max - 2)
        {
            var end = Math.Min(start + max - 2, n - 1);
            var piece = new Vertices(end - start + 2) { Point(0, flip, place) };
            for (var i = start; i <= end; i++) piece.Add(Point(i, flip, place));
            AddFixture(body, new PolygonShape(piece, 1f));
        }
    }

    private nkast.Aether.Physics2D.Common.Vector2 Point(int i, bool reversed, in ColliderPlacement place)
        => place.Map(Offset + _points[reversed ? (_points.Length - i) % _points.Length : i]);

    /// <summary>Every turn the same way, once around, with some area; straight runs of points are allowed.</summary>
    internal static bool IsConvex(NVector2[] points, out bool counterClockwise)
    {
        counterClockwise = true;
        var n = points.Length;
        if (n < 3) return false;
        var sign = 0;
        var turning = 0.0;
        var area = 0.0;
        for (var i = 0; i < n; i++)
        {
            var a = points[i];
            var b = points[(i + 1) % n];
            var c = points[(i + 2) % n];
            var e1 = b - a;
            var e2 = c - b;
            if (e1 == NVector2.Zero) return false;
            var cross = (double)e1.X * e2.Y - (double)e1.Y * e2.X;
            var dot = (double)e1.X * e2.X + (double)e1.Y * e2.Y;
            if (cross != 0)
            {
                var s = Math.Sign(cross);
                if (sign != 0 && s != sign) return false;
                sign = s;
            }
            else if (dot < 0) return false;
            turning += Math.Atan2(cross, dot);
            area += (double)a.X * b.Y - (double)b.X * a.Y;
        }
        counterClockwise = sign > 0;
        return sign != 0 && Math.Abs(Math.Abs(turning) - 2 * Math.PI) < 1e-3 && Math.Abs(area) > 1e-9;
    }
}
