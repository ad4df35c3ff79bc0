/*
 * Feeds touches, button clicks and the keyboard axis to a ball resting on a platform and compares
 * its position and rotation with exact formulas. Held fingers move it a step each frame, an arrow
 * button gives one push of ten steps when released, and the axis sets the rigidbody's velocity
 * instead. Two flags on the player carry the state: inputEnable, which closing the briefing turns
 * on, and playedOnce, which the first touch of play sets. Most tests begin with LandOnAPlatform,
 * so that falling does not blur the sideways measurements.
 */
using System.Numerics;
using Pebble;

namespace Quillo.Tests.play;

/// <summary>
/// The player steers by holding a finger on the left or right half of the screen, or with the two
/// on-screen arrows; the ball ignores it all while the briefing is still up.
/// </summary>
[Collection("App")]
public sealed class BallInputTests : IDisposable
{
    private const float Tolerance = 1e-3f;
    /// <summary>
    /// The odd width sets the whole-pixel middle, 540, apart from the true one, 540.5, which the
    /// rows around the middle rely on.
    /// </summary>
    private readonly PlayFixture _f = new(width: 1081, height: 1920);

    public void Dispose() => _f.Dispose();

    private float Speed => _f.Player.speed;
    private float Turn => _f.Ball.Transform.Rotation;

    /// <summary>The level starts with a platform under the ball; the ball has landed on it.</summary>
    private void LandOnAPlatform(bool closeBriefing = true)
    {
        _f.StartOn(Layout.Level(1).Mission(m => (m.diamond, m.diamondNumber) = (true, 3)).With("Prefab/Blocks/Platform6", 0, -3));
        if (closeBriefing) _f.CloseBriefing();
        // One second lets the ball drop and settle. It passes with the briefing open as well,
        // since the ball falls without taking input.
        _f.Seconds(1f);
    }

    [Theory]
    [InlineData(540.0f, 0)]    // 1081 / 2 is 540 in whole pixels: the very middle does nothing
    [InlineData(540.5f, +1)]
    [InlineData(539.5f, -1)]
    [InlineData(0f, -1)]
    [InlineData(1080f, +1)]
    public void A_held_finger_rolls_the_ball_towards_its_half_of_the_screen(float x, int direction)
    {
        LandOnAPlatform();
        var from = _f.BallPosition;
        var turned = Turn;

        _f.Host.TouchDown(x, 960f);
        _f.Step(10);

        // Each frame moves the ball by FrameTime * Speed, so ten frames make ten such steps, or
        // none when the direction is 0.
        Assert.Equal(from.X + direction * 10 * PlayFixture.FrameTime * Speed, _f.BallPosition.X, Tolerance);
        // The turn is Speed degrees per frame, not scaled by the frame time. Rolling right is
        // clockwise and therefore lowers the rotation.
        Assert.Equal(turned - direction * 10 * Speed, Turn, Tolerance);
        // Holds for the middle row too: a finger that pushes nowhere still counts as the first
        // touch.
        Assert.True(_f.Player.playedOnce);
        Assert.False(_f.Shown("Canvas/StartMsgImages"), "the start hint goes at the first touch, wherever it is");
    }

    /// <summary>
    /// The pushes are the sum over the fingers: 100 and 300 give -1 - 1 = -2, while 100 and 900
    /// give -1 + 1 = 0.
    /// </summary>
    [Theory]
    [InlineData(100f, 300f, -2)]   // two fingers on one half: twice as far
    [InlineData(100f, 900f, 0)]    // one on each half: they cancel out
    [InlineData(800f, 1000f, +2)]
    public void Each_finger_pushes_on_its_own(float first, float second, int pushes)
    {
        LandOnAPlatform();
        var from = _f.BallPosition;
        var turned = Turn;

        // Separate ids make these two fingers held at the same time.
        _f.Host.TouchDown(first, 960f, id: 0);
        _f.Host.TouchDown(second, 960f, id: 1);
        _f.Step(5);

        Assert.Equal(from.X + pushes * 5 * PlayFixture.FrameTime * Speed, _f.BallPosition.X, Tolerance);
        Assert.Equal(turned - pushes * 5 * Speed, Turn, Tolerance);
    }

    [Fact]
    public void While_the_briefing_is_up_a_finger_on_the_screen_moves_nothing_and_keeps_the_start_hint()
    {
        LandOnAPlatform(closeBriefing: false);
        var from = _f.BallPosition;
        var turned = Turn;

        _f.Hold(-1);
        _f.Seconds(0.5f);

        Assert.Equal(from.X, _f.BallPosition.X, 1e-5f);
        Assert.Equal(turned, Turn, 1e-5f);
        Assert.True(_f.Shown("Canvas/StartMsgImages"));
        Assert.True(_f.Shown("Canvas/MissionPanel"));
        Assert.False(_f.Player.playedOnce);
        Assert.False(_f.Player.inputEnable);
    }

    [Fact]
    public void Closing_the_briefing_lets_the_ball_answer_to_the_player()
    {
        LandOnAPlatform(closeBriefing: false);
        Assert.False(_f.Player.inputEnable);

        _f.CloseBriefing();

        Assert.False(_f.Shown("Canvas/MissionPanel"));
        Assert.True(_f.Player.inputEnable);
        Assert.DoesNotContain("Audio/btn_clk", _f.Game.Heard());
        var from = _f.BallPosition;
        _f.Hold(+1);
        _f.Step(5);
        // A loose bound is enough here, as only the answer to input matters; the exact distance is
        // checked above.
        Assert.True(_f.BallPosition.X > from.X + 0.3f);
        Assert.False(_f.Shown("Canvas/StartMsgImages"));
    }

