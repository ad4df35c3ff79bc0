using System.Numerics;
using Pebble;

namespace Quillo.Tests.home;

/// <summary>
/// How the carousel starts and changes: the game's start hook, the configuration check, the pagination
/// bar, and panels added and removed while it runs.
/// </summary>
[Collection("App")]
public sealed class PagerailSetupTests
{
    private const string Prefix = "<b>[Pagerail]</b> ";

    [Fact]
    public void TheStartHookRunsBeforeTheSetUpAndTheCarouselOpensOnItsStartingPanelWithoutATarget()
    {
        using var f = new RailFixture(onStart: rail => rail.startingPanel = 3);
        Assert.Equal(1, f.Starts);
        Assert.Equal((3, 3, 3), (f.Rail.CurrentPanel, f.Rail.TargetPanel, f.Rail.NearestPanel));
        Assert.Equal(0f, f.Offset(3), 2);
        // Laid out in a row, 500 apart, the content as long as the row.
        for (var k = 0; k < 5; k++) Assert.Equal((k - 3) * RailFixture.Pitch, f.Offset(k), 2);
        Assert.Equal(new Vector2(500 * 5 - 100, 400), f.Content.SizeDelta);
        // The carousel starts selected: nothing is chosen until the player moves it.
        f.Step(30);
        Assert.Empty(f.HookTargets);
        Assert.Empty(f.Events);
        Assert.Empty(f.Log);
    }

    public static TheoryData<int, float, bool, string[]> Configurations => new()
    {
        { -1, 10f, true, [] },
        { 5, 10f, true, [] },
        // Without previous and next buttons and without pagination the carousel is just as valid.
        { -1, 0f, false, [] },
        { 4, 10f, true, [Prefix + "The number of Toggles should be equivalent to the number of Panels. There are currently 4 Toggles and 5 Panels. If you are adding Panels dynamically during runtime, please update your pagination to reflect the number of Panels you will have before adding."] },
        { 6, 10f, true, [Prefix + "The number of Toggles should be equivalent to the number of Panels. There are currently 6 Toggles and 5 Panels. If you are adding Panels dynamically during runtime, please update your pagination to reflect the number of Panels you will have before adding."] },
        { -1, -1f, true, [Prefix + "Snapping speed cannot be negative."] },
        { 4, -0.5f, true, [
            Prefix + "The number of Toggles should be equivalent to the number of Panels. There are currently 4 Toggles and 5 Panels. If you are adding Panels dynamically during runtime, please update your pagination to reflect the number of Panels you will have before adding.",
            Prefix + "Snapping speed cannot be negative."] },
    };

    [Theory]
    [MemberData(nameof(Configurations))]
    public void AnInvalidConfigurationIsLoggedAtStartAndLeavesTheCarouselStill(int toggles, float snappingSpeed, bool buttons, string[] problems)
    {
        using var f = new RailFixture($"snappingSpeed: {snappingSpeed}", toggles: toggles, buttons: buttons);
        if (problems.Length == 0)
        {
            Assert.Empty(f.Log);
            return;
        }
        Assert.Equal(problems, f.Log.Take(problems.Length));
        var raised = Assert.Single(f.Log.Skip(problems.Length));
        Assert.StartsWith("Pagerail on 'Canvas/Rail' failed: System.InvalidOperationException: Invalid configuration.", raised);

        // Never set up: in later frames, under the finger and from its buttons it does nothing and says
        // nothing more. (The scroll view under it still scrolls as a plain list.)
        f.Step(10);
        f.Drag(RailFixture.Centre, new Vector2(-300, 0));
        f.TouchUp();
        f.Step(10);
        if (buttons) f.Tap(RailFixture.NextButton);
        f.Rail.GoToPanel(1);
        f.Rail.AddVelocity(new Vector2(-1000, 0));
        f.Step(30);
        Assert.Equal(problems.Length + 1, f.Log.Count);
        Assert.Empty(f.HookTargets);
        Assert.Empty(f.Events);
        Assert.Null(f.Rail.Panels);
        Assert.Equal((0, 0), (f.Rail.TargetPanel, f.Rail.CurrentPanel));
        Assert.Equal(new Vector2(100, 100), f.Panel(0).GetComponent<RectTransform>()!.SizeDelta);
    }

    [Fact]
    public void WithoutPanelsTheCarouselStartsAndDoesNothing()
    {
        using var f = new RailFixture(panels: 0, startingPanel: 0);
        f.Tap(RailFixture.NextButton);
        f.Step(10);
        Assert.Empty(f.Log);
        Assert.Empty(f.HookTargets);
        Assert.Null(f.Rail.Panels);
    }

