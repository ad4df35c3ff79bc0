/*
 * Builds one circle fixture, scaling the radius here while Map scales and turns only the centre.
 */
using nkast.Aether.Physics2D.Collision.Shapes;
using nkast.Aether.Physics2D.Dynamics;

namespace Pebble;

/// <summary>A circle around <see cref="Collider2D.Offset"/>; its radius grows with the larger scale axis.</summary>
public sealed class CircleCollider2D : Collider2D
{
    private float _radius = 0.5f;

    public float Radius
    {
        get => _radius;
        set { _radius = value; ShapeChanged(); }
    }

    private protected override void CreateFixtures(Body body, in ColliderPlacement place)
    {
        // Radius 0.5 at scale (2, -3) gives 0.5 * 3 = 1.5.
        var radius = _radius * place.MaxScale;
        // Refuses NaN as well as zero and negative radii.
        if (!(radius > 0f))
        {
            Refuse($"radius {_radius} at scale {place.MaxScale} is not positive");
            return;
        }
        AddFixture(body, new CircleShape(radius, 1f) { Position = place.Map(Offset) });
    }
}
