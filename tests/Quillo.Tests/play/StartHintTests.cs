/*
 * Samples the start hint once a frame while nobody touches the screen, then touches once and
 * expects it gone. The briefing is closed first, and a platform three units below the ball gives
 * it a place to rest meanwhile.
 */
using Pebble;

namespace Quillo.Tests.play;

/// <summary>The start hint shows a hand pressing the left half of the screen, then the right, until the first touch of play.</summary>
[Collection("App")]
public sealed class StartHintTests : IDisposable
{
    private readonly PlayFixture _f = new();

    public void Dispose() => _f.Dispose();

    [Fact]
    public void The_hand_presses_on_both_halves_in_turn_and_goes_with_the_first_touch()
    {
        _f.StartOn(Layout.Level(1).Mission(m => (m.diamond, m.diamondNumber) = (true, 1)).With("Prefab/Blocks/Platform6", 0, -3));
        _f.CloseBriefing();
        var hand = _f.Game.Object("Canvas/StartMsgImages/Hand").GetComponent<RectTransform>()!;
        var ring = _f.Game.Object("Canvas/StartMsgImages/Ring").GetComponent<Image>()!;

        var xs = new List<float>();
        var ringSeen = 0;
        // At 0.02 s a frame, 170 frames are 3.4 s of game time, in which the hand must reach both
        // sides.
        for (var i = 0; i < 170; i++)
        {
            _f.Step();
            xs.Add(hand.AnchoredPosition.X);
            if (ring.Color.A > 0.2f) ringSeen++;
        }

        Assert.True(_f.Shown("Canvas/StartMsgImages"));
        Assert.True(xs.Min() < -200f && xs.Max() > 200f, $"the hand stays between {xs.Min()} and {xs.Max()}");
        // Counts the frames in which the hand moved, so one that merely jumps between two spots
        // fails.
        Assert.True(xs.Zip(xs.Skip(1)).Count(p => p.First != p.Second) > 60, "the hand hardly moves");
        Assert.True(ringSeen > 10, "no ring spreads from the fingertip");
        _f.Hold(-1);
        _f.Step();
        Assert.False(_f.Shown("Canvas/StartMsgImages"));
    }
}
