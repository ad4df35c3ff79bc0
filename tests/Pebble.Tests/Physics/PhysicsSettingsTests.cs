using System.Numerics;

namespace Pebble.Tests.Physics;

[Collection("App")]
public sealed class PhysicsSettingsTests
{
    [Fact]
    public void A_scene_sets_its_gravity_and_a_ball_falls_by_it()
    {
        using var t = new Core.TestApp();
        var settings = new GameObject("Physics");
        settings.AddComponent<PhysicsSettings>().Gravity = new Vector2(0f, -20f);
        var ball = new GameObject("Ball");
        ball.AddComponent<Rigidbody2D>();
        ball.AddComponent<CircleCollider2D>();
        t.Load("S", () => [settings, ball]);

        Assert.Equal(new Vector2(0f, -20f), PhysicsWorld.Of(t.App).Gravity);
        t.Step(50);
        // One second of free fall at 20 units/s² falls about 10 units (the fixed-step integration gives a bit more).
        Assert.InRange(ball.Transform.Position.Y, -10.5f, -9.5f);
        Assert.InRange(ball.GetComponent<Rigidbody2D>()!.Velocity.Y, -20.5f, -19.5f);
    }
}
