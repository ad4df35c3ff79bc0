using System.Numerics;
using nkast.Aether.Physics2D.Collision.Shapes;
using nkast.Aether.Physics2D.Dynamics;

namespace Pebble;

/// <summary>
/// A shape that collides. It belongs to the nearest <see cref="Rigidbody2D"/> on its object or its
/// parents; without one it is a static body at its object's place that follows the object's
/// transform when game code moves it.
/// </summary>
/// <remarks>
/// The shape is built at the next physics step after the collider is created or changed, in the
/// body's space, with sizes scaled by the object's lossy scale as it is at that moment.
/// Solid contacts call <see cref="Component.OnCollision"/>; contacts where either side is a
/// trigger call <see cref="Component.OnTrigger"/> instead.
/// </remarks>
public abstract class Collider2D : Component
{
    private readonly List<Fixture> _fixtures = new();
    private bool _isTrigger;
    private float _friction = 0.4f;
    private float _bounciness;
    private Vector2 _offset;

    /// <summary>Reports overlaps instead of colliding.</summary>
    public bool IsTrigger
    {
        get => _isTrigger;
        set
        {
            _isTrigger = value;
            foreach (var f in _fixtures) f.IsSensor = value;
        }
    }

    public float Friction
    {
        get => _friction;
        set
        {
            _friction = value;
            foreach (var f in _fixtures) f.Friction = value;
        }
    }

    /// <summary>Share of the speed kept along the contact normal when bouncing off (0: no bounce, 1: full).</summary>
    public float Bounciness
    {
        get => _bounciness;
        set
        {
            _bounciness = value;
            foreach (var f in _fixtures) f.Restitution = value;
        }
    }

    /// <summary>Centre of the shape in the object's own space.</summary>
    public Vector2 Offset
    {
        get => _offset;
        set { _offset = value; ShapeChanged(); }
    }

    /// <summary>The object carrying the body this collider belongs to (null until the first physics step).</summary>
    public GameObject? AttachedBodyObject => Body?.Owner;

    internal PhysicsBody? Body { get; set; }

    /// <summary>The shape was built (or refused) for the current settings; cleared when it has to be built again.</summary>
    internal bool Built { get; set; }

    internal bool PendingAttach { get; set; }

    internal IReadOnlyList<Fixture> Fixtures => _fixtures;

    /// <summary>The collider takes part only while it is enabled on an active object.</summary>
    internal bool WantsShape => Enabled && !IsDestroyed && GameObject.ActiveInHierarchy;

    protected internal override void OnCreate()
    {
        if (GameObject.Scene is { } scene) PhysicsWorld.Of(scene.App).Register(this);
    }

    protected internal override void OnDestroy() => Body?.World.Unregister(this);

    /// <summary>Settings that change the outline rebuild the shape at the next step.</summary>
    private protected void ShapeChanged()
    {
        if (Body is null) return;
        Built = false;
        Body.World.MarkShapeChanged(this);
    }

    internal void BuildShape(Body body, Transform bodyTransform)
    {
        RemoveShape();
        Built = true;
        CreateFixtures(body, new ColliderPlacement(Transform, bodyTransform));
    }

    internal void RemoveShape()
    {
        Built = false;
        if (_fixtures.Count == 0) return;
        foreach (var f in _fixtures)
            if (f.Body is { } b) b.Remove(f);
        _fixtures.Clear();
    }

    internal void ForgetShape()
    {
        Built = false;
        _fixtures.Clear();
    }

    private protected abstract void CreateFixtures(Body body, in ColliderPlacement place);

    private protected void AddFixture(Body body, Shape shape)
    {
        var f = body.CreateFixture(shape);
        f.Tag = this;
        f.IsSensor = _isTrigger;
        f.Friction = _friction;
        f.Restitution = _bounciness;
        _fixtures.Add(f);
    }

    /// <summary>One line for a shape that cannot be built; the collider then has no shape.</summary>
    private protected void Refuse(string reason)
        => (GameObject.Scene?.App ?? App.CurrentOrNull)?.Log.Write($"{GetType().Name} on '{GameObject.Path}' has no shape: {reason}");
}
