using nkast.Aether.Physics2D.Collision.Shapes;
using nkast.Aether.Physics2D.Common;
using nkast.Aether.Physics2D.Dynamics;
using Settings = nkast.Aether.Physics2D.Settings;
using NVector2 = System.Numerics.Vector2;

namespace Pebble;

/// <summary>An open chain of line segments through <see cref="Points"/> (object space, around <see cref="Collider2D.Offset"/>).</summary>
public sealed class EdgeCollider2D : Collider2D
{
    private NVector2[] _points = [new(-0.5f, 0f), new(0.5f, 0f)];

    public NVector2[] Points
    {
        get => _points;
        set { _points = value ?? []; ShapeChanged(); }
    }

    private protected override void CreateFixtures(Body body, in ColliderPlacement place)
    {
        if (_points.Length < 2)
        {
            Refuse($"a chain needs at least 2 points, it has {_points.Length}");
            return;
        }
        var chain = new Vertices(_points.Length);
        foreach (var p in _points)
        {
            var mapped = place.Map(Offset + p);
            // Aether cannot make a segment shorter than its slop; such points are one point for it.
            if (chain.Count > 0 && (mapped - chain[^1]).LengthSquared() <= Settings.LinearSlop * Settings.LinearSlop) continue;
            chain.Add(mapped);
        }
        if (chain.Count < 2)
        {
            Refuse("all points fall on one spot");
            return;
        }
        AddFixture(body, new ChainShape(chain, false));
    }
}
