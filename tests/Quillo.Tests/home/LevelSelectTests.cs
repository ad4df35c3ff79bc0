/*
 * Checks the level grid's look and layout, and the ways a level starts or refuses to. OpenLevels
 * stores a selected and an unlocked level, opens the home screen and taps through to the grid; the
 * tests then inspect the buttons or tap one and follow the scene, the two level keys, the click
 * count and the ad requests. Counts of log lines, clicks and requests are taken before the action
 * under test, because the opening itself may already have added to them.
 */
using Pebble;

namespace Quillo.Tests.home;

/// <summary>The level grid and the start control: what the grid shows, and how a tap starts a level.</summary>
[Collection("App")]
public sealed class LevelSelectTests : IDisposable
{
    private static readonly Color Red = new(1f, 0f, 0f, 1f);
    private static readonly Color White = new(1f, 1f, 1f, 1f);
    private static readonly Color Grey = new(0.5f, 0.5f, 0.5f, 1f);
    private static readonly Color Black = new(0f, 0f, 0f, 1f);

    /// <summary>
    /// xUnit creates a new instance of the class for every test case, so no case sees another's
    /// store or log; Dispose then closes the fixture.
    /// </summary>
    private readonly HomeFixture _f = new();

    public void Dispose() => _f.Dispose();

    /// <summary>The template's own colours, which unlocked levels keep.</summary>
    private (Color Background, Color Text) TemplateColours()
    {
        // Read from the prefab instead of being written out here, so a restyled button needs no
        // change in the tests.
        var template = _f.App.Resources.Load<GameObject>("Prefab/Home/LevelButton")!;
        return (template.GetComponent<Image>()!.Color, template.Transform.GetChild(0).GameObject.GetComponent<Label>()!.Color);
    }

    private void OpenLevels(int select, int unlocked)
    {
        // The profile must be stored before Open, which builds the grid from it.
        _f.Returning(select: select, unlocked: unlocked);
        _f.Open();
        _f.Tap("Canvas/BottomPanel/MissionBtn");
    }

    /// <summary>
    /// The pairs cover the edges: 1 of 1 leaves 24 levels locked, 3 of 5 has all three kinds, 5 of
    /// 5 selects the last unlocked level, and 25 of 25 has no locked one.
    /// </summary>
    [Theory]
    [InlineData(1, 1)]
    [InlineData(3, 5)]
    [InlineData(5, 5)]
    [InlineData(25, 25)]
    public void The_grid_shows_the_level_to_play_in_red_the_unlocked_ones_as_they_are_and_the_locked_ones_grey_and_closed(int select, int unlocked)
    {
        // Taken before the opening, since the grid's lines are logged while it is built.
        var from = _f.App.Log.Lines.Count;
        OpenLevels(select, unlocked);
        var template = TemplateColours();

        for (var level = 1; level <= 25; level++)
        {
            var button = _f.LevelButton(level);
            var background = button.GetComponent<Image>()!.Color;
            var number = button.Transform.GetChild(0).GameObject.GetComponent<Label>()!;
            var tappable = button.GetComponent<Button>()!.Interactable;
            Assert.Equal(level.ToString(System.Globalization.CultureInfo.InvariantCulture), number.Text);
            Assert.Equal(new System.Numerics.Vector3(1.2f), button.Transform.LocalScale);
            // The selected level is tested first because it is unlocked too. For 3 of 5, level 3
            // is red with a white number, levels 1, 2, 4 and 5 keep the template's colours, and 6
            // to 25 get a grey number on the template's background.
            if (level == select) Assert.Equal((Red, White, true), (background, number.Color, tappable));
            else if (level > unlocked) Assert.Equal((template.Background, Grey, false), (background, number.Color, tappable));
            else Assert.Equal((template.Background, template.Text, true), (background, number.Color, tappable));
        }
        // The controller's field ends up holding the last button made.
        Assert.Same(_f.LevelButton(25), _f.Home.prefabBtnObj);
        var log = _f.LogSince(from).Where(l => l.StartsWith("buttonText--", StringComparison.Ordinal) || l is "if" or "else").ToArray();
        // The selected level logs its number alone; the others add "if" when locked or "else" when
        // unlocked. For 3 of 5 that gives "buttonText--2", "else", "buttonText--3",
        // "buttonText--4", "else".
        string[] expected = [.. Enumerable.Range(1, 25).SelectMany(i => i == select ? [$"buttonText--{i}"] : new[] { $"buttonText--{i}", i > unlocked ? "if" : "else" })];
        Assert.Equal(expected, log);
    }

