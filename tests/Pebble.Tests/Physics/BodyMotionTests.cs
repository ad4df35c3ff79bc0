/*
 * Steps a TestApp with small scenes and checks where bodies end up and how fast they move:
 * falling, resting, being moved by code, frozen, kinematic, paused and deactivated. Tests build
 * their objects, hand them to Load, advance with Step and compare the result with values worked
 * out by hand. xunit creates a new instance for each test case, so each gets its own TestApp,
 * disposed afterwards. The contact log is static and outlives an instance, hence the reset in the
 * constructor; the "App" collection keeps its classes from running in parallel with each other.
 */
using System.Numerics;
using Pebble.Tests.Core;

namespace Pebble.Tests.Physics;

[Collection("App")]
public sealed class BodyMotionTests : IDisposable
{
    /// <summary>
    /// Seconds per fixed step, used in the expected values. It has to agree with the step TestApp
    /// runs, or the sums below no longer hold.
    /// </summary>
    private const float Dt = 0.02f;
    private readonly TestApp _t = new();

    public BodyMotionTests() => ContactLog.Reset();

    public void Dispose() => _t.Dispose();

    [Theory]
    [InlineData(1f)]
    [InlineData(2f)]
    [InlineData(0f)]
    [InlineData(-0.5f)]
    public void A_ball_falls_at_gravity_times_its_scale(float gravityScale)
    {
        var ball = PhysicsScene.Ball("Ball", new Vector2(0f, 5f));
        ball.Body().GravityScale = gravityScale;
        _t.Load("S", () => [ball]);

        _t.Step();

        // Velocity is updated first and the new velocity then moves the body. At scale 1 that
        // gives v = -0.1962 and y = 5 - 0.003924. Moving with the old velocity would leave y at 5,
        // well outside the tolerance. Scale -0.5 gives +0.0981, so the ball rises.
        var v = -9.81f * gravityScale * Dt;
        Assert.Equal(v, ball.Body().Velocity.Y, 1e-4f);
        Assert.Equal(5f + v * Dt, ball.Transform.Position.Y, 1e-4f);
        Assert.Equal(0f, ball.Transform.Position.X);
    }

    [Fact]
    public void A_ball_lands_on_a_static_box_and_comes_to_rest_on_its_top()
    {
        var ball = PhysicsScene.Ball("Ball", new Vector2(0f, 5f));
        _t.Load("S", () => [ball, PhysicsScene.Platform("Floor", Vector2.Zero, new Vector2(10f, 1f))]);

        _t.Step(20);
        // After 20 steps the ball has dropped about 0.82, to roughly 4.18. This shows that it
        // falls to the floor over time and is not simply placed there.
        Assert.True(ball.Transform.Position.Y > 2f, "still in the air after 0.4 s");
        _t.Step(200);

        // The floor is 1 high around y = 0, so its top is at 0.5, and the ball's radius of 0.5
        // puts its centre at 1.
        Assert.Equal(1f, ball.Transform.Position.Y, 0.02f);
        Assert.Equal(0f, ball.Transform.Position.X, 1e-4f);
        Assert.True(ball.Body().Velocity.Length() < 0.05f, $"still moving at {ball.Body().Velocity}");
    }

    /// <summary>
    /// The float is the height of the shape's top above the origin. The box is 1 high, scaled by 2,
    /// so half of it is 1. The circle's expected 1.5 is a radius of 0.5 times 3, so the larger axis
    /// scale sets the radius.
    /// </summary>
    public static TheoryData<string, float> Shapes => new()
    {
        { "box scaled 1x2", 1.0f },
        { "polygon scaled 4x1", 0.5f },
        { "edge with offset", 0.25f },
        { "circle scaled 1x3", 1.5f },
        { "box child of a turned parent", 0.5f },
    };

