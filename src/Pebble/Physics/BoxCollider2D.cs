/*
 * Builds a four-corner polygon in body space from size and offset; once a body is attached,
 * changing the size queues a rebuild that runs CreateFixtures again.
 */
using System.Numerics;
using nkast.Aether.Physics2D.Collision.Shapes;
using nkast.Aether.Physics2D.Common;
using nkast.Aether.Physics2D.Dynamics;

namespace Pebble;

/// <summary>A rectangle of <see cref="Size"/> centred on <see cref="Collider2D.Offset"/>, turning and scaling with its object.</summary>
public sealed class BoxCollider2D : Collider2D
{
    private System.Numerics.Vector2 _size = System.Numerics.Vector2.One;

    public System.Numerics.Vector2 Size
    {
        get => _size;
        set { _size = value; ShapeChanged(); }
    }

    private protected override void CreateFixtures(Body body, in ColliderPlacement place)
    {
        // Abs keeps a negative size from flipping the winding: (-2, 1) gives half extents (1,
        // 0.5).
        var half = System.Numerics.Vector2.Abs(_size) * 0.5f;
        var scaled = half * System.Numerics.Vector2.Abs(place.Scale);
        // The negated test also refuses NaN.
        if (!(scaled.X > 0f && scaled.Y > 0f))
        {
            Refuse($"size {_size} at scale {place.Scale} has no area");
            return;
        }
        var o = Offset;
        // Uses the unscaled half, since Map applies the scale itself.
        var corners = new Vertices(4)
        {
            place.Map(o + new System.Numerics.Vector2(-half.X, -half.Y)),
            place.Map(o + new System.Numerics.Vector2(half.X, -half.Y)),
            place.Map(o + new System.Numerics.Vector2(half.X, half.Y)),
            place.Map(o + new System.Numerics.Vector2(-half.X, half.Y)),
        };
        // Corners run counter-clockwise; scale (-1, 1) makes them clockwise, so they are reversed,
        // while (-1, -1) keeps the order.
        if (place.Mirrors) corners.Reverse();
        AddFixture(body, new PolygonShape(corners, 1f));
    }
}
