/*
 * Clicks the ad-gated buttons and checks scene, loading panel and ad requests together. Open
 * builds the starting state, a click starts the transition, and the requests made since a count
 * taken beforehand are compared, in order, with the transition's own plus those the opened scene
 * makes. The fixture starts offline, so tests that need the network set Online, before or after
 * opening the scene depending on whether the home screen should preload. Further tests cover an
 * empty and a loaded interstitial slot, and a panel shown without a transition.
 */
namespace Quillo.Tests.ads;

/// <summary>
/// Every ad-gated transition a player can start today: the home screen's play button, and retry,
/// home and next on the result panels. Online: the loading panel for one second, the placement's
/// ad, a new request, then the scene change. Offline: the scene changes at once.
/// </summary>
[Collection("App")]
public sealed class TransitionTests : IDisposable
{
    private readonly AdsFixture _f = new();

    public void Dispose() => _f.Dispose();

    /// <summary>
    /// These are property names of AdIdentifiers, not ad unit ids. Unit looks them up by
    /// reflection, so a rename there must be repeated here.
    /// </summary>
    private static readonly string Retry = "retryButtonInterstitial_Id", Homebutton = "homebuttonInterstitial_Id", Next = "nextMissionInterstitial_Id";

    /// <summary>
    /// Columns: label for failure messages, starting scene, result panel to switch on or null,
    /// button to click, placement property, scene expected afterwards. Tap to start shares the
    /// retry placement.
    /// </summary>
    public static TheoryData<string, string, string?, string, string, string> Callers => new()
    {
        { "tap to start", "HomeScene", null, "Canvas/Play", Retry, "PlayScene" },
        { "retry after a defeat", "PlayScene", "Canvas/DefeatPanel", "Canvas/DefeatPanel/Card/Retry", Retry, "PlayScene" },
        { "home after a defeat", "PlayScene", "Canvas/DefeatPanel", "Canvas/DefeatPanel/Card/Home", Homebutton, "HomeScene" },
        { "home after a win", "PlayScene", "Canvas/VictoryPanel", "Canvas/VictoryPanel/Card/Home", Homebutton, "HomeScene" },
        { "next after a win", "PlayScene", "Canvas/VictoryPanel", "Canvas/VictoryPanel/Card/Next", Next, "PlayScene" },
    };

    /// <summary>
    /// The static rows cannot reach this test's Release object, so they carry a name that is
    /// resolved here. An unknown name gives a null property and the test ends in an exception.
    /// </summary>
    private string Unit(string field) => (string)typeof(AdIdentifiers).GetProperty(field)!.GetValue(_f.Release)!;

    /// <summary>What the scene that opens requests by itself as it starts.</summary>
    private string[] PreloadsOf(string scene) => scene == "PlayScene"
        ? [_f.Release.nextMissionInterstitial_Id, _f.Release.get3XDiamondReward_ID, _f.Release.homebuttonInterstitial_Id, _f.Release.retryButtonInterstitial_Id]
        : _f.Online ? _f.HomePreloads : [];

    /// <summary>
    /// The result panel is switched on directly, so no level has to be won or lost first.
    /// </summary>
    private void Open(string scene, string? result)
    {
        if (scene == "HomeScene") _f.OpenHome();
        else _f.OpenPlay();
        if (result is not null) _f.Game.Object(result).SetActive(true);
    }

    [Theory]
    [MemberData(nameof(Callers))]
    public void Online_the_loading_panel_shows_for_one_second_then_the_placement_is_requested_and_the_scene_changes(
        string name, string scene, string? result, string button, string unitField, string target)
    {
        _f.Online = true;
        Open(scene, result);
        var panel = _f.Game.Object("Canvas/AdsLoadingPanel");
        // Kept as a reference because retry and next go from PlayScene to PlayScene, where
        // comparing names would not reveal the change.
        var controller = _f.App.Scene;
        var before = _f.Ads.Requests.Length;

        _f.Game.Click(button);

        Assert.True(panel.ActiveSelf, $"{name}: the loading panel is up");
        var frames = 1;
        // The cap ends the loop if the scene never changes. When start and target share a name the
        // scene check below would still pass, and the elapsed time is left to expose it.
        while (_f.App.Scene == controller && frames < 200)
        {
            Assert.True(panel.ActiveSelf, $"{name}: the loading panel went before the scene changed");
            Assert.Equal(before, _f.Ads.Requests.Length);
            _f.Step();
            frames++;
        }
        Assert.Equal(target, _f.App.Scene.Name);
        Assert.Equal(1f, frames * AdsFixture.FrameTime, 0.021f);
        Assert.False(panel.ActiveSelf, "the transition hid its panel");
        // The opened scene makes its own requests as it starts, so it gets a frame before the list
        // is read.
        _f.Step();
        // Nothing was loaded: the show asked for the placement, then the request asked once more.
        var unit = Unit(unitField);
        // A retry, for example, expects six ids: its own twice, then next, triple reward, home and
        // retry from the play scene's preloads.
        Assert.Equal([unit, unit, .. PreloadsOf(target)], _f.RequestsSince(before));
        Assert.Empty(_f.Ads.Shown);
    }

