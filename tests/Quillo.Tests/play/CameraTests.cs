/*
 * Measures the camera against the ball frame by frame in its two modes. While the ball moves, the
 * camera keeps a fixed offset to it; once the ball rests after a first touch, the player's
 * makeCameraDown flag is on and the camera sinks at 0.3 units a second. RestAfterATap brings a
 * level to that second mode, and holding a finger leads back to the first. The creep follows game
 * time and also halts while a result panel is active.
 */
using System.Numerics;
using Pebble;

namespace Quillo.Tests.play;

/// <summary>
/// The camera keeps its distance to the rolling ball, and once the player has started and the ball
/// lies still it creeps slowly down over it, until a result panel is up or the game is paused.
/// </summary>
[Collection("App")]
public sealed class CameraTests : IDisposable
{
    private const float Tolerance = 1e-3f;
    private readonly PlayFixture _f = new();

    public void Dispose() => _f.Dispose();

    private Vector3 CameraAt => _f.Camera.Transform.Position;
    /// <summary>
    /// Camera minus ball, so creeping down lowers Y here while the ball lies still.
    /// </summary>
    private Vector3 Offset => CameraAt - _f.BallPosition;

    private static void Near(Vector3 expected, Vector3 actual, float tolerance = Tolerance)
        => Assert.True(Vector3.Distance(expected, actual) <= tolerance, $"expected {expected}, got {actual}");

    /// <summary>The ball lands on a plank-free platform, the player taps once and lets go; returns once the ball rests.</summary>
    private void RestAfterATap(float cameraTilt = 0f)
    {
        _f.StartOn(Layout.Level(1).Mission(m => (m.diamond, m.diamondNumber) = (true, 3)).With("Prefab/Blocks/Platform6", 0, -3),
            beforeStart: () => _f.Camera.Transform.Rotation = cameraTilt);
        _f.CloseBriefing();
        _f.Seconds(1f);
        // The touch sets playedOnce, without which the creep never begins; the release lets the
        // ball come to rest.
        _f.Hold(-1);
        _f.Step(3);
        _f.Release();
        Assert.True(_f.StepUntil(() => _f.Player.makeCameraDown, 5f), "the ball never came to rest");
        // One more frame after the flag comes on, so that callers take their starting positions
        // with the creep under way.
        _f.Step();
    }

    [Fact]
    public void The_camera_starts_at_its_scene_offset_from_wherever_the_ball_starts()
    {
        var sceneOffset = Vector3.Zero;
        // Clear of the edge band where the camera stands before it starts, which a ball there would touch.
        var start = new Vector3(3f, 15f, 0f);
        _f.StartOn(Layout.Level(1).Mission(m => (m.diamond, m.diamondNumber) = (true, 3)), beforeStart: () =>
        {
            // The camera's scene position is itself the offset, measured from the origin and not
            // from where the ball stands: a ball at (3, 15) gets its camera at that point plus
            // this value.
            sceneOffset = _f.Camera.Transform.Position;
            _f.Ball.Transform.Position = start;
        });

        Near(sceneOffset, Offset, 1e-5f);
        Assert.Equal(-10f, CameraAt.Z);
        // Looser than the offset check, since the ball may have begun to fall from its start point
        // by now.
        Near(start + sceneOffset, CameraAt, 0.05f);
    }

    [Fact]
    public void While_the_ball_moves_the_camera_moves_with_it_by_the_same_amount()
    {
        _f.StartOn(Layout.Level(1).Mission(m => (m.diamond, m.diamondNumber) = (true, 3)));
        _f.CloseBriefing();
        var offset = Offset;

        for (var frame = 0; frame < 30; frame++)
        {
            var ball = _f.BallPosition;
            var camera = CameraAt;
            // The jump must reach the camera within the same frame, which rules out any smoothing
            // or lag.
            if (frame == 10) _f.Ball.Transform.Position = ball + new Vector3(1f, -2f, 0f);   // knocked aside
            _f.Step();
            Near(_f.BallPosition - ball, CameraAt - camera, 1e-4f);
        }
        Near(offset, Offset, 1e-4f);
        Assert.False(_f.Player.makeCameraDown);
    }