    [Theory]
    [MemberData(nameof(Shapes))]
    public void Static_shapes_are_built_at_their_object_with_its_scale(string shape, float top)
    {
        var ground = new GameObject("Ground");
        // The root object that gets loaded. It differs from ground only in the case where ground
        // has a parent.
        var holder = ground;
        switch (shape)
        {
            case "box scaled 1x2":
                ground.Transform.LocalScale = new Vector3(1f, 2f, 1f);
                ground.AddComponent<BoxCollider2D>().Size = new Vector2(6f, 1f);
                break;
            case "polygon scaled 4x1":
                ground.Transform.LocalScale = new Vector3(4f, 1f, 1f);
                ground.AddComponent<PolygonCollider2D>().Points = [new(-0.5f, -0.5f), new(-0.5f, 0.5f), new(0.5f, 0.5f), new(0.5f, -0.5f)];
                break;
            case "edge with offset":
                var edge = ground.AddComponent<EdgeCollider2D>();
                edge.Points = [new(-3f, 0f), new(3f, 0f)];
                edge.Offset = new Vector2(0f, 0.25f);
                break;
            case "circle scaled 1x3":
                ground.Transform.LocalScale = new Vector3(1f, 3f, 1f);
                ground.AddComponent<CircleCollider2D>();
                break;
            case "box child of a turned parent":
                var parent = new GameObject("Parent");
                parent.Transform.Rotation = 90f;
                ground.Transform.SetParent(parent.Transform, keepWorldPosition: true);
                // 90 from the parent and -90 here cancel out, so the 6 by 1 box lies flat with its
                // top at 0.5. If the parent's turn were ignored, the box would stand upright with
                // its top at 3.
                ground.Transform.LocalRotation = -90f;
                ground.AddComponent<BoxCollider2D>().Size = new Vector2(6f, 1f);
                holder = parent;
                break;
        }
        var ball = PhysicsScene.Ball("Ball", new Vector2(0f, 4f));
        _t.Load("S", () => [ball, holder]);

        _t.Step(250);

        Assert.Equal(top + 0.5f, ball.Transform.Position.Y, 0.02f);
    }

    public static TheoryData<string> Moves => new() { "translate while falling", "translate while asleep", "set position while asleep" };

    [Theory]
    [MemberData(nameof(Moves))]
    public void A_ball_moved_by_its_transform_keeps_falling_from_the_new_place(string move)
    {
        var ball = PhysicsScene.Ball("Ball", new Vector2(0f, 5f));
        _t.Load("S", () => [ball, PhysicsScene.Platform("Floor", Vector2.Zero, new Vector2(10f, 1f))]);
        // Ten steps leave the ball in mid-air, while 200 are enough for it to land and fall
        // asleep.
        _t.Step(move == "translate while falling" ? 10 : 200);
        if (move != "translate while falling") Assert.True(ball.IsAsleep(), "the resting ball should be asleep before the move");
        var before = ball.Position2();
        // Read just before the move, because the move must not change it: about -1.96 when falling
        // and near 0 when asleep.
        var velocity = ball.Body().Velocity;

        // Position is absolute and Translate is relative, so adding before makes both aim at the
        // same place, 3 right and 4 up.
        if (move == "set position while asleep") ball.Transform.Position = new Vector3(before + new Vector2(3f, 4f), 0f);
        else ball.Transform.Translate(new Vector3(3f, 4f, 0f));
        _t.Step();

        // One step of gravity on top of the velocity kept from before the move. From rest this is
        // -0.1962, which also shows that a sleeping body wakes in the very next step.
        var expectedV = velocity.Y - 9.81f * Dt;
        Assert.Equal(before.X + 3f, ball.Transform.Position.X, 1e-3f);
        Assert.Equal(before.Y + 4f + expectedV * Dt, ball.Transform.Position.Y, 1e-3f);
        _t.Step(10);
        // Even from rest, 11 steps drop the ball about 0.26 and bring it to about -2.16, so both
        // limits are met unless the body hangs or falls asleep again.
        Assert.True(ball.Transform.Position.Y < before.Y + 4f - 0.2f, $"ball hangs at {ball.Transform.Position}");
        Assert.True(ball.Body().Velocity.Y < -1.5f, $"ball falls at only {ball.Body().Velocity}");
    }

    [Fact]
    public void A_rotate_by_game_code_turns_the_body_and_the_turned_shape_collides()
    {
        // A plank turned 90 degrees by code is tall: a ball dropped onto it stops at its top end.
        var plank = new GameObject("Plank");
        plank.Transform.Position = new Vector3(0f, 0f, 0f);
        plank.AddComponent<BoxCollider2D>().Size = new Vector2(4f, 0.5f);
        var ball = PhysicsScene.Ball("Ball", new Vector2(0f, 6f));
        _t.Load("S", () => [ball, plank]);
        _t.Step();

        // Done after a step, so the turn has to reach a shape that is already in the world.
        // Upright, the plank is 4 tall with its top at 2, and the ball rests at 2.5; unturned it
        // would rest at 0.75.
        plank.Transform.Rotate(90f);
        _t.Step(250);

        Assert.Equal(2.5f, ball.Transform.Position.Y, 0.02f);
    }

