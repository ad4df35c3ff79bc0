using System.Runtime.CompilerServices;
using nkast.Aether.Physics2D.Collision;
using nkast.Aether.Physics2D.Dynamics;
using nkast.Aether.Physics2D.Dynamics.Contacts;
using AVector2 = nkast.Aether.Physics2D.Common.Vector2;
using NVector2 = System.Numerics.Vector2;

namespace Pebble;

/// <summary>
/// The 2D physics of an application, on Aether.Physics2D: one per application, stepped in every fixed step.
/// </summary>
/// <remarks>
/// <see cref="Step"/> first builds the shapes of new or changed colliders, turns bodies on and off
/// with their objects, and brings transforms that game code moved since the last step into their
/// bodies (dynamic and static bodies jump there; kinematic bodies travel there over the step, so
/// they push what they meet). Then it steps the simulation and writes every awake dynamic and
/// kinematic body back into its transform. No game code runs inside: contacts are only collected,
/// and <see cref="DispatchEvents"/> delivers each new one once, in the order the step found them.
/// Transforms carry degrees about z; z itself plays no part.
/// </remarks>
public sealed class PhysicsWorld : IFixedStepSystem
{
    private static readonly ConditionalWeakTable<App, PhysicsWorld> Worlds = new();

    private readonly App _app;
    private readonly List<PhysicsBody> _bodies = new();
    // The bodies of rigidbodies: only they are simulated, held or written back. Static bodies of
    // plain colliders (most of a level) are left alone unless game code moves them.
    private readonly List<PhysicsBody> _rigidBodies = new();
    private readonly List<PhysicsBody> _moved = new();
    private readonly List<Collider2D> _pending = new();
    private readonly List<PhysicsContact> _contacts = new();
    private readonly List<Component> _receivers = new();
    private readonly List<Collider2D> _colliderScratch = new();
    private readonly QueryReportFixtureDelegate _wakeDynamic;
    private AVector2 _gravity = new(0f, -9.81f);
    private int _syncedVersion = -1;
    // Bodies attached or removed since the last pass that turned bodies on and off.
    private bool _bodiesChanged;

    private PhysicsWorld(App app)
    {
        _app = app;
        Aether = new World(_gravity);
        // Collisions are solved on one thread so that runs repeat bit for bit.
        Aether.ContactManager.CollideMultithreadThreshold = int.MaxValue;
        Aether.ContactManager.VelocityConstraintsMultithreadThreshold = int.MaxValue;
        Aether.ContactManager.PositionConstraintsMultithreadThreshold = int.MaxValue;
        Aether.ContactManager.BeginContact += OnBeginContact;
        _wakeDynamic = WakeDynamic;
        PhysicsAhead.Run();
    }

    /// <summary>The physics of an application, created and added to its fixed-step systems on first use.</summary>
    public static PhysicsWorld Of(App app) => Worlds.GetValue(app, static a =>
    {
        var world = new PhysicsWorld(a);
        a.AddFixedStepSystem(world);
        return world;
    });

    /// <summary>World units per second squared.</summary>
    public NVector2 Gravity
    {
        get => PhysicsMath.ToNumerics(_gravity);
        set
        {
            _gravity = PhysicsMath.ToAether(value);
            Aether.Gravity = _gravity;
        }
    }

    internal World Aether { get; }

    /// <summary>Set while bodies are written into transforms, so those writes are not taken for game-code moves.</summary>
    internal bool WritingBack { get; private set; }

    /// <summary>Bodies in the world (one per rigidbody, one per object with colliders but no rigidbody).</summary>
    public int BodyCount => _bodies.Count;

    /// <summary>Bodies the last step simulated: enabled, not static and awake.</summary>
    public int AwakeBodyCount
    {
        get
        {
            var n = 0;
            for (var i = 0; i < _bodies.Count; i++)
            {
                var b = _bodies[i].Body;
                if (b.Enabled && b.Awake && b.BodyType != nkast.Aether.Physics2D.Dynamics.BodyType.Static) n++;
            }
            return n;
        }
    }

    /// <summary>Touching shape pairs at the end of the last step.</summary>
    public int TouchingContactCount
    {
        get
        {
            var n = 0;
            foreach (var c in Aether.ContactList)
                if (c.IsTouching) n++;
            return n;
        }
    }

