/*
 * Checks two promises of the physics step: the same scene always ends in the same bits, and
 * stepping allocates no managed memory. The first test builds one busy level in separate apps
 * through Run, which steps it and reduces the final transforms to a hash and a distance travelled.
 * The second bypasses the app's own stepping and drives the physics world directly, so that only
 * the world's calls fall between its two allocation readings.
 */
using System.Numerics;
using Pebble.Tests.Core;

namespace Pebble.Tests.Physics;

/// <summary>
/// Classes in the same xUnit collection do not run in parallel, which matters because App.Current
/// and the ContactLog journal are static and shared between tests.
/// </summary>
[Collection("App")]
public sealed class DeterminismTests
{
    /// <summary>Bouncing balls on a slope, a polygon, a chain and a turning kinematic paddle.</summary>
    private static List<GameObject> Level()
    {
        var objects = new List<GameObject>();
        for (var i = 0; i < 6; i++)
        {
            // Each ball gets its own place, height and size, so they land at different moments:
            // Ball0 starts at (-2.5, 6) with radius 0.3, Ball5 at (2, 9.5) with radius 0.45.
            var ball = PhysicsScene.Ball($"Ball{i}", new Vector2(-2.5f + i * 0.9f, 6f + i * 0.7f), 0.3f + 0.03f * i);
            ball.GetComponent<CircleCollider2D>()!.Bounciness = 0.6f;
            // Balls 0, 2 and 4 are bullets and the others are not, so both kinds of collision
            // handling take part in the hash.
            ball.Body().IsBullet = i % 2 == 0;
            objects.Add(ball);
        }
        var slope = PhysicsScene.Platform("Slope", new Vector2(-1f, 2f), new Vector2(5f, 0.4f));
        slope.Transform.Rotation = -15f;
        objects.Add(slope);
        var wedge = new GameObject("Wedge");
        wedge.Transform.Position = new Vector3(2.5f, 0.5f, 0f);
        wedge.AddComponent<PolygonCollider2D>().Points = [new(-1f, 0f), new(1f, 0f), new(0f, 1.2f)];
        objects.Add(wedge);
        var ground = new GameObject("Ground");
        ground.AddComponent<EdgeCollider2D>().Points = [new(-6f, 3f), new(-5f, -1f), new(5f, -1f), new(6f, 3f)];
        objects.Add(ground);
        var paddle = new GameObject("Paddle");
        paddle.Transform.Position = new Vector3(0f, -0.5f, 0f);
        paddle.AddComponent<Rigidbody2D>().BodyType = RigidbodyType2D.Kinematic;
        paddle.AddComponent<BoxCollider2D>().Size = new Vector2(2f, 0.2f);
        paddle.AddComponent<Mover>().PerStep = new Vector3(0.005f, 0f, 0f);
        objects.Add(paddle);
        return objects;
    }

    /// <summary>
    /// Builds everything anew on each call, so two runs share no objects. The distance is the sum
    /// of straight lines from start to end, not of the paths taken, and objects that stay put add
    /// nothing.
    /// </summary>
    private static (ulong Hash, float Travelled) Run(int steps)
    {
        using var t = new TestApp();
        List<GameObject> level = [];
        t.Load("Level", () => level = Level());
        var start = level.Select(o => o.Position2()).ToArray();
        t.Step(steps);
        var hash = 14695981039346656037UL;
        var travelled = 0f;
        for (var i = 0; i < level.Count; i++)
        {
            var tr = level[i].Transform;
            // Hashing raw float bits instead of rounded values makes a difference in the last bit
            // count. Each value is mixed into the running hash, so the order of objects and fields
            // matters too; the multiplication is meant to wrap.
            foreach (var f in new[] { tr.Position.X, tr.Position.Y, tr.Rotation })
                hash = (hash ^ (uint)BitConverter.SingleToInt32Bits(f)) * 1099511628211UL;
            travelled += Vector2.Distance(start[i], level[i].Position2());
        }
        return (hash, travelled);
    }

    [Fact]
    public void The_same_scene_gives_bit_identical_positions_after_500_steps_in_two_fresh_apps()
    {
        var first = Run(500);
        var second = Run(500);

        // The paddle alone contributes only about 2.5 units (500 steps of 0.005), so passing 10
        // requires the balls to have moved as well.
        Assert.True(first.Travelled > 10f, $"the level barely moved ({first.Travelled}), so equal hashes would prove nothing");
        Assert.Equal(first.Hash, second.Hash);
        // One step fewer must change the hash, which shows that it really follows the motion.
        Assert.NotEqual(first.Hash, Run(499).Hash);
    }

    [Fact]
    public void Steps_that_push_drive_hold_and_write_back_bodies_allocate_nothing()
    {
        // Aether itself allocates a little for every touching contact of an awake body, so this
        // scene keeps its bodies apart and checks what the engine adds around the library.
        using var t = new TestApp();
        var falling = PhysicsScene.Ball("Falling", new Vector2(-20f, 500f));
        var scaled = PhysicsScene.Ball("Scaled", new Vector2(-10f, 500f));
        scaled.Body().GravityScale = 0.5f;
        var frozen = PhysicsScene.Ball("Frozen", new Vector2(0f, 500f));
        frozen.Body().Constraints = RigidbodyConstraints2D.FreezePositionX | RigidbodyConstraints2D.FreezeRotation;
        // The sideways velocity gives the frozen X axis something to resist; the final check
        // expects X to be exactly 0, not merely close.
        frozen.Body().Velocity = new Vector2(3f, 0f);
        var pushed = PhysicsScene.Ball("Pushed", new Vector2(10f, 500f));
        var kinematic = new GameObject("Kinematic");
        kinematic.Transform.Position = new Vector3(20f, 0f, 0f);
        kinematic.AddComponent<Rigidbody2D>().BodyType = RigidbodyType2D.Kinematic;
        kinematic.AddComponent<BoxCollider2D>();
        var camera = PhysicsScene.Zone("Camera", new Vector2(30f, 0f), new Vector2(2f, 2f));
        t.Load("S", () => [falling, scaled, frozen, pushed, kinematic, camera]);
        var world = PhysicsWorld.Of(t.App);

        var allocated = 0L;
        for (var i = 0; i < 400; i++)
        {
            pushed.Transform.Translate(new Vector3(0.01f, 0f, 0f));
            kinematic.Transform.Translate(new Vector3(0f, 0.01f, 0f));
            kinematic.Transform.Rotate(1f);
            camera.Transform.Translate(new Vector3(0f, 0.01f, 0f));
            // Read after the transforms have been moved, so whatever those calls allocate is not
            // charged to the step.
            var before = GC.GetAllocatedBytesForCurrentThread();
            world.Step(0.02f);
            world.DispatchEvents();
            // The first 200 rounds are warm-up, where one-time costs such as growing buffers may
            // still occur; only rounds 200 to 399 must be free of allocation.
            if (i >= 200) allocated += GC.GetAllocatedBytesForCurrentThread() - before;
        }

        // Guards against a pass in which nothing happened. Pushed starts at 10 and gains 400 ×
        // 0.01, ending near 14; the bound of 13.9 leaves room for float rounding.
        Assert.True(falling.Transform.Position.Y < 400f && pushed.Transform.Position.X > 13.9f, "the bodies should have moved");
        Assert.Equal(0f, frozen.Transform.Position.X);
        Assert.Equal(0, allocated);
    }
}
