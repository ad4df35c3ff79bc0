using System.Numerics;
using Pebble;

namespace Quillo.Tests.home;

/// <summary>
/// The carousel under the player's finger: which panel a drag or a fling ends on, the buttons, the
/// glide to the target and when the target counts as arrived.
/// </summary>
[Collection("App")]
public sealed class PagerailMotionTests
{
    /// <summary>
    /// A drag from panel 2 by <c>by</c> canvas units along the axis (positive: right, or up), released
    /// while still moving or after the finger came to rest. Left and right: 150 leaves panel 2 nearest,
    /// 150 off the centre in the drag's direction; 350 brings its neighbour nearest, 150 short of the centre.
    /// </summary>
    public static TheoryData<bool, float, Pagerail.SnapTarget, bool, float, int> Releases => new()
    {
        // vertical, by, snapTarget, moving, minimumSwipeSpeed, target
        // Released leftwards (Left): the table's Left row.
        { false, -150, Pagerail.SnapTarget.Next, true, 0, 3 },
        { false, -150, Pagerail.SnapTarget.Previous, true, 0, 2 },
        { false, -150, Pagerail.SnapTarget.Nearest, true, 0, 2 },
        { false, -350, Pagerail.SnapTarget.Next, true, 0, 3 },
        { false, -350, Pagerail.SnapTarget.Previous, true, 0, 2 },
        { false, -350, Pagerail.SnapTarget.Nearest, true, 0, 3 },
        // Released rightwards (Right).
        { false, 150, Pagerail.SnapTarget.Next, true, 0, 1 },
        { false, 150, Pagerail.SnapTarget.Previous, true, 0, 2 },
        { false, 350, Pagerail.SnapTarget.Next, true, 0, 1 },
        { false, 350, Pagerail.SnapTarget.Previous, true, 0, 2 },
        { false, 350, Pagerail.SnapTarget.Nearest, true, 0, 1 },
        // Released upwards (Up) and downwards (Down) in a column.
        { true, 150, Pagerail.SnapTarget.Next, true, 0, 1 },
        { true, 150, Pagerail.SnapTarget.Previous, true, 0, 2 },
        { true, 350, Pagerail.SnapTarget.Next, true, 0, 1 },
        { true, 350, Pagerail.SnapTarget.Previous, true, 0, 2 },
        { true, -150, Pagerail.SnapTarget.Next, true, 0, 3 },
        { true, -150, Pagerail.SnapTarget.Previous, true, 0, 2 },
        { true, -350, Pagerail.SnapTarget.Next, true, 0, 3 },
        { true, -350, Pagerail.SnapTarget.Previous, true, 0, 2 },
        // At rest, or slower than the minimum swipe speed: the nearest panel, whatever the snap target.
        { false, -150, Pagerail.SnapTarget.Next, false, 0, 2 },
        { false, 150, Pagerail.SnapTarget.Next, false, 0, 2 },
        { false, -350, Pagerail.SnapTarget.Previous, false, 0, 3 },
        { true, 150, Pagerail.SnapTarget.Next, false, 0, 2 },
        { false, -150, Pagerail.SnapTarget.Next, true, 100_000, 2 },
        { true, -150, Pagerail.SnapTarget.Next, true, 100_000, 2 },
    };

    [Theory]
    [MemberData(nameof(Releases))]
    public void AReleasedDragEndsOnThePanelTheSnapTableChooses(bool vertical, float by, Pagerail.SnapTarget snapTarget, bool moving, float minimumSwipeSpeed, int target)
    {
        using var f = new RailFixture($"snapTarget: {snapTarget}\nminimumSwipeSpeed: {minimumSwipeSpeed}", vertical: vertical);
        // Screen y runs down: up the column is a negative move on screen.
        f.Drag(RailFixture.Centre, vertical ? new Vector2(0, -by) : new Vector2(by, 0));
        if (!moving) f.Hold();
        Assert.Empty(f.HookTargets);
        f.TouchUp();
        // With thresholdSnappingSpeed -1 the target is chosen in the first frame after the release.
        f.Step();
        Assert.Equal([target], f.HookTargets);
        Assert.Equal(target, f.Rail.TargetPanel);
        Assert.True(f.Settle());
        Assert.Equal(0f, f.Offset(target, vertical), 0);
        Assert.Equal(target, f.Rail.CurrentPanel);
    }

    public static TheoryData<int, string, bool, int> Buttons => new()
    {
        { 2, "next", false, 3 },
        { 2, "previous", false, 1 },
        // At the ends without wrap-around the target stays, and is still selected again.
        { 4, "next", false, 4 },
        { 0, "previous", false, 0 },
        // With it, the row goes round.
        { 4, "next", true, 0 },
        { 0, "previous", true, 4 },
        { 2, "next", true, 3 },
    };

