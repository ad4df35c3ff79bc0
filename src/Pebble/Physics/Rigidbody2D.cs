using System.Numerics;

namespace Pebble;

/// <summary>
/// Makes its object a simulated body; colliders on the object and its children (down to the next
/// rigidbody) are its shapes. After every physics step a moving body's place is written into its
/// transform; game code may move it through the transform too (see <see cref="PhysicsWorld"/>).
/// </summary>
public sealed class Rigidbody2D : Component
{
    private RigidbodyType2D _bodyType;
    private float _mass = 1f;
    private float _gravityScale = 1f;
    private float _linearDamping;
    private float _angularDamping;
    private RigidbodyConstraints2D _constraints;
    private Vector2 _velocity;
    private float _angularVelocity;
    private bool _isBullet;

    public RigidbodyType2D BodyType
    {
        get => _bodyType;
        set { _bodyType = value; Body?.ApplySettings(); }
    }

    /// <summary>Mass spread over the body's shapes by area; a non-positive mass leaves the mass of density 1.</summary>
    public float Mass
    {
        get => _mass;
        set { _mass = value; Body?.ApplyMass(); }
    }

    /// <summary>Factor on the world's gravity for this body.</summary>
    public float GravityScale
    {
        get => _gravityScale;
        set { _gravityScale = value; Body?.ApplySettings(); }
    }

    public float LinearDamping
    {
        get => _linearDamping;
        set { _linearDamping = value; Body?.ApplySettings(); }
    }

    public float AngularDamping
    {
        get => _angularDamping;
        set { _angularDamping = value; Body?.ApplySettings(); }
    }

    /// <summary>
    /// Axes the simulation may not move; a frozen coordinate stays where it was when frozen (or where
    /// game code last put it) and its velocity stays zero.
    /// </summary>
    public RigidbodyConstraints2D Constraints
    {
        get => _constraints;
        set
        {
            _constraints = value;
            Body?.HoldHere();
            Body?.ApplySettings();
        }
    }

    /// <summary>World units per second.</summary>
    public Vector2 Velocity
    {
        get => Body is { } b ? b.LinearVelocity : _velocity;
        set
        {
            _velocity = value;
            Body?.SetLinearVelocity(value);
        }
    }

    /// <summary>Degrees per second, counter-clockwise.</summary>
    public float AngularVelocity
    {
        get => Body is { } b ? b.AngularVelocityDegrees : _angularVelocity;
        set
        {
            _angularVelocity = value;
            Body?.SetAngularVelocityDegrees(value);
        }
    }

    /// <summary>Continuous collision against other moving bodies too, so a fast ball cannot pass through them.</summary>
    public bool IsBullet
    {
        get => _isBullet;
        set { _isBullet = value; Body?.ApplySettings(); }
    }

    internal PhysicsBody? Body { get; set; }
    internal Vector2 VelocityBeforeBody => _velocity;
    internal float AngularVelocityBeforeBody => _angularVelocity;

    protected internal override void OnCreate()
    {
        if (GameObject.Scene is { } scene) PhysicsWorld.Of(scene.App).Register(this);
    }

    protected internal override void OnDestroy() => Body?.World.Unregister(this);
}