    /// <summary>Contacts the last step found that are not delivered yet, for tests.</summary>
    internal int PendingContactCount => _contacts.Count;

    /// <summary>
    /// Whether fast bodies are swept between steps so they cannot pass through thin static shapes.
    /// The sweep's cost grows faster than the number of touching bodies, so a scene whose bodies are
    /// large next to one step's travel can turn it off.
    /// </summary>
    public bool ContinuousCollision { get; set; } = true;

    public void Step(float dt)
    {
        // Aether keeps this switch process-wide; each world sets its own before it steps.
        nkast.Aether.Physics2D.Settings.ContinuousPhysics = ContinuousCollision;
        AttachPending();
        // Bodies turn on and off only when objects or components did: a steady scene skips the pass.
        if (_bodiesChanged || _syncedVersion != TreeVersion.Value)
        {
            for (var i = 0; i < _bodies.Count; i++) _bodies[i].SyncActive();
            _syncedVersion = TreeVersion.Value;
            _bodiesChanged = false;
        }
        for (var i = 0; i < _moved.Count; i++) _moved[i].PushTransform(dt);
        _moved.Clear();
        for (var i = 0; i < _rigidBodies.Count; i++) _rigidBodies[i].BeforeStep(_gravity, ContinuousCollision);

        Aether.Step(dt);

        WritingBack = true;
        try
        {
            for (var i = 0; i < _rigidBodies.Count; i++) _rigidBodies[i].AfterStep(ContinuousCollision);
        }
        finally
        {
            WritingBack = false;
        }
    }

    public void DispatchEvents()
    {
        // Handlers cannot add contacts (no step runs meanwhile), so the count is fixed.
        var n = _contacts.Count;
        for (var i = 0; i < n; i++)
        {
            var k = _contacts[i];
            // A handler of an earlier contact may have switched a side off or destroyed it (a ball
            // that burst on the first of two spikes): it is no longer there to be touched. Both sides
            // of one contact still hear it, even if the first to hear it goes away.
            if (!k.A.WantsShape || !k.B.WantsShape) continue;
            Deliver(k.A, k.BodyA, k.B, k.BodyB, k.IsTrigger);
            Deliver(k.B, k.BodyB, k.A, k.BodyA, k.IsTrigger);
        }
        _contacts.Clear();
    }

    // ---- contacts ----

    private bool OnBeginContact(Contact contact)
    {
        var fa = contact.FixtureA;
        var fb = contact.FixtureB;
        if (fa.Tag is Collider2D a && fb.Tag is Collider2D b && fa.Body.Tag is PhysicsBody ba && fb.Body.Tag is PhysicsBody bb)
            _contacts.Add(new PhysicsContact(a, ba, b, bb, fa.IsSensor || fb.IsSensor));
        return true;
    }

    private void Deliver(Collider2D self, PhysicsBody selfBody, Collider2D other, PhysicsBody otherBody, bool trigger)
    {
        var otherObject = trigger ? other.GameObject : otherBody.Owner;
        DeliverTo(self.GameObject, self, otherObject, trigger, otherBody);
        if (selfBody.Owner != self.GameObject) DeliverTo(selfBody.Owner, self, otherObject, trigger, otherBody);
    }

    private void DeliverTo(GameObject receiver, Collider2D self, GameObject otherObject, bool trigger, PhysicsBody otherBody)
    {
        _receivers.Clear();
        _receivers.AddRange(receiver.Components);
        foreach (var c in _receivers)
        {
            // An earlier handler may have destroyed or switched off this side.
            if (!self.WantsShape || receiver.IsDestroyed || !receiver.ActiveInHierarchy) break;
            if (!c.IsActiveAndEnabled) continue;
            // Most components (renderers, bodies, colliders) do not listen: no call, no event object.
            if (trigger ? !c.Info.HasTrigger : !c.Info.HasCollision) continue;
            try
            {
                if (trigger) c.OnTrigger(otherObject);
                else c.OnCollision(otherBody.Collision);
            }
            catch (Exception e)
            {
                _app.Log.Write($"{c.GetType().Name} on '{receiver.Path}' failed: {e}");
            }
        }
        _receivers.Clear();
    }

