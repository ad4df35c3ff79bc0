/*
 * Checks at which level starts the rate prompt appears and what each way out of it does to the
 * game. StartWith stores the unlock count and the seen flag before it opens the play scene, so the
 * level start finds both in place; the tests then read the panel, the opened links, the sounds and
 * Time.TimeScale. That time scale is static, and the shared "App" collection keeps xUnit from
 * running these tests in parallel with the others in it.
 */
using Pebble;
using Quillo.Tests.ads;

namespace Quillo.Tests.play;

/// <summary>
/// The rate prompt: it pauses the first level start with 2, 6 and 11 levels unlocked; rate opens the
/// store page and resumes, later only resumes; the back key can still leave, and the home screen runs.
/// </summary>
[Collection("App")]
public sealed class RatePromptTests : IDisposable
{
    private const string Panel = "Canvas/RatePanel";
    private const string Rate = "Canvas/RatePanel/Card/Rate";
    private const string Later = "Canvas/RatePanel/Card/Later";
    private readonly AdsFixture _f = new();

    public void Dispose() => _f.Dispose();

    private void StartWith(int unlocked, int shownBefore)
    {
        _f.Game.Store.SetInt("TotalUnlockLevel", unlocked);
        _f.Game.Store.SetInt("isRateUSShow", shownBefore);
        _f.OpenPlay();
    }

    /// <summary>
    /// Columns are levels unlocked, the seen flag before the start, whether the prompt shows, and
    /// the flag afterwards. At 2, 6 and 11 a flag of 0 shows the prompt and becomes 1, while a flag
    /// of 1 keeps it hidden. A start at another count leaves the flag at 0, so 5 with flag 1 ends
    /// with 0 and the prompt can show again at 6.
    /// </summary>
    public static TheoryData<int, int, bool, int> Schedule => new()
    {
        { 1, 0, false, 0 },
        { 2, 0, true, 1 },
        { 2, 1, false, 1 },
        { 3, 0, false, 0 },
        { 5, 1, false, 0 },
        { 6, 0, true, 1 },
        { 6, 1, false, 1 },
        { 10, 1, false, 0 },
        { 11, 0, true, 1 },
        { 12, 0, false, 0 },
        { 25, 0, false, 0 },
    };

    [Theory]
    [MemberData(nameof(Schedule))]
    public void A_level_start_shows_the_prompt_and_freezes_the_game_only_at_its_unlock_counts(int unlocked, int shownBefore, bool shown, int shownAfter)
    {
        StartWith(unlocked, shownBefore);

        Assert.Equal(shown, _f.Shown(Panel));
        Assert.Equal(shown ? 0f : 1f, Time.TimeScale);
        Assert.Equal(shownAfter, _f.Game.Store.GetInt("isRateUSShow"));
        // On top of the briefing: its buttons are what a tap reaches.
        if (shown) Assert.Contains("is on top", UiSystem.Of(_f.App).TryClick("Canvas/MissionPanel/Close"));
    }

    /// <summary>
    /// The flag is set once and then carried from start to start: the first 2 shows the prompt and
    /// sets it, the second 2 stays silent, 3 clears it, and so 6 can show.
    /// </summary>
    [Fact]
    public void Over_a_players_progress_the_prompt_shows_at_the_first_start_with_2_then_6_then_11_unlocked_levels()
    {
        var seen = new List<int>();
        _f.Game.Store.SetInt("isRateUSShow", 0);
        foreach (var unlocked in new[] { 1, 2, 2, 3, 4, 5, 6, 6, 7, 10, 11, 11, 12, 13 })
        {
            _f.Game.Store.SetInt("TotalUnlockLevel", unlocked);
            _f.App.LoadSceneNow(GameBoot.StartScene(_f.App, "PlayScene"));
            _f.Step();
            if (_f.Shown(Panel)) seen.Add(unlocked);
            // Nobody answers the prompt in this loop, so the time scale it set to 0 is put back by
            // hand before the next start.
            Time.TimeScale = 1f;
        }
        Assert.Equal([2, 6, 11], seen);
    }

    [Fact]
    public void Rate_opens_the_store_page_resumes_the_game_and_hides_the_prompt()
    {
        StartWith(2, 0);
        _f.Game.Click(Rate);

        Assert.Equal([new Uri(_f.Game.Settings.android_rate_URL)], _f.Game.Links.Opened);
        Assert.Equal(1f, Time.TimeScale);
        Assert.False(_f.Shown(Panel));
        Assert.Contains("Audio/btn_clk", _f.Game.Heard());
    }

    [Fact]
    public void Rate_works_in_a_play_scene_opened_without_the_home_screen()
    {
        _f.Game.Store.SetInt("TotalUnlockLevel", 2);
        _f.Game.Store.SetInt("isRateUSShow", 0);
        _f.Game.Start("PlayScene");
        // Without the home screen there is no HomeScript instance, so the button has to work
        // without one.
        Assert.Null(HomeScript.instance);

        _f.Game.Click(Rate);

        Assert.Single(_f.Game.Links.Opened);
        Assert.Equal(1f, Time.TimeScale);
        Assert.False(_f.Shown(Panel));
    }

    [Fact]
    public void Later_resumes_the_game_and_hides_the_prompt_without_a_sound_or_the_store_page()
    {
        StartWith(6, 0);
        _f.Game.Click(Later);

        Assert.Empty(_f.Game.Links.Opened);
        Assert.Equal(1f, Time.TimeScale);
        Assert.False(_f.Shown(Panel));
        Assert.DoesNotContain("Audio/btn_clk", _f.Game.Heard());
        // The game runs again: the briefing can be closed and the ball falls.
        _f.Game.Click("Canvas/MissionPanel/Close");
        // Falling within 20 frames shows that physics really runs again, beyond the time scale
        // reading 1.
        var y = _f.Game.Object("Ball").Transform.Position.Y;
        _f.Step(20);
        Assert.True(_f.Game.Object("Ball").Transform.Position.Y < y);
    }

    [Fact]
    public void Later_on_a_hidden_prompt_leaves_the_time_scale_alone()
    {
        StartWith(3, 0);
        // 0.5 is neither the paused 0 nor the running 1, so a handler that wrote either value
        // would be caught.
        Time.TimeScale = 0.5f;
        // Invoking the handler directly skips the tap, which needs a visible button.
        _f.Game.Object(Later).GetComponent<Button>()!.OnClick.Invoke();
        Assert.Equal(0.5f, Time.TimeScale);
    }

    [Fact]
    public void Rate_on_the_home_screen_opens_the_store_page_and_leaves_the_time_scale_alone()
    {
        _f.OpenHome();
        Time.TimeScale = 0.5f;
        _f.Home.onClkOfRateUsBtn();
        Assert.Equal([new Uri(_f.Game.Settings.android_rate_URL)], _f.Game.Links.Opened);
        Assert.Equal(0.5f, Time.TimeScale);
    }

    [Fact]
    public void The_back_key_during_the_prompt_leaves_a_home_screen_that_runs_and_can_start_a_level_through_its_ad()
    {
        _f.Online = true;
        StartWith(2, 0);
        Assert.Equal(0f, Time.TimeScale);

        _f.Game.Host.PressKey(Key.Escape);
        _f.Step();

        Assert.Equal("HomeScene", _f.App.Scene.Name);
        Assert.Equal(1f, Time.TimeScale);
        _f.Game.Click("Canvas/Play");
        // The limit counts frames, not seconds.
        Assert.True(_f.Game.Host.StepUntil(() => _f.App.Scene.Name == "PlayScene", 60), "the home screen's transition never finished");
    }
}
