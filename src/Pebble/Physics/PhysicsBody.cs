using nkast.Aether.Physics2D.Dynamics;
using AVector2 = nkast.Aether.Physics2D.Common.Vector2;
using NVector2 = System.Numerics.Vector2;

namespace Pebble;

/// <summary>
/// One Aether body and the object whose transform it follows: a <see cref="Rigidbody2D"/>'s, or the
/// static body of a collider that has no rigidbody above it.
/// </summary>
internal sealed class PhysicsBody
{
    private readonly Action<Transform> _onMoved;
    private Collision? _collision;

    // The transform's values as of the last exchange with the body: an axis game code did not touch
    // keeps the body's own value, so a Translate does not round the angle through degrees.
    private NVector2 _syncedPosition;
    private float _syncedRotation;

    // The body's place as last written into the transform. While the body stays there and nothing
    // else moved the transform, writing it again would change nothing.
    private bool _written;
    private AVector2 _writtenPosition;
    private float _writtenAngle;

    private AVector2 _heldPosition;
    private float _heldAngle;

    private bool _driving;
    private AVector2 _driveTarget;
    private float _driveAngle;
    private AVector2 _ownVelocity;
    private float _ownAngularVelocity;
    // A driven move's snap was left out (see LandedOnTarget): only the start of the body's sweep is
    // behind, which Aether reads again only when sweeping.
    private bool _sweepBehind;

    public PhysicsBody(PhysicsWorld world, GameObject owner, Rigidbody2D? rigidbody)
    {
        World = world;
        Owner = owner;
        Rigidbody = rigidbody;
        var t = owner.Transform;
        _syncedPosition = PhysicsMath.XY(t.Position);
        _syncedRotation = t.Rotation;
        Body = world.Aether.CreateBody(PhysicsMath.ToAether(_syncedPosition), _syncedRotation * PhysicsMath.DegToRad, BodyType.Static);
        Body.Tag = this;
        Body.Enabled = owner.ActiveInHierarchy;
        _onMoved = OnMoved;
        t.Moved += _onMoved;
        if (rigidbody is null) return;
        ApplySettings();
        HoldHere();
        SetLinearVelocity(rigidbody.VelocityBeforeBody);
        SetAngularVelocityDegrees(rigidbody.AngularVelocityBeforeBody);
    }

    public PhysicsWorld World { get; }
    public GameObject Owner { get; }
    public Rigidbody2D? Rigidbody { get; }
    public Body Body { get; }
    public List<Collider2D> Colliders { get; } = new();
    public bool Removed { get; private set; }

    /// <summary>
    /// What a solid contact with this body tells the other side. It holds only the owner, which never
    /// changes, so one serves every contact instead of a new one each.
    /// </summary>
    public Collision Collision => _collision ??= new Collision(Owner);

    /// <summary>Game code changed the transform since the last step.</summary>
    public bool Moved { get; set; }

    public NVector2 LinearVelocity => PhysicsMath.ToNumerics(Body.LinearVelocity);
    public float AngularVelocityDegrees => Body.AngularVelocity * PhysicsMath.RadToDeg;

    private bool Frozen(RigidbodyConstraints2D axis) => Rigidbody is { } rb && (rb.Constraints & axis) != 0 && Body.BodyType == BodyType.Dynamic;

    public void SetLinearVelocity(NVector2 v)
    {
        Body.LinearVelocity = PhysicsMath.ToAether(v);
        if (v != NVector2.Zero && Body.BodyType != BodyType.Static) Body.Awake = true;
    }

    public void SetAngularVelocityDegrees(float degrees)
    {
        Body.AngularVelocity = degrees * PhysicsMath.DegToRad;
        if (degrees != 0f && Body.BodyType != BodyType.Static) Body.Awake = true;
    }

    public void ApplySettings()
    {
        var rb = Rigidbody!;
        var type = rb.BodyType switch
        {
            RigidbodyType2D.Kinematic => BodyType.Kinematic,
            RigidbodyType2D.Static => BodyType.Static,
            _ => BodyType.Dynamic,
        };
        if (Body.BodyType != type)
        {
            Body.BodyType = type;
            ApplyMass();
        }
        Body.LinearDamping = rb.LinearDamping;
        Body.AngularDamping = rb.AngularDamping;
        Body.IsBullet = rb.IsBullet;
        // Aether has no per-body gravity factor: other factors than 1 get their gravity as a force before each step.
        Body.IgnoreGravity = rb.GravityScale != 1f;
        var fixedRotation = (rb.Constraints & RigidbodyConstraints2D.FreezeRotation) != 0;
        if (Body.FixedRotation != fixedRotation) Body.FixedRotation = fixedRotation;
        if (type != BodyType.Static && Body.Enabled) Body.Awake = true;
    }