    [Theory]
    [MemberData(nameof(Callers))]
    public void Offline_the_scene_changes_at_once_without_panel_or_request(string name, string scene, string? result, string button, string unitField, string target)
    {
        Open(scene, result);
        var panel = _f.Game.Object("Canvas/AdsLoadingPanel");
        var before = _f.Ads.Requests.Length;

        _f.Game.Click(button);

        // The test steps no frame after the click, so the new scene must be current when Click
        // returns.
        Assert.Equal(target, _f.App.Scene.Name);
        Assert.False(panel.ActiveSelf, $"{name}: the loading panel never showed");
        _f.Step();
        var requests = _f.RequestsSince(before);
        // The play scene's four preloads are expected even offline, the home scene's list is
        // empty. A retry therefore gives four ids here against six online.
        Assert.True(PreloadsOf(target).SequenceEqual(requests),
            $"{name}: no {unitField} request of its own, only what the opened scene asks for by itself; got {string.Join(", ", requests)}");
    }

    [Fact]
    public void The_home_screen_started_offline_with_the_network_back_runs_the_transition_with_an_empty_slot()
    {
        _f.OpenHome();
        Assert.Null(_f.Home.Interstitial);
        _f.Online = true;

        _f.Game.Click("Canvas/Play");
        Assert.True(_f.Shown("Canvas/AdsLoadingPanel"));
        Assert.True(_f.Game.Host.StepUntil(() => _f.App.Scene.Name == "PlayScene", 60));

        Assert.Empty(_f.Ads.Shown);
        // The home screen opened offline and requested nothing, so the first two requests of the
        // whole run belong to the transition.
        Assert.Equal([_f.Release.retryButtonInterstitial_Id, _f.Release.retryButtonInterstitial_Id], _f.Ads.Requests.Take(2));
    }

    [Fact]
    public void A_loaded_next_mission_ad_is_shown_on_retry_and_then_replaced_by_a_retry_button_object()
    {
        _f.Online = true;
        _f.OpenPlay();
        // Fills the slot that retry also shows from, in place of what the play scene preloaded.
        _f.Home.RequestNextMissionInterstitial();
        var next = _f.Ads.Last!;
        next.CompleteLoad();
        _f.Game.Object("Canvas/DefeatPanel").SetActive(true);
        var before = _f.Ads.Requests.Length;

        _f.Game.Click("Canvas/DefeatPanel/Card/Retry");
        var left = _f.App.Scene;
        Assert.True(_f.Game.Host.StepUntil(() => _f.App.Scene != left, 60));
        _f.Step();

        Assert.Equal([next], _f.Ads.Shown);
        Assert.Equal(_f.Release.retryButtonInterstitial_Id, _f.RequestsSince(before)[0]);
        // The reloaded play scene asked for its own, the retry button's last.
        Assert.Equal(_f.Release.retryButtonInterstitial_Id, _f.Home.Interstitial!.AdUnitId);
        Assert.False(_f.Home.Interstitial.IsLoaded());

        // The shown ad still reports its close after the slot moved on: all seven come again.
        var closed = _f.Ads.Requests.Length;
        next.Close();
        _f.Step();
        Assert.Equal(_f.AllSeven, _f.RequestsSince(closed));
        Assert.Equal(_f.Release.nextMissionInterstitial_Id, _f.Home.Interstitial!.AdUnitId);
    }

    public static TheoryData<string, string> Panels => new()
    {
        { "HomeScene", "Canvas/AdsLoadingPanel" },
        { "PlayScene", "Canvas/AdsLoadingPanel" },
    };

    [Theory]
    [MemberData(nameof(Panels))]
    public void A_loading_panel_no_transition_hides_is_hidden_about_a_second_after_it_was_first_seen(string scene, string path)
    {
        Open(scene, null);
        var panel = _f.Game.Object(path);
        panel.SetActive(true);
        var frames = 0;
        while (panel.ActiveSelf && frames < 200)
        {
            _f.Step();
            frames++;
        }
        // A panel that stays up runs to the 200-frame cap and falls outside this range.
        Assert.InRange(frames * AdsFixture.FrameTime, 0.98f, 1.06f);
        Assert.Equal(scene, _f.App.Scene.Name);
    }
}