    public static TheoryData<RigidbodyConstraints2D> Freezes => new()
    {
        RigidbodyConstraints2D.FreezePositionX,
        RigidbodyConstraints2D.FreezePositionY,
        RigidbodyConstraints2D.FreezeRotation,
        RigidbodyConstraints2D.FreezePosition,
        RigidbodyConstraints2D.FreezeAll,
    };

    [Theory]
    [MemberData(nameof(Freezes))]
    public void Frozen_axes_stay_where_they_were_when_frozen_and_the_others_move(RigidbodyConstraints2D freeze)
    {
        var ball = PhysicsScene.Ball("Ball", new Vector2(0f, 5f));
        _t.Load("S", () => [ball]);
        var rb = ball.Body();
        _t.Step(5);
        // Motion is given on both axes and in rotation before the freeze, so the freeze has to
        // stop a moving body and not just keep a still one in place.
        rb.Velocity = new Vector2(3f, 4f);
        rb.AngularVelocity = 90f;
        var held = ball.Position2();
        var heldAngle = ball.Transform.Rotation;

        rb.Constraints = freeze;
        // 20 steps are 0.4 s. A free x moves 3 * 0.4 = 1.2, a free angle turns 90 * 0.4 = 36
        // degrees, and a free y rises about 1.6 - 0.82 = 0.78. The limits of 1, 30 and 0.5 lie
        // just below these.
        _t.Step(20);

        var p = ball.Position2();
        bool x = freeze.HasFlag(RigidbodyConstraints2D.FreezePositionX), y = freeze.HasFlag(RigidbodyConstraints2D.FreezePositionY);
        bool r = freeze.HasFlag(RigidbodyConstraints2D.FreezeRotation);
        // Compared without a tolerance: a frozen axis may not drift even by a rounding error.
        if (x) { Assert.Equal(held.X, p.X); Assert.Equal(0f, rb.Velocity.X); }
        else Assert.True(p.X > held.X + 1f, $"x did not move: {p.X}");
        if (y) { Assert.Equal(held.Y, p.Y); Assert.Equal(0f, rb.Velocity.Y); }
        else Assert.NotEqual(held.Y, p.Y, 0.5f);
        if (r) { Assert.Equal(heldAngle, ball.Transform.Rotation, 1e-3f); Assert.Equal(0f, rb.AngularVelocity); }
        else Assert.True(ball.Transform.Rotation > heldAngle + 30f, $"did not turn: {ball.Transform.Rotation}");
    }

    [Fact]
    public void A_frozen_ball_moved_by_game_code_is_held_at_its_new_place()
    {
        var ball = PhysicsScene.Ball("Ball", new Vector2(0f, 5f));
        _t.Load("S", () => [ball]);
        ball.Body().Constraints = RigidbodyConstraints2D.FreezeAll;
        _t.Step(3);

        ball.Transform.Translate(new Vector3(2f, -1f, 0f));
        _t.Step(10);

        // Frozen at (0, 5) and then moved by (2, -1), the ball must stay at exactly (2, 4),
        // neither falling nor returning to its old place.
        Assert.Equal(new Vector2(2f, 4f), ball.Position2());
    }

    [Fact]
    public void A_kinematic_body_moved_by_its_transform_pushes_a_ball_and_ends_where_code_put_it()
    {
        // The floor's top is at y = 0, so the ball at 0.5 and the 1.5 high pusher at 0.75 both
        // start standing on it.
        var floor = PhysicsScene.Platform("Floor", new Vector2(0f, -0.5f), new Vector2(40f, 1f));
        var ball = PhysicsScene.Ball("Ball", new Vector2(2f, 0.5f));
        var pusher = new GameObject("Pusher");
        pusher.Transform.Position = new Vector3(0f, 0.75f, 0f);
        pusher.AddComponent<Rigidbody2D>().BodyType = RigidbodyType2D.Kinematic;
        pusher.AddComponent<BoxCollider2D>().Size = new Vector2(1f, 1.5f);
        var mover = pusher.AddComponent<Mover>();
        mover.PerStep = new Vector3(0.1f, 0f, 0f);
        mover.Steps = 60;
        _t.Load("S", () => [floor, ball, pusher]);
        // The mover acts for 60 steps. The other 20 show that the pusher stays put and its
        // velocity returns to zero once the moves end.
        _t.Step(80);

        var expected = 0f;
        // Summed in a loop, since adding 0.1f sixty times rounds differently from one
        // multiplication and the comparison below is exact.
        for (var i = 0; i < 60; i++) expected += 0.1f;
        Assert.Equal(expected, pusher.Transform.Position.X);
        Assert.Equal(0.75f, pusher.Transform.Position.Y);
        // Pushed ahead of the pusher's front face (x = 6.5), not left behind or passed through.
        Assert.True(ball.Transform.Position.X >= expected + 0.5f + 0.5f - 0.05f, $"ball at {ball.Transform.Position}, pusher at {expected}");
        Assert.Equal(0, pusher.Body().Velocity.Length());
    }