    /// <summary>Spreads the rigidbody's mass over its shapes by area, so their inertia matches it too.</summary>
    public void ApplyMass()
    {
        if (Rigidbody is not { } rb || Body.BodyType != BodyType.Dynamic) return;
        var area = 0f;
        var fixtures = Body.FixtureList;
        for (var i = 0; i < fixtures.Count; i++) area += fixtures[i].Shape.MassData.Area;
        var density = rb.Mass > 0f && area > 0f ? rb.Mass / area : 1f;
        for (var i = 0; i < fixtures.Count; i++) fixtures[i].Shape.Density = density;
        Body.ResetMassData();
        if (rb.Mass > 0f && area <= 0f) Body.Mass = rb.Mass;
    }

    public void HoldHere()
    {
        _heldPosition = Body.Position;
        _heldAngle = Body.Rotation;
    }

    private void OnMoved(Transform _)
    {
        if (World.WritingBack || Removed || Moved) return;
        Moved = true;
        World.QueueMoved(this);
    }

    /// <summary>Turns the body and its shapes on or off with their objects; true when anything changed.</summary>
    public bool SyncActive()
    {
        var changed = false;
        var active = Owner.ActiveInHierarchy;
        if (active != Body.Enabled)
        {
            changed = true;
            Body.Enabled = active;
            if (active) PlaceAtTransform();
        }
        foreach (var c in Colliders)
        {
            var wants = c.WantsShape;
            if (wants && !c.Built)
            {
                c.BuildShape(Body, Owner.Transform);
                changed = true;
            }
            else if (!wants && c.Built)
            {
                c.RemoveShape();
                changed = true;
            }
        }
        if (changed) ApplyMass();
        return changed;
    }

    private void PlaceAtTransform()
    {
        Moved = false;
        _written = false;
        var t = Owner.Transform;
        _syncedPosition = PhysicsMath.XY(t.Position);
        _syncedRotation = t.Rotation;
        var p = PhysicsMath.ToAether(_syncedPosition);
        Body.SetTransform(ref p, _syncedRotation * PhysicsMath.DegToRad);
        if (Rigidbody is not null) HoldHere();
        if (Body.BodyType == BodyType.Static) World.WakeAround(Body);
        else Body.Awake = true;
    }

    /// <summary>Brings a transform that game code moved into the body, before the step.</summary>
    public void PushTransform(float dt)
    {
        Moved = false;
        _written = false;
        if (Removed || !Body.Enabled) return;
        var t = Owner.Transform;
        var position = PhysicsMath.XY(t.Position);
        var rotation = t.Rotation;
        var target = position == _syncedPosition ? Body.Position : PhysicsMath.ToAether(position);
        var angle = rotation == _syncedRotation ? Body.Rotation : rotation * PhysicsMath.DegToRad;
        _syncedPosition = position;
        _syncedRotation = rotation;

        switch (Body.BodyType)
        {
            case BodyType.Kinematic when dt > 0f:
                // Moved by velocity over the step rather than teleported, so it pushes what it meets.
                if (!_driving)
                {
                    _ownVelocity = Body.LinearVelocity;
                    _ownAngularVelocity = Body.AngularVelocity;
                }
                _driving = true;
                _driveTarget = target;
                _driveAngle = angle;
                Body.LinearVelocity = (target - Body.Position) / dt;
                Body.AngularVelocity = (angle - Body.Rotation) / dt;
                break;
            case BodyType.Static:
                Body.SetTransform(ref target, angle);
                World.WakeAround(Body);
                break;
            default:
                Body.SetTransform(ref target, angle);
                Body.Awake = true;
                _heldPosition = target;
                _heldAngle = angle;
                break;
        }
    }

    public void BeforeStep(AVector2 gravity, bool sweeps)
    {
        if (_sweepBehind)
        {
            // An awake body is solved in this step, and the solver starts its sweep anew.
            if (Body.Enabled && Body.Awake && Body.BodyType != BodyType.Static) _sweepBehind = false;
            else if (sweeps)
            {
                _sweepBehind = false;
                var p = Body.Position;
                Body.SetTransformIgnoreContacts(ref p, Body.Rotation);
            }
        }
        if (Rigidbody is not { } rb || !Body.Enabled || Body.BodyType != BodyType.Dynamic) return;
        if (rb.GravityScale != 1f && rb.GravityScale != 0f && Body.Awake)
            Body.ApplyForce(gravity * (rb.GravityScale * Body.Mass));
        ZeroFrozenVelocity();
    }

