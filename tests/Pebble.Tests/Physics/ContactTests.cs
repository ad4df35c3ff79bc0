using System.Numerics;
using Pebble.Tests.Core;

namespace Pebble.Tests.Physics;

[Collection("App")]
public sealed class ContactTests : IDisposable
{
    private readonly TestApp _t = new();

    public ContactTests() => ContactLog.Reset();

    public void Dispose() => _t.Dispose();

    /// <summary>Runs after the physics in every fixed step and notes what had been delivered by then.</summary>
    private sealed class StepSpy(PhysicsWorld world) : IFixedStepSystem
    {
        public readonly List<(int Step, int Pending, int DeliveredBeforeDispatch)> Steps = new();
        public readonly List<int> DeliveredAfterDispatch = new();

        public void Step(float dt) => Steps.Add((Steps.Count + 1, world.PendingContactCount, ContactLog.Journal.Count));

        public void DispatchEvents() => DeliveredAfterDispatch.Add(ContactLog.Journal.Count);
    }

    /// <summary>A ball whose circle is on the ball itself or on a child object ("Skin").</summary>
    private static GameObject BallWithCollider(bool onChild)
    {
        if (!onChild) return PhysicsScene.Ball("Ball", new Vector2(0f, 3f));
        var plain = new GameObject("Ball");
        plain.Transform.Position = new Vector3(0f, 3f, 0f);
        plain.AddComponent<Rigidbody2D>();
        plain.AddComponent<ContactLog>();
        var skin = new GameObject("Skin");
        skin.AddComponent<CircleCollider2D>();
        skin.AddComponent<ContactLog>();
        skin.Transform.SetParent(plain.Transform, keepWorldPosition: false);
        return plain;
    }

    [Theory]
    [InlineData(false)]
    [InlineData(true)]
    public void A_solid_contact_reaches_both_sides_once_right_after_the_step_that_made_it(bool colliderOnChild)
    {
        var ball = BallWithCollider(colliderOnChild);
        var spy = new StepSpy(PhysicsWorld.Of(_t.App));
        _t.App.AddFixedStepSystem(spy);
        _t.Load("S", () => [ball, PhysicsScene.Platform("Floor", Vector2.Zero, new Vector2(10f, 1f))]);

        _t.Step(150);

        // The platform is told about the object that carries the ball's body; every receiving object of the ball's side hears of the platform.
        List<string> expected = colliderOnChild
            ? ["collision Ball Floor", "collision Floor Ball", "collision Skin Floor"]
            : ["collision Ball Floor", "collision Floor Ball"];
        Assert.Equal(expected, ContactLog.Of("collision"));
        Assert.Equal(expected.Count, ContactLog.Journal.Count);
        Assert.False(ContactLog.CalledInsideStep);

        var made = spy.Steps.Single(s => s.Pending > 0);
        Assert.Equal(0, made.DeliveredBeforeDispatch);
        Assert.Equal(expected.Count, spy.DeliveredAfterDispatch[made.Step - 1]);
        Assert.True(made.Step > 5, $"contact began at step {made.Step}, before the ball could have fallen");
    }

    [Theory]
    [InlineData("zone is the trigger")]
    [InlineData("ball carries a trigger child")]
    public void A_trigger_entry_reaches_both_sides_once_while_they_overlap(string setup)
    {
        var ball = PhysicsScene.Ball("Ball", new Vector2(0f, 4f));
        var floor = PhysicsScene.Platform("Floor", Vector2.Zero, new Vector2(10f, 1f));
        GameObject zone;
        List<string> expected;
        if (setup == "zone is the trigger")
        {
            zone = PhysicsScene.Zone("Zone", new Vector2(0f, 1.5f), new Vector2(4f, 2f));
            expected = ["trigger Ball Zone", "trigger Zone Ball"];
        }
        else
        {
            // A sensor ring on the ball reaches the floor and a solid marker beside where it lands.
            zone = PhysicsScene.Platform("Marker", new Vector2(1.2f, 0.75f), new Vector2(0.5f, 0.5f));
            var ring = new GameObject("Ring");
            var sensor = ring.AddComponent<CircleCollider2D>();
            sensor.Radius = 1f;
            sensor.IsTrigger = true;
            ring.AddComponent<ContactLog>();
            ring.Transform.SetParent(ball.Transform, keepWorldPosition: false);
            expected = ["trigger Ball Floor", "trigger Ball Marker", "trigger Floor Ring", "trigger Marker Ring", "trigger Ring Floor", "trigger Ring Marker"];
        }
        _t.Load("S", () => [ball, floor, zone]);

        _t.Step(300);

        Assert.Equal(expected, ContactLog.Of("trigger"));
        Assert.Equal(["collision Ball Floor", "collision Floor Ball"], ContactLog.Of("collision"));
    }