    [Fact]
    public void The_grid_lays_its_buttons_out_in_five_rows_of_five_inside_its_card()
    {
        OpenLevels(1, 1);
        var card = UiLayout.SpaceOf(_f.Object("Canvas/MissionPanel/Card")).Rect;
        var rects = Enumerable.Range(1, 25).Select(l => UiLayout.SpaceOf(_f.LevelButton(l)).Rect).ToArray();

        for (var i = 0; i < 25; i++)
        {
            Assert.True(card.Contains(rects[i].Min) && card.Contains(rects[i].Max), $"level {i + 1} lies outside the card");
            // Index i % 5 is the top button of the same column and i / 5 * 5 the first of the same
            // row: button 7 is compared with 2 and with 5.
            Assert.Equal(rects[i % 5].Center.X, rects[i].Center.X, 0.01f);
            Assert.Equal(rects[i / 5 * 5].Center.Y, rects[i].Center.Y, 0.01f);
            for (var j = 0; j < i; j++)
                Assert.True(rects[i].Intersect(rects[j]).Width * rects[i].Intersect(rects[j]).Height <= 0f, $"levels {j + 1} and {i + 1} overlap");
        }
        Assert.True(rects[1].Center.X > rects[0].Center.X && rects[5].Center.Y < rects[0].Center.Y, "left to right, then top to bottom");
    }

    [Fact]
    public void A_grid_of_no_levels_makes_no_buttons_and_writes_no_lines()
    {
        _f.Returning();
        // Loaded by hand instead of through Open, so that the level count can be changed before
        // the first frame, in which the grid is built.
        _f.Game.Load("HomeScene");
        _f.App.FindObjectOfType<HomeScript>()!.numOfLevel = 0;
        var from = _f.App.Log.Lines.Count;
        _f.Step();

        Assert.Equal(0, _f.Object("Canvas/MissionPanel/Card/Grid").Transform.ChildCount);
        Assert.DoesNotContain(_f.LogSince(from), l => l.StartsWith("buttonText--", StringComparison.Ordinal) || l is "if" or "else");
        Assert.Null(_f.Home.prefabBtnObj);
    }

    [Fact]
    public void A_locked_level_cannot_be_started_by_a_tap_nor_by_its_click_event()
    {
        OpenLevels(2, 3);
        var clicks = _f.Clicks;

        // The finger lands on a button that takes no taps.
        var button = _f.LevelButton(7);
        // The rectangle is in canvas units while the touch takes screen positions, so the centre
        // is converted first.
        var centre = UiLayout.CanvasOf(button)!.CanvasToScreen(UiLayout.SpaceOf(button).Rect.Center);
        _f.Host.TouchDown(centre.X, centre.Y);
        _f.Step();
        _f.Host.TouchUp();
        _f.Step();
        // And a control bound to its click in the scene runs the handler even so: it refuses as well.
        button.GetComponent<Button>()!.OnClick.Invoke();
        // Waits well past the tap, so that a start coming with a delay would show as well.
        _f.Step(60);

        Assert.Equal("HomeScene", _f.App.Scene.Name);
        Assert.Equal((2, 2), (_f.Store.GetInt("SelectLevel"), _f.Store.GetInt("Level")));
        Assert.Equal(clicks, _f.Clicks);
        Assert.False(_f.Shown("Canvas/AdsLoadingPanel"));
    }