    [Fact]
    public void A_ball_lying_still_before_the_first_touch_does_not_make_the_camera_creep()
    {
        _f.StartOn(Layout.Level(1).Mission(m => (m.diamond, m.diamondNumber) = (true, 3)).With("Prefab/Blocks/Platform6", 0, -3));
        _f.Seconds(2f);
        // Taken after two seconds so that the ball has landed and the camera has stopped following
        // its fall.
        var duringBriefing = CameraAt;
        _f.Seconds(2f);
        Near(duringBriefing, CameraAt, 1e-5f);

        _f.CloseBriefing();
        _f.Seconds(3f);

        Assert.False(_f.Player.playedOnce);
        Assert.False(_f.Player.makeCameraDown);
        Near(duringBriefing, CameraAt, 1e-5f);
    }

    [Fact]
    public void Over_a_resting_ball_the_camera_creeps_six_tenths_in_two_seconds_and_keeps_that_closer_distance()
    {
        RestAfterATap();
        var offset = Offset;
        var ball = _f.BallPosition;
        var camera = CameraAt;

        _f.Seconds(2f);

        // Two seconds at 0.3 units a second make 0.6, straight down.
        Near(camera + new Vector3(0f, -0.6f, 0f), CameraAt);
        Near(ball, _f.BallPosition);

        // The player rolls the ball on and off the edge: the camera follows again, 0.6 closer.
        _f.Hold(+1);
        for (var frame = 0; frame < 60; frame++)
        {
            _f.Step();
            // The distance lost to the creep is not won back: following goes on from where the
            // camera had sunk to.
            Near(offset + new Vector3(0f, -0.6f, 0f), Offset);
        }
        Assert.True(_f.BallPosition.X > ball.X + 1f);
    }

    [Fact]
    public void An_arrow_push_during_the_creep_is_caught_up_in_one_frame_once_the_camera_follows_again()
    {
        RestAfterATap();
        var camera = CameraAt;
        var ball = _f.BallPosition;

        Assert.Null(UiSystem.Of(_f.App).TryClick("Canvas/RightPlayButton"));
        _f.Step(10);

        Assert.True(_f.BallPosition.X > ball.X + 0.5f);
        // Compared exactly, because the creep leaves X untouched even though the push has moved
        // the ball sideways.
        Assert.Equal(camera.X, CameraAt.X);
        // Ten frames of 0.02 seconds are 0.2 seconds, and 0.2 * 0.3 = 0.06.
        Near(camera + new Vector3(0f, -0.06f, 0f), CameraAt);

        var crept = CameraAt;
        _f.Hold(+1);
        _f.Step();

        // The movement is counted from before the arrow push, so this one frame holds both the
        // push missed during the creep and the first step of the new roll.
        Near(crept + new Vector3(_f.BallPosition.X - ball.X, _f.BallPosition.Y - ball.Y, 0f), CameraAt);
    }

    [Theory]
    [InlineData(30f)]
    [InlineData(-90f)]
    public void A_tilted_camera_creeps_along_its_own_down_direction(float tilt)
    {
        RestAfterATap(tilt);
        var camera = CameraAt;

        _f.Seconds(1f);

        // Down, turned by the tilt, is (sin, -cos). At -90 degrees that is (-1, 0), so in one
        // second the camera slides 0.3 to the left and does not sink.
        var (sin, cos) = MathF.SinCos(tilt * MathF.PI / 180f);
        Near(camera + new Vector3(0.3f * sin, -0.3f * cos, 0f), CameraAt);
    }

    [Fact]
    public void A_paused_game_stops_the_creep()
    {
        RestAfterATap();

        _f.App.Time.TimeScale = 0f;
        var paused = CameraAt;
        _f.Seconds(2f);
        Near(paused, CameraAt, 1e-6f);

        _f.App.Time.TimeScale = 1f;
        _f.Seconds(1f);
        // Only the second after the pause counts; the two paused seconds are not made up for.
        Near(paused + new Vector3(0f, -0.3f, 0f), CameraAt);
    }

    [Theory]
    [InlineData("Canvas/VictoryPanel")]
    [InlineData("Canvas/DefeatPanel")]
    public void The_creep_stops_while_a_result_panel_is_up(string panel)
    {
        RestAfterATap();
        var before = CameraAt;
        _f.Seconds(1f);
        Near(before + new Vector3(0f, -0.3f, 0f), CameraAt);

        // The panel is switched on by hand, without a win or a defeat, so its being active is
        // enough to stop the camera.
        _f.Game.Object(panel).SetActive(true);
        var stopped = CameraAt;
        _f.Seconds(2f);

        // The flag stays on, so it does not by itself mean that the camera is moving.
        Assert.True(_f.Player.makeCameraDown);
        Near(stopped, CameraAt, 1e-6f);
    }
}