    private void ZeroFrozenVelocity()
    {
        if (Rigidbody!.Constraints == RigidbodyConstraints2D.None) return;
        var v = Body.LinearVelocity;
        if (Frozen(RigidbodyConstraints2D.FreezePositionX)) v.X = 0f;
        if (Frozen(RigidbodyConstraints2D.FreezePositionY)) v.Y = 0f;
        if (v != Body.LinearVelocity) Body.LinearVelocity = v;
        if (Frozen(RigidbodyConstraints2D.FreezeRotation) && Body.AngularVelocity != 0f) Body.AngularVelocity = 0f;
    }

    /// <summary>
    /// After the step: ends a transform-driven move, holds frozen axes and writes the body into the
    /// transform. Without <paramref name="sweeps"/> a driven body that landed on its target is not
    /// snapped there again.
    /// </summary>
    public void AfterStep(bool sweeps)
    {
        if (Rigidbody is null || !Body.Enabled || Body.BodyType == BodyType.Static) return;
        if (_driving)
        {
            _driving = false;
            Body.LinearVelocity = _ownVelocity;
            Body.AngularVelocity = _ownAngularVelocity;
            if (!sweeps && LandedOnTarget()) _sweepBehind = true;
            else Body.SetTransformIgnoreContacts(ref _driveTarget, _driveAngle);
            return;
        }
        if (Rigidbody.Constraints != RigidbodyConstraints2D.None && Body.BodyType == BodyType.Dynamic) Hold();
        if (!Body.Awake) return;

        var p = Body.Position;
        var angle = Body.Rotation;
        // A write also tells the children that they moved; one with a body of its own would be
        // pushed by that, so only a transform without children may skip it.
        var t = Owner.Transform;
        if (_written && Same(p.X, _writtenPosition.X) && Same(p.Y, _writtenPosition.Y) && Same(angle, _writtenAngle) && t.ChildCount == 0) return;
        _written = true;
        _writtenPosition = p;
        _writtenAngle = angle;
        t.Rotation = angle * PhysicsMath.RadToDeg;
        t.Position = new System.Numerics.Vector3(p.X, p.Y, t.Position.Z);
        _syncedPosition = PhysicsMath.XY(t.Position);
        _syncedRotation = t.Rotation;
    }

    /// <summary>
    /// The step ended a driven move exactly where the snap would put the body: its origin, angle and
    /// centre bit for bit. The step already fitted its shapes' boxes around that place, so the snap
    /// would only set the start of the body's sweep, which a step without continuous collision
    /// sets anew before reading it (and <see cref="BeforeStep"/> catches up before one with).
    /// </summary>
    private bool LandedOnTarget()
    {
        Body.GetTransform(out var xf);
        if (!Same(xf.p.X, _driveTarget.X) || !Same(xf.p.Y, _driveTarget.Y) || !Same(Body.Rotation, _driveAngle)) return false;
        var local = Body.LocalCenter;
        var centre = nkast.Aether.Physics2D.Common.Transform.Multiply(ref local, ref xf);
        var now = Body.WorldCenter;
        return Same(now.X, centre.X) && Same(now.Y, centre.Y);
    }

    // Bit for bit: 0 and -0 are written differently.
    private static bool Same(float a, float b) => BitConverter.SingleToInt32Bits(a) == BitConverter.SingleToInt32Bits(b);

    private void Hold()
    {
        var p = Body.Position;
        var angle = Body.Rotation;
        if (Frozen(RigidbodyConstraints2D.FreezePositionX)) p.X = _heldPosition.X;
        if (Frozen(RigidbodyConstraints2D.FreezePositionY)) p.Y = _heldPosition.Y;
        if (Frozen(RigidbodyConstraints2D.FreezeRotation)) angle = _heldAngle;
        if (p != Body.Position || angle != Body.Rotation) Body.SetTransformIgnoreContacts(ref p, angle);
        ZeroFrozenVelocity();
    }

    public void Remove()
    {
        if (Removed) return;
        Removed = true;
        Owner.Transform.Moved -= _onMoved;
        foreach (var c in Colliders) c.ForgetShape();
        World.Aether.Remove(Body);
    }
}