    [Fact]
    public void PaginationShowsTheTargetAndAToggleSwitchedOnNavigatesToItsPanel()
    {
        using var f = new RailFixture(toggles: 5);
        var toggles = f.Rail.Toggles!;
        Assert.Equal(5, toggles.Length);
        Assert.Equal([false, false, true, false, false], toggles.Select(t => t.IsOn));
        Assert.Equal([true, true, false, true, true], toggles.Select(t => t.Interactable));

        f.Tap(RailFixture.Dot(4));
        // The selection runs once: the control switches its own toggles without calling their listeners again.
        Assert.Equal([4], f.HookTargets);
        Assert.Equal([false, false, false, false, true], toggles.Select(t => t.IsOn));
        Assert.Equal([true, true, true, true, false], toggles.Select(t => t.Interactable));
        Assert.True(f.Settle());
        Assert.Equal(0f, f.Offset(4), 0);

        // A drag that ends on another panel moves the bar along.
        f.Drag(RailFixture.Centre, new Vector2(300, 0));
        f.TouchUp();
        f.Step();
        Assert.Equal([4, 3], f.HookTargets);
        Assert.Equal([false, false, false, true, false], toggles.Select(t => t.IsOn));
    }

    [Fact]
    public void WithToggleNavigationOffATappedToggleDoesNotMoveTheCarousel()
    {
        using var f = new RailFixture("toggleNavigation: false", toggles: 5);
        f.Tap(RailFixture.Dot(0));
        Assert.Empty(f.HookTargets);
        Assert.True(f.Rail.Toggles![0].IsOn);
        Assert.Equal(2, f.Rail.TargetPanel);
    }

    public static TheoryData<string, int, bool, string> BadEdits => new()
    {
        { "add", 7, true, Prefix + "Index must be an integer from 0 to 5." },
        { "add", -1, true, Prefix + "Index must be an integer from 0 to 5." },
        { "add", 2, false, Prefix + "\"Automatic Layout\" must be enabled for content to be dynamically added during runtime." },
        { "remove", 5, true, Prefix + "Index must be an integer from 0 to 4." },
        { "remove", -1, true, Prefix + "Index must be an integer from 0 to 4." },
        { "remove", 2, false, Prefix + "\"Automatic Layout\" must be enabled for content to be dynamically removed during runtime." },
    };

    [Theory]
    [MemberData(nameof(BadEdits))]
    public void AnAddOrRemoveThatCannotBeDoneIsLoggedAndChangesNothing(string edit, int index, bool layout, string message)
    {
        using var f = new RailFixture(layout ? "" : "automaticallyLayout: false");
        var before = f.Content.AnchoredPosition;
        if (edit == "add") f.Rail.Add(f.Panel(0), index);
        else f.Rail.Remove(index);
        Assert.Equal([message], f.Log);
        Assert.Equal(5, f.Content.Transform.ChildCount);
        Assert.Equal(before, f.Content.AnchoredPosition);
    }

    [Fact]
    public void RemovingFromAnEmptyCarouselSaysThereIsNothingToRemove()
    {
        using var f = new RailFixture(panels: 0, startingPanel: 0);
        f.Rail.RemoveFromBack();
        f.Rail.Remove(0);
        Assert.Equal([Prefix + "There are no panels to remove.", Prefix + "There are no panels to remove."], f.Log);
    }

    public static TheoryData<int, string, int, int, string> Edits => new()
    {
        // start, edit, index, new target, the panel centred afterwards
        // The targeted last panel goes: the one before it is centred.
        { 4, "remove", 4, 3, "Panel3" },
        // A panel before the target goes: the same panel stays centred under its new number.
        { 2, "remove", 0, 1, "Panel2" },
        { 2, "remove", 3, 2, "Panel2" },
        { 2, "add", 0, 3, "Panel2" },
        { 2, "add", 5, 2, "Panel2" },
    };

    [Theory]
    [MemberData(nameof(Edits))]
    public void AddingOrRemovingAPanelKeepsTheTargetedPanelInTheMiddle(int start, string edit, int index, int target, string centred)
    {
        using var f = new RailFixture(startingPanel: start);
        var extra = f.Panel(0);
        if (edit == "add") f.Rail.Add(extra, index);
        else f.Rail.Remove(index);
        f.Step();
        var count = edit == "add" ? 6 : 4;
        Assert.Equal(count, f.Rail.Panels!.Length);
        Assert.Equal(target, f.Rail.TargetPanel);
        Assert.Equal(centred, f.Panel(target).Name);
        Assert.Equal(0f, f.Offset(target), 2);
        for (var k = 0; k < count; k++) Assert.Equal((k - target) * RailFixture.Pitch, f.Offset(k), 2);
        Assert.Empty(f.Log);
    }
}