    [Theory]
    [MemberData(nameof(Buttons))]
    public void ThePreviousAndNextButtonsTargetTheNeighbourOfTheNearestPanel(int start, string button, bool wrap, int target)
    {
        using var f = new RailFixture(wrap ? "infinitelyScroll: true\ninfiniteScrollingEndSpacing: 0.25" : "", startingPanel: start);
        f.Tap(button == "next" ? RailFixture.NextButton : RailFixture.PreviousButton);
        Assert.Equal([target], f.HookTargets);
        Assert.Equal(["selected " + target], f.Events.Where(e => e.StartsWith("selected")));
        Assert.True(f.Settle());
        // A wrapped row glides the short way round: the target's neighbours lie on both sides of it.
        Assert.Equal(0f, f.Offset(target), 0);
        Assert.Empty(f.Log);
        if (wrap)
        {
            Assert.Equal(RailFixture.Pitch, f.Offset((target + 1) % 5), 0);
            Assert.Equal(-RailFixture.Pitch, f.Offset((target + 4) % 5), 0);
        }
    }

    [Theory]
    [InlineData(false, 108f)]
    // The arrival distance is a tenth of the viewport's width for a column too.
    [InlineData(true, 60f)]
    public void TheTargetCountsAsArrivedOnceItIsWithinATenthOfTheViewportsWidth(bool vertical, float arrival)
    {
        using var f = new RailFixture(vertical: vertical);
        f.Tap(RailFixture.NextButton);
        f.Events.Clear();
        var arrived = false;
        for (var frame = 0; frame < 300 && !arrived; frame++)
        {
            f.Step();
            var distance = MathF.Abs(f.Offset(3, vertical));
            arrived = f.Rail.CurrentPanel == 3;
            if (arrived)
            {
                Assert.True(distance < arrival, $"arrived {distance} away");
                Assert.Equal("changed 3", f.Events[^1]);
            }
            else
            {
                Assert.True(distance >= arrival, $"not arrived {distance} away");
                Assert.Equal("changing", f.Events[^1]);
            }
        }
        Assert.True(arrived);
        Assert.Single(f.Events, "changed 3");
        Assert.True(f.Events.Count(e => e == "changing") > 3);
        // Once arrived, neither event is raised again.
        var count = f.Events.Count;
        f.Step(30);
        Assert.Equal(count, f.Events.Count);
    }

    [Fact]
    public void APressOnABuyButtonHoldsTheGlideAndBecomesADragWhenTheFingerMoves()
    {
        using var f = new RailFixture();
        var clicks = 0;
        f.Panel(2).Transform.GetChild(0).GameObject.GetComponent<Button>()!.OnClick.AddListener(() => clicks++);

        // A tap on the centred ball's button is a click; the carousel stays.
        f.Tap(RailFixture.Centre);
        Assert.Equal(1, clicks);
        Assert.Empty(f.HookTargets);

        // While a finger rests on a buy button, the glide waits.
        f.Tap(RailFixture.NextButton);
        f.Step(3);
        var buy = f.Panel(2).Transform.GetChild(0).GameObject;
        f.TouchDown(f.OnScreen(buy));
        f.Step();
        Assert.True(buy.GetComponent<Button>()!.IsPressed);
        var held = f.Content.AnchoredPosition;
        f.Step(20);
        Assert.Equal(held, f.Content.AnchoredPosition);
        f.TouchUp();
        f.Step();
        // Lifted where it was put down, that press was a tap on the button.
        Assert.Equal(2, clicks);
        Assert.True(f.Settle());
        Assert.Equal(3, f.Rail.CurrentPanel);

        // A press on the button that moves drags the carousel, and is no click.
        f.Drag(RailFixture.Centre, new Vector2(-200, 0));
        Assert.Equal(-200f, f.Offset(3), 0);
        f.TouchUp();
        f.Step();
        Assert.Equal(2, clicks);
        Assert.Equal(4, f.Rail.TargetPanel);
        Assert.Contains("selecting", f.Events);
    }

    [Fact]
    public void AVelocityAddedWhileSelectedCoastsAndATargetIsChosenOnceItSlowsToTheThreshold()
    {
        float? speedAtSelection = null;
        using var f = new RailFixture("hardSnap: false\nthresholdSnappingSpeed: 200");
        f.Rail.SelectionHook += (_, _) => speedAtSelection ??= f.Scroll.Velocity.Length();
        f.Rail.AddVelocity(new Vector2(-3000, 0));
        f.Step();
        Assert.Null(speedAtSelection);
        Assert.True(f.Content.AnchoredPosition.X < -660f);
        Assert.True(f.Host.StepUntil(() => speedAtSelection is not null, 600));
        Assert.InRange(speedAtSelection!.Value, 0f, 200f);
        Assert.True(f.Rail.TargetPanel > 2);
        Assert.True(f.Settle());
        Assert.Equal(0f, f.Offset(f.Rail.TargetPanel), 0);
    }
}
