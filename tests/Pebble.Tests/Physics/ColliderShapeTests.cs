/*
 * Checks how colliders become physics shapes: which polygon outlines are refused or accepted, and
 * what happens when a collider changes or gains a rigidbody after it has been stepped. Most cases
 * drop a ball and read the shape from where the ball comes to rest, its centre being one radius
 * above the surface. Refused outlines are seen from the log, the empty fixture list and the lack
 * of contacts. A fresh TestApp per test case and a reset of the static contact log keep the cases
 * apart.
 */
using System.Numerics;
using Pebble.Tests.Core;

namespace Pebble.Tests.Physics;

[Collection("App")]
public sealed class ColliderShapeTests : IDisposable
{
    private readonly TestApp _t = new();

    public ColliderShapeTests() => ContactLog.Reset();

    public void Dispose() => _t.Dispose();

    /// <summary>
    /// The pentagram turns the same way at every corner, yet winds round twice, so a check on turn
    /// direction alone would accept it. The arrow notch and the bow tie do change direction.
    /// </summary>
    public static TheoryData<string, Vector2[]> RefusedOutlines => new()
    {
        { "two points", [new(0f, 0f), new(1f, 0f)] },
        { "no points", [] },
        { "all on a line", [new(0f, 0f), new(1f, 0f), new(2f, 0f)] },
        { "arrow notch", [new(-1f, -1f), new(0f, -0.2f), new(1f, -1f), new(0f, 1f)] },
        { "bow tie", [new(-1f, -1f), new(1f, 1f), new(1f, -1f), new(-1f, 1f)] },
        { "pentagram", [new(0f, 1f), new(0.59f, -0.81f), new(-0.95f, 0.31f), new(0.95f, 0.31f), new(-0.59f, -0.81f)] },
        { "repeated point", [new(0f, 0f), new(0f, 0f), new(1f, 0f), new(0f, 1f)] },
    };

    [Theory]
    [MemberData(nameof(RefusedOutlines))]
    public void A_polygon_that_is_not_convex_or_too_short_is_refused_with_one_line_and_no_shape(string _, Vector2[] points)
    {
        var go = new GameObject("Bad");
        var polygon = go.AddComponent<PolygonCollider2D>();
        polygon.Points = points;
        var ball = PhysicsScene.Ball("Ball", new Vector2(0f, 2f));
        _t.Load("S", () => [go, ball]);

        // In 60 steps the ball falls about 7 units, from 2 to below -5, right through where a
        // shape would be. It also shows that the message is logged once and not in every step.
        _t.Step(60);

        Assert.Single(_t.App.Log.Lines, l => l.Contains("PolygonCollider2D on 'Bad' has no shape", StringComparison.Ordinal));
        Assert.Empty(polygon.Fixtures);
        Assert.Empty(ContactLog.Journal);
    }

    /// <summary>
    /// Points on a straight edge are allowed as long as the whole outline has an area, unlike the
    /// refused row where all lie on one line.
    /// </summary>
    public static TheoryData<string, Vector2[], float> AcceptedOutlines => new()
    {
        { "square counter-clockwise", [new(-2f, -0.5f), new(2f, -0.5f), new(2f, 0.5f), new(-2f, 0.5f)], 0.5f },
        { "square clockwise", [new(-2f, -0.5f), new(-2f, 0.5f), new(2f, 0.5f), new(2f, -0.5f)], 0.5f },
        { "straight run of points", [new(-2f, -0.5f), new(0f, -0.5f), new(2f, -0.5f), new(2f, 0.5f), new(-2f, 0.5f)], 0.5f },
        { "twelve-sided dome", Dome(12), 1f },
    };

    /// <summary>
    /// Points along the upper half of an ellipse, from (2, 0) to (-2, 0); the closing edge is the
    /// flat base. Dividing by n - 1 puts the last point exactly on the base, so n must be at least
    /// 2.
    /// </summary>
    private static Vector2[] Dome(int n)
    {
        var points = new Vector2[n];
        for (var i = 0; i < n; i++)
        {
            var a = MathF.PI * i / (n - 1);
            points[i] = new Vector2(2f * MathF.Cos(a), MathF.Sin(a));
        }
        return points;
    }

    [Theory]
    [MemberData(nameof(AcceptedOutlines))]
    public void A_convex_polygon_in_either_winding_carries_a_ball_on_its_top(string _, Vector2[] points, float top)
    {
        var go = new GameObject("Good");
        go.AddComponent<PolygonCollider2D>().Points = points;
        var ball = PhysicsScene.Ball("Ball", new Vector2(0f, 3f));
        _t.Load("S", () => [go, ball]);

        _t.Step(250);

        // With 12 points the dome has no corner at its peak but a flat edge at y = 0.990, so the
        // ball rests near 1.49, within the tolerance of 1.5.
        Assert.Equal(top + 0.5f, ball.Transform.Position.Y, 0.03f);
        Assert.DoesNotContain(_t.App.Log.Lines, l => l.Contains("has no shape", StringComparison.Ordinal));
    }

    [Fact]
    public void A_collider_changed_after_its_first_step_is_rebuilt_with_the_new_size()
    {
        var floor = PhysicsScene.Platform("Floor", Vector2.Zero, new Vector2(10f, 1f));
        var ball = PhysicsScene.Ball("Ball", new Vector2(0f, 3f));
        _t.Load("S", () => [floor, ball]);
        _t.Step(200);
        Assert.Equal(1f, ball.Transform.Position.Y, 0.02f);

        floor.GetComponent<BoxCollider2D>()!.Size = new Vector2(10f, 3f);
        ball.GetComponent<CircleCollider2D>()!.Radius = 1f;
        // Lifted clear first, since at y = 1 the ball with its new radius would start inside the
        // taller floor.
        ball.Transform.Position = new Vector3(0f, 4f, 0f);
        _t.Step(200);

        // Floor top 1.5 plus radius 1. Had only the ball been rebuilt it would rest at 1.5, and
        // with only the floor at 2.
        Assert.Equal(2.5f, ball.Transform.Position.Y, 0.02f);
    }

    [Fact]
    public void Colliders_added_in_code_before_their_rigidbody_belong_to_it()
    {
        var floor = PhysicsScene.Platform("Floor", Vector2.Zero, new Vector2(10f, 1f));
        _t.Load("S", () => [floor]);
        _t.Step();

        var spawned = new GameObject("Spawned");
        spawned.Transform.Position = new Vector3(0f, 3f, 0f);
        var copy = _t.App.Instantiate(spawned);
        copy.AddComponent<CircleCollider2D>();
        _t.Step();
        // The collider has already been through a step without a rigidbody, so it must now pass to
        // the new body. If it stayed behind, the copy would not come to rest on the floor at 1.
        copy.AddComponent<Rigidbody2D>().Mass = 2f;
        _t.Step(200);

        Assert.Equal(1f, copy.Transform.Position.Y, 0.02f);
        Assert.Equal(2f, copy.Body().Body!.Body.Mass, 1e-4f);
    }
}
