/*
 * Follows a ball from its rest to its death at the camera's edge, and checks that another trigger
 * leaves it alone. Death comes in two stages: at once the ball's renderer goes off, the camera
 * script stops, the burst appears and the diamonds are paid; half a second later the ball object
 * is switched off and the defeat panel opens. The tests read the stages from the renderer, the
 * store and the panels.
 */
using Pebble;

namespace Quillo.Tests.play;

/// <summary>
/// A ball left lying still is caught by the creeping camera's top edge: it bursts in its own colour
/// and vanishes at once, the diamonds of the attempt go to the wallet, and the defeat panel opens
/// half a second later.
/// </summary>
[Collection("App")]
public sealed class CameraDeathTests : IDisposable
{
    private readonly PlayFixture _f = new();

    public void Dispose() => _f.Dispose();

    /// <summary>
    /// The renderer tells the first stage of death, since the ball object stays active until the
    /// panel opens.
    /// </summary>
    private SpriteRenderer BallLook => _f.Ball.GetComponent<SpriteRenderer>()!;

    [Fact]
    public void The_camera_edge_kills_a_resting_ball_and_the_defeat_panel_follows_half_a_second_later()
    {
        _f.StartOn(Layout.Level(1).Mission(m => (m.diamond, m.diamondNumber) = (true, 3)).With("Prefab/Blocks/Platform6", 0, -3), ball: 2, wallet: 40);
        _f.CloseBriefing();
        // The attempt's 5 diamonds join the wallet's 40 to make the 45 expected below.
        _f.Store.SetInt("LevelDiamond", 5);
        _f.Seconds(1f);
        // A short touch is needed because the camera does not creep before the first one; letting
        // go lets the ball come to rest.
        _f.Hold(-1);
        _f.Step(2);
        _f.Release();

        Assert.True(_f.StepUntil(() => !BallLook.Enabled, 20f), "the camera never reached the ball");

        Assert.Equal(1, _f.Game.Heard().Count(c => c == "Audio/playerDead"));
        Assert.False(_f.Camera.GetComponent<cameraMovement>()!.Enabled);
        Assert.Equal(45, _f.Store.GetInt("DiamondScore"));
        var burst = _f.Game.Host.Find("BreakParticle") ?? throw new Xunit.Sdk.XunitException("no burst");
        // Index 2 is the ball chosen at the start, so the burst takes its colour from the selected
        // ball.
        Assert.Equal(_f.Player.particleColor[2], burst.GetComponent<ParticleEmitter>()!.StartColor);
        Assert.True(_f.Ball.ActiveSelf);
        Assert.True(_f.Player.inputEnable, "dying does not lock the input");
        Assert.False(_f.Shown("Canvas/DefeatPanel"));
        var cameraStopped = _f.Camera.Transform.Position;

        var waited = _f.SecondsUntil(() => _f.Shown("Canvas/DefeatPanel"), 2f);

        // The panel can only open on a frame, so up to one frame more than half a second is
        // allowed, with a small margin for rounding.
        Assert.InRange(waited, 0.5 - 1e-4, 0.5 + PlayFixture.FrameTime + 1e-4);
        Assert.False(_f.Ball.ActiveSelf);
        Assert.False(_f.Shown("Canvas/VictoryPanel"));
        _f.Seconds(2f);
        Assert.Equal(cameraStopped, _f.Camera.Transform.Position);
        // Read again after two more seconds, to show that the diamonds were paid once only.
        Assert.Equal(45, _f.Store.GetInt("DiamondScore"));
        Assert.Empty(_f.Failures);
    }

    [Fact]
    public void Only_the_camera_kills_other_triggers_do_nothing()
    {
        _f.StartOn(Layout.Level(1).Mission(m => (m.diamond, m.diamondNumber) = (true, 3)), wallet: 40);
        _f.CloseBriefing();
        _f.Store.SetInt("LevelDiamond", 5);
        var zone = _f.Place("Prefab/Pickups/Diamond", 0f, -1.6f);
        // Without its tag the pickup is just a trigger in the ball's path, neither a diamond nor
        // the camera.
        zone.Tag = "Untagged";
        zone.GetComponent<CircleCollider2D>()!.IsTrigger = true;

        _f.Seconds(1f);

        Assert.True(BallLook.Enabled);
        Assert.True(_f.Camera.GetComponent<cameraMovement>()!.Enabled);
        Assert.Equal(40, _f.Store.GetInt("DiamondScore"));
        Assert.DoesNotContain("Audio/playerDead", _f.Game.Heard());
        // Being well below the zone proves that the ball really crossed it, so the checks above
        // are not met by a miss.
        Assert.True(_f.BallPosition.Y < zone.Transform.Position.Y - 1f, "the ball fell through the trigger");
    }
}