    [Fact]
    public void A_trigger_moved_by_its_transform_catches_a_resting_ball()
    {
        var ball = PhysicsScene.Ball("Ball", new Vector2(0f, 1.5f));
        var floor = PhysicsScene.Platform("Floor", Vector2.Zero, new Vector2(30f, 1f));
        var camera = PhysicsScene.Zone("Camera", new Vector2(-10f, 1f), new Vector2(2f, 2f));
        _t.Load("S", () => [ball, floor, camera]);
        _t.Step(200);
        Assert.True(ball.IsAsleep(), "the ball should have come to rest and slept");
        Assert.Empty(ContactLog.Of("trigger"));

        var mover = camera.AddComponent<Mover>();
        mover.PerStep = new Vector3(0.25f, 0f, 0f);
        mover.Steps = 40;
        _t.Step(60);

        Assert.Equal(0f, camera.Transform.Position.X, 1e-4f);
        Assert.Equal(["trigger Ball Camera", "trigger Camera Ball"], ContactLog.Of("trigger"));
    }

    [Fact]
    public void Destroying_the_ball_and_deactivating_a_pickup_inside_handlers_is_safe_and_nothing_hears_of_a_side_once_it_is_gone()
    {
        // The ball lands on two pickups at once; the first contact it hears about destroys it.
        var ball = PhysicsScene.Ball("Ball", new Vector2(0f, 3f));
        var late = ball.AddComponent<ContactLog>();
        ball.GetComponent<ContactLog>()!.Then = (self, _) => GameObject.DestroyImmediate(self.GameObject);
        var left = PhysicsScene.Platform("Left", new Vector2(-0.6f, 0f), new Vector2(1f, 1f));
        var right = PhysicsScene.Platform("Right", new Vector2(0.6f, 0f), new Vector2(1f, 1f));
        foreach (var pickup in new[] { left, right })
        {
            pickup.GetComponent<ContactLog>()!.Then = (self, _) => self.GameObject.SetActive(false);
            pickup.AddComponent<ContactLog>();
        }
        var world = PhysicsWorld.Of(_t.App);
        _t.Load("S", () => [ball, left, right]);
        _t.Step();
        var bodies = world.BodyCount;
        Assert.Empty(ContactLog.Journal);

        _t.Step(60);

        Assert.True(ball.IsDestroyed);
        // One line from the ball (its second log never runs). Both sides hear the contact that ended
        // the ball; the other pickup's contact came after the ball was gone, so that pickup hears nothing.
        var journal = ContactLog.Journal.ToList();
        var heard = Assert.Single(journal, l => l.StartsWith("collision Ball ", StringComparison.Ordinal));
        var first = heard["collision Ball ".Length..];
        Assert.Equal([$"collision {first} Ball"], journal.Where(l => l.EndsWith(" Ball", StringComparison.Ordinal)));
        Assert.DoesNotContain(_t.App.Log.Lines, l => l.Contains("failed", StringComparison.Ordinal));
        Assert.Equal(bodies - 1, world.BodyCount);
        Assert.False(late.IsActiveAndEnabled);

        // The pickup that switched itself off is out of the world: a second ball falls through where it was.
        var x = first == "Left" ? -0.6f : 0.6f;
        Assert.False((first == "Left" ? left : right).ActiveSelf);
        var second = PhysicsScene.Ball("Second", new Vector2(x, 3f));
        GameObject.Instantiate(second, new Vector3(x, 3f, 0f), 0f);
        ContactLog.Reset();
        _t.Step(60);
        Assert.Empty(ContactLog.Journal);
    }
}