    private bool WakeDynamic(Fixture f)
    {
        if (f.Body.BodyType == BodyType.Dynamic && !f.Body.Awake) f.Body.Awake = true;
        return true;
    }

    /// <summary>A static body that jumped does not wake what it now overlaps on its own; a sleeping ball would miss it.</summary>
    internal void WakeAround(Body body)
    {
        if (!body.Enabled) return;
        body.GetTransform(out var xf);
        var fixtures = body.FixtureList;
        for (var i = 0; i < fixtures.Count; i++)
        {
            var shape = fixtures[i].Shape;
            for (var child = 0; child < shape.ChildCount; child++)
            {
                shape.ComputeAABB(out AABB box, ref xf, child);
                Aether.QueryAABB(_wakeDynamic, ref box);
            }
        }
    }

    // ---- bodies and colliders ----

    internal void QueueMoved(PhysicsBody body) => _moved.Add(body);

    internal void Register(Rigidbody2D rb)
    {
        if (rb.Body is not null) return;
        var body = new PhysicsBody(this, rb.GameObject, rb);
        rb.Body = body;
        _bodies.Add(body);
        _rigidBodies.Add(body);
        _bodiesChanged = true;
        // Colliders below that belonged to a static body or a rigidbody further up now belong here.
        _colliderScratch.Clear();
        rb.GameObject.GetComponentsInChildren(_colliderScratch);
        foreach (var c in _colliderScratch)
        {
            if (c.Body is { } old && old != body && NearestRigidbody(c) == rb)
            {
                Detach(c);
                Queue(c);
            }
        }
        _colliderScratch.Clear();
    }

    internal void Unregister(Rigidbody2D rb)
    {
        if (rb.Body is not { } body) return;
        rb.Body = null;
        _bodies.Remove(body);
        _rigidBodies.Remove(body);
        body.Remove();
        _bodiesChanged = true;
        foreach (var c in body.Colliders)
        {
            c.Body = null;
            if (!c.IsDestroyed) Queue(c);
        }
        body.Colliders.Clear();
    }

    internal void Register(Collider2D c) => Queue(c);

    internal void Unregister(Collider2D c)
    {
        if (c.Body is not null) Detach(c);
    }

    internal void MarkShapeChanged(Collider2D c) => Queue(c);

    private void Queue(Collider2D c)
    {
        if (c.PendingAttach) return;
        c.PendingAttach = true;
        _pending.Add(c);
    }

    private void Detach(Collider2D c)
    {
        var body = c.Body!;
        c.RemoveShape();
        c.Body = null;
        body.Colliders.Remove(c);
        _bodiesChanged = true;
        if (body.Rigidbody is null && body.Colliders.Count == 0)
        {
            _bodies.Remove(body);
            body.Remove();
        }
        else body.ApplyMass();
    }

    private void AttachPending()
    {
        if (_pending.Count == 0) return;
        _bodiesChanged = true;
        for (var i = 0; i < _pending.Count; i++)
        {
            var c = _pending[i];
            c.PendingAttach = false;
            if (c.IsDestroyed) continue;
            var rb = NearestRigidbody(c);
            var body = c.Body;
            if (body is not null && body.Rigidbody != rb)
            {
                Detach(c);
                body = null;
            }
            if (body is null)
            {
                body = rb?.Body ?? AddStaticBody(c.GameObject);
                c.Body = body;
                body.Colliders.Add(c);
            }
            if (c.WantsShape) c.BuildShape(body.Body, body.Owner.Transform);
            else c.RemoveShape();
            body.ApplyMass();
        }
        _pending.Clear();
    }

    private PhysicsBody AddStaticBody(GameObject owner)
    {
        var body = new PhysicsBody(this, owner, null);
        _bodies.Add(body);
        _bodiesChanged = true;
        return body;
    }

    private static Rigidbody2D? NearestRigidbody(Collider2D c)
    {
        for (var t = c.Transform; t is not null; t = t.Parent)
            if (t.GameObject.GetComponent<Rigidbody2D>() is { Body: not null } rb) return rb;
        return null;
    }
}
