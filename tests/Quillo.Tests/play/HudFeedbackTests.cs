/*
 * Checks the mission HUD during play, both in its reaction to pickups and in its place on the
 * screen. The pickup tests start a two-diamond level, let the ball fall onto the diamonds one at a
 * time and read the first slot's label and tick. The layout test needs no pickups: it projects the
 * camera's spikes, the slot pills and the goal icons into screen pixels and compares them. Frames
 * run when a test steps its PlayFixture, so a short pulse can be watched frame by frame.
 */
using System.Numerics;
using Pebble;

namespace Quillo.Tests.play;

/// <summary>
/// The mission HUD answers to play: a goal's count pulses when it drops, and a goal that reaches 0
/// shows a tick and chimes.
/// </summary>
[Collection("App")]
public sealed class HudFeedbackTests : IDisposable
{
    private readonly PlayFixture _f = new();

    public void Dispose() => _f.Dispose();

    /// <summary>
    /// Looked up anew on each read. The path holds the name the slot's label gets for a diamond
    /// goal, so read it after the level has started.
    /// </summary>
    private Label Counter => _f.LabelAt("Canvas/MisionSideObject/Slot0/DiamondText");
    private GameObject Tick => _f.Game.Object("Canvas/MisionSideObject/Slot0/Tick");

    /// <summary>A two-diamond mission; both diamonds lie under the falling ball, one after the other.</summary>
    private void TwoDiamondsBelow(string sfx = "ON")
    {
        _f.StartOn(Layout.Level(1).Mission(m => (m.diamond, m.diamondNumber) = (true, 2)));
        _f.Store.SetString("SFX", sfx);
        _f.CloseBriefing();
        _f.Place("Prefab/Pickups/Diamond", 0f, -1.6f);
        // Lies 3.4 below the first, so that the ball does not reach it while the pulse of the
        // first pickup is being watched.
        _f.Place("Prefab/Pickups/Diamond", 0f, -5f);
    }

    [Fact]
    public void A_count_that_drops_pulses_once_and_settles_back()
    {
        TwoDiamondsBelow();
        // Taken before the first pickup, as the resting size the pulse must return to.
        var size = Counter.FontSize;

        _f.SecondsUntil(() => Counter.Text == "1");
        var biggest = 0f;
        // The pulse is brief, so its peak is searched over 20 frames instead of read at one
        // moment. With a resting size of 40 the peak would have to pass 50, and by the last frame
        // the size must be 40 again.
        for (var i = 0; i < 20; i++)
        {
            _f.Step();
            biggest = MathF.Max(biggest, Counter.FontSize);
        }

        Assert.True(biggest > size * 1.25f, $"the count grew to {biggest} from {size}");
        Assert.Equal(size, Counter.FontSize);
        Assert.False(Tick.ActiveSelf, "the goal is not met yet");
    }

    [Theory]
    [InlineData("ON", 1)]
    [InlineData("OFF", 0)]
    public void A_goal_that_reaches_0_shows_its_tick_and_chimes_when_sounds_are_on(string sfx, int chimes)
    {
        TwoDiamondsBelow(sfx);

        _f.SecondsUntil(() => Counter.Text == "0");
        _f.Seconds(0.5f);

        Assert.True(Tick.ActiveSelf);
        Assert.Equal(64f, Tick.GetComponent<RectTransform>()!.SizeDelta.X, 1e-3f);
        // Counted rather than merely looked for, so a chime that repeats fails as well. With SFX
        // set to OFF the tick still shows and the count is 0.
        Assert.Equal(chimes, _f.Game.Heard().Count(c => c == "Audio/goal_done"));
        // The second slot is not part of a one-goal mission: it stays hidden, tick and all.
        Assert.False(_f.Shown("Canvas/MisionSideObject/Slot1"));
    }

    public static TheoryData<GoalKind, GoalKind?> Missions => new()
    {
        { GoalKind.Diamond, null }, { GoalKind.Platform, null }, { GoalKind.Ring, null }, { GoalKind.Cross, null }, { GoalKind.Hexagon, null },
        { GoalKind.Diamond, GoalKind.Platform }, { GoalKind.Platform, GoalKind.Hexagon },
    };

    [Theory]
    [MemberData(nameof(Missions))]
    public void The_HUD_sits_below_the_cameras_spikes_and_every_goal_icon_stays_inside_its_pill(GoalKind first, GoalKind? second)
    {
        _f.StartOn(Layout.Level(1).Mission(m =>
        {
            // A null second kind matches no case and sets nothing, which leaves a one-goal
            // mission.
            foreach (var kind in new[] { first, second })
                switch (kind)
                {
                    case GoalKind.Diamond: (m.diamond, m.diamondNumber) = (true, 12); break;
                    case GoalKind.Platform: (m.platfrom, m.platFormNumber) = (true, 12); break;
                    case GoalKind.Ring: (m.circleBaring, m.circleBaringNumber) = (true, 12); break;
                    case GoalKind.Cross: (m.crossObject, m.crossObjectNumber) = (true, 12); break;
                    case GoalKind.Hexagon: (m.hexagon, m.hexagonNumber) = (true, 12); break;
                }
        }));
        var camera = _f.Camera.GetComponent<Camera>()!;
        var spikes = _f.Game.Object("Main Camera/Danger");
        // The tips are the lower edge of the spikes' sprite: its position less half its height in
        // world units, where y grows upwards. On the screen y grows downwards, so a pill below the
        // tips has the larger Y.
        var tips = camera.WorldToScreen(spikes.Transform.Position - new Vector3(0f, spikes.GetComponent<SpriteRenderer>()!.WorldSize.Y / 2f, 0f)).Y;

        foreach (var slot in second is null ? new[] { "Slot0" } : ["Slot0", "Slot1"])
        {
            var pill = _f.OnScreen($"Canvas/MisionSideObject/{slot}/Back", 0f, 1f);
            var pillEnd = _f.OnScreen($"Canvas/MisionSideObject/{slot}/Back", 1f, 0f);
            Assert.True(pill.Y > tips, $"{slot}'s pill reaches up to {pill.Y} px, over the spikes' tips at {tips} px");
            var icon = _f.Game.Object($"Canvas/MisionSideObject/{slot}").Transform.ChildAt(1)!.GameObject.Path;
            var (topLeft, bottomRight) = (_f.OnScreen(icon, 0f, 1f), _f.OnScreen(icon, 1f, 0f));
            // Every corner of the icon's rect lies inside the pill's rounded outline.
            var r = (pillEnd.Y - pill.Y) / 2f;
            // The pill is treated as a capsule: the points within r, half its height, of the
            // centre line between these two ends. It has to be at least as wide as it is high, or
            // the ends swap and Math.Clamp throws.
            var (from, to) = (new Vector2(pill.X + r, pill.Y + r), new Vector2(pillEnd.X - r, pill.Y + r));
            foreach (var corner in new[] { topLeft, bottomRight, new Vector2(topLeft.X, bottomRight.Y), new Vector2(bottomRight.X, topLeft.Y) })
            {
                // Finds the point of the centre line nearest the corner. For a pill from (0, 0) to
                // (100, 40), r is 20 and the line runs from (20, 20) to (80, 20): a corner at (10,
                // 5) is about 18 away and inside, one at (2, 2) is about 25.5 away and outside.
                var along = Math.Clamp(corner.X, from.X, to.X);
                Assert.True(Vector2.Distance(corner, new Vector2(along, from.Y)) <= r,
                    $"{slot}'s icon ({topLeft} to {bottomRight}) pokes out of its pill ({pill} to {pillEnd}) at {corner}");
            }
        }
    }
}