    /// <summary>
    /// Two finger ids, so that the rule cannot hold for finger 0 alone.
    /// </summary>
    [Theory]
    [InlineData(0)]
    [InlineData(3)]
    public void The_tap_that_closes_the_briefing_is_not_a_touch_of_play(int finger)
    {
        LandOnAPlatform(closeBriefing: false);
        var from = _f.BallPosition;
        var turned = Turn;
        var camera = _f.Camera.Transform.Position;

        // Off the middle of "TAP TO PLAY", on the left half of the screen.
        _f.Tap("Canvas/MissionPanel/Close/Start", u: 0.2f, finger: finger);

        Assert.False(_f.Shown("Canvas/MissionPanel"));
        Assert.True(_f.Player.inputEnable);
        Assert.False(_f.Player.playedOnce, "the finger that closed the briefing counted as the first touch");
        Assert.True(_f.Shown("Canvas/StartMsgImages"), "the start hint stays up until the first touch of play");
        Assert.Equal(from.X, _f.BallPosition.X, 1e-5f);
        Assert.Equal(turned, Turn, 1e-5f);
        // A player who taps the briefing away and waits is not caught by the camera: it has not started creeping.
        _f.Seconds(20f);
        // The creep waits for playedOnce, so twenty seconds of rest after the tap leave the camera
        // where it was.
        Assert.False(_f.Player.makeCameraDown);
        Assert.True(_f.Ball.ActiveSelf);
        Assert.Equal(camera.Y, _f.Camera.Transform.Position.Y, 1e-3f);
    }

    [Fact]
    public void A_finger_held_on_an_arrow_button_is_the_buttons_and_lifting_it_gives_the_push()
    {
        LandOnAPlatform();
        var from = _f.BallPosition;
        var at = _f.OnScreen("Canvas/RightPlayButton");

        // The arrow lies on the right half, so a finger counted as a touch of play would roll the
        // ball during these ten frames.
        _f.Host.TouchDown(at.X, at.Y);
        _f.Step(10);
        Assert.Equal(from.X, _f.BallPosition.X, 1e-5f);
        Assert.False(_f.Player.playedOnce);
        _f.Host.TouchUp();
        _f.Step();

        // Lifting the finger completes the click, and a single push covers the distance of ten
        // held frames at once.
        Assert.Equal(from.X + PlayFixture.FrameTime * Speed * 10f, _f.BallPosition.X, Tolerance);
        Assert.Equal(_f.BallPosition, _f.Player.lastPos);
    }

    /// <summary>
    /// The axis value multiplies Speed directly, without the frame time, because it becomes a
    /// velocity: -0.5 gives half speed to the left.
    /// </summary>
    [Theory]
    [InlineData(1f, true, 1f)]
    [InlineData(-0.5f, true, -0.5f)]
    [InlineData(0f, true, 0f)]
    [InlineData(1f, false, 0f)]   // the briefing is still up
    public void The_keyboards_sideways_axis_sets_the_balls_sideways_speed_once_the_briefing_is_closed(float axis, bool closed, float share)
    {
        LandOnAPlatform(closeBriefing: closed);

        _f.Host.SetAxis(axis);
        _f.Step();

        Assert.Equal(share * Speed, _f.Ball.GetComponent<Rigidbody2D>()!.Velocity.X, 1e-4f);
    }

    [Theory]
    [InlineData("Canvas/RightPlayButton", +1)]
    [InlineData("Canvas/LeftPlayButton", -1)]
    public void An_arrow_button_gives_the_ball_a_ten_fold_push_and_remembers_where_it_left_it(string button, int direction)
    {
        LandOnAPlatform();
        var from = _f.BallPosition;
        var turned = Turn;

        // Null means that the click reached the button; a refusal would come back as a value.
        Assert.Null(UiSystem.Of(_f.App).TryClick(button));

        var pushed = from + new Vector3(direction * PlayFixture.FrameTime * Speed * 10f, 0f, 0f);
        Assert.True(Vector3.Distance(pushed, _f.BallPosition) < 1e-5f, $"expected {pushed}, got {_f.BallPosition}");
        // The turn matches as well: ten frames' worth of rotation in one click, against the
        // direction of the push.
        Assert.Equal(turned - direction * Speed * 10f, Turn, Tolerance);
        Assert.Equal(_f.BallPosition, _f.Player.lastPos);
        Assert.False(_f.Player.playedOnce, "a button is not a touch of the screen");
    }

    [Theory]
    [InlineData("Canvas/RightPlayButton")]
    [InlineData("Canvas/LeftPlayButton")]
    public void An_arrow_button_does_nothing_while_the_ball_does_not_take_input(string button)
    {
        LandOnAPlatform();
        _f.Player.inputEnable = false;   // as after the finish line
        var from = _f.BallPosition;
        var turned = Turn;
        var remembered = _f.Player.lastPos;

        // The click itself still lands, so it is the player's inputEnable, not a disabled button,
        // that makes it do nothing.
        Assert.Null(UiSystem.Of(_f.App).TryClick(button));

        Assert.Equal(from, _f.BallPosition);
        Assert.Equal(turned, Turn);
        Assert.Equal(remembered, _f.Player.lastPos);
    }
}