    [Fact]
    public void A_tapped_level_writes_both_level_numbers_as_one_group()
    {
        JournalStore? journal = null;
        // Uses its own fixture because the class's one has no journal; all steps below go through
        // f.
        using var f = new HomeFixture(store: s => journal = new JournalStore(s));
        f.Returning(select: 2, unlocked: 5);
        f.Open();
        f.Tap("Canvas/BottomPanel/MissionBtn");
        // Drops what the opening and the tap on the mission button wrote, so the group must be the
        // first thing the level tap writes.
        journal!.Writes.Clear();

        f.Game.Tap(f.LevelButton(4));

        // (The play scene then opens and writes its own.)
        Assert.Equal(["[", "SelectLevel=4", "Level=4", "]"], journal.Writes.Take(4));
    }

    [Fact]
    public void Offline_an_unlocked_level_starts_in_the_frame_of_the_tap()
    {
        OpenLevels(2, 5);
        var before = _f.Game.Ads.Requests.Length;
        var clicks = _f.Clicks;

        _f.Game.Tap(_f.LevelButton(4));

        Assert.Equal("PlayScene", _f.App.Scene.Name);
        Assert.Equal((4, 4), (_f.Store.GetInt("SelectLevel"), _f.Store.GetInt("Level")));
        Assert.Equal(clicks + 1, _f.Clicks);
        _f.Step();
        Assert.Contains("level---4", _f.App.Log.Lines);
        Assert.Equal(before + 3, _f.Game.Ads.Requests.Length);   // only the play scene's own preloads
    }

    [Fact]
    public void Online_an_unlocked_level_starts_a_second_later_through_the_mission_select_ad_and_its_number_turns_dark_meanwhile()
    {
        // Set before the opening, so the home screen starts up online.
        _f.Online = true;
        OpenLevels(2, 5);
        var before = _f.Game.Ads.Requests.Length;

        _f.Game.Tap(_f.LevelButton(4));

        Assert.True(_f.Shown("Canvas/AdsLoadingPanel"));
        Assert.Equal((4, 4), (_f.Store.GetInt("SelectLevel"), _f.Store.GetInt("Level")));
        Assert.Equal(Black, _f.LevelButton(4).Transform.GetChild(0).GameObject.GetComponent<Label>()!.Color);
        // Level 25 is locked and keeps its grey: the darkening does not spread to the other
        // numbers.
        Assert.Equal(Grey, _f.LevelButton(25).Transform.GetChild(0).GameObject.GetComponent<Label>()!.Color);
        var waited = 0;
        // Counts frames until the scene changes. The cap of 100 ends the loop when the level never
        // starts, and the scene check below then fails.
        while (_f.App.Scene.Name == "HomeScene" && waited < 100)
        {
            _f.Step();
            waited++;
        }
        Assert.Equal("PlayScene", _f.App.Scene.Name);
        // Frames times frame time gives the wait in seconds: one second, give or take 0.04.
        Assert.InRange(waited * HomeFixture.FrameTime, 0.96f, 1.04f);
        var unit = _f.Game.Settings.ReleaseAds.missionSelectInterstitial_Id;
        Assert.Equal([unit, unit], _f.Game.Ads.Requests.Skip(before).Take(2));
    }

    [Fact]
    public void The_start_control_plays_the_stored_level_and_changes_neither_key()
    {
        _f.Returning(select: 2, unlocked: 3);
        _f.Open();
        var clicks = _f.Clicks;

        _f.Tap("Canvas/Play");

        Assert.Equal("PlayScene", _f.App.Scene.Name);
        Assert.Equal(clicks + 1, _f.Clicks);
        // The play scene logs its level line in the frame after the tap.
        _f.Step();
        Assert.Equal((2, 2), (_f.Store.GetInt("SelectLevel"), _f.Store.GetInt("Level")));
        Assert.Contains("level---2", _f.App.Log.Lines);
        Assert.Equal("Mission : 2", _f.Game.TextOf("Canvas/MissionPanel/Title"));
    }
}