    [Fact]
    public void Time_scale_zero_runs_no_steps_so_bodies_do_not_move()
    {
        var ball = PhysicsScene.Ball("Ball", new Vector2(0f, 5f));
        _t.Load("S", () => [ball]);
        _t.Step(5);
        var at = ball.Position2();
        var velocity = ball.Body().Velocity;

        _t.App.Time.TimeScale = 0f;
        _t.Step(50);
        // Exact equality on position and velocity: the pause may neither move the body nor lose
        // its speed.
        Assert.Equal(at, ball.Position2());
        Assert.Equal(velocity, ball.Body().Velocity);

        _t.App.Time.TimeScale = 1f;
        _t.Step();
        Assert.True(ball.Transform.Position.Y < at.Y, "the ball should fall again once time runs");
    }

    [Theory]
    [InlineData(RigidbodyType2D.Dynamic)]
    [InlineData(RigidbodyType2D.Kinematic)]
    public void Velocity_set_before_the_first_step_reads_back_and_carries_the_body_every_step(RigidbodyType2D type)
    {
        var ball = PhysicsScene.Ball("Ball", new Vector2(0f, 5f));
        ball.Body().BodyType = type;
        ball.Body().GravityScale = 0f;
        ball.Body().Velocity = new Vector2(2f, 0f);
        // Velocity is read back both before and after the load, so a value set ahead of the scene
        // must survive the body joining the world.
        Assert.Equal(new Vector2(2f, 0f), ball.Body().Velocity);
        _t.Load("S", () => [ball]);
        Assert.Equal(new Vector2(2f, 0f), ball.Body().Velocity);

        for (var i = 1; i <= 10; i++)
        {
            _t.Step();
            // 2 units per second times 0.02 s is 0.04 per step. Checking after every step catches
            // a velocity that is applied once and then lost. With gravity scale 0, both body types
            // give the same numbers.
            Assert.Equal(0.04f * i, ball.Transform.Position.X, 1e-4f);
        }
        Assert.Equal(5f, ball.Transform.Position.Y);
    }

    [Fact]
    public void A_deactivated_body_takes_no_part_and_comes_back_at_its_transforms_current_place()
    {
        var ball = PhysicsScene.Ball("Ball", new Vector2(0f, 5f));
        var floor = PhysicsScene.Platform("Floor", Vector2.Zero, new Vector2(10f, 1f));
        _t.Load("S", () => [ball, floor]);
        _t.Step(200);
        Assert.Equal(1f, ball.Transform.Position.Y, 0.02f);

        // A deactivated platform lets the ball through; the deactivated ball neither falls nor collides.
        floor.SetActive(false);
        // The ball has come to rest, so losing its support has to wake it. Five steps drop it
        // about 0.06, to 0.94, which is below the limit of 0.99.
        _t.Step(5);
        Assert.True(ball.Transform.Position.Y < 0.99f, $"ball still on a deactivated floor at {ball.Transform.Position}");
        ball.SetActive(false);
        var hidden = ball.Position2();
        _t.Step(10);
        Assert.Equal(hidden, ball.Position2());

        floor.SetActive(true);
        // Moved while inactive, so the body must take its place from the transform when it comes
        // back, not from where it was switched off. x = 4 is still above the floor, which ends at
        // 5.
        ball.Transform.Position = new Vector3(4f, 3f, 0f);
        ball.SetActive(true);
        _t.Step(200);
        Assert.Equal(4f, ball.Transform.Position.X, 1e-3f);
        Assert.Equal(1f, ball.Transform.Position.Y, 0.02f);
    }
}
