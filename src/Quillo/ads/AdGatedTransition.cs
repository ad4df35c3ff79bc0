using Pebble;

namespace Quillo;

/// <summary>The seven interstitial placements of the home controller, in their fixed order.</summary>
public enum InterstitialPlacement
{
    SettingClose,
    MissionPanelClose,
    MissionSelect,
    NotEnoghPanelClose,
    RetryButton,
    Homebutton,
    NextMission,
}

/// <summary>
/// The way every scene change a player starts from a button goes: show a loading panel, wait one
/// second of game time, hide it, show the placement's interstitial if one is ready, request the next
/// one, then carry out the change. Offline the change happens at once, with no panel and no request.
/// </summary>
public static class AdGatedTransition
{
    /// <summary>The follow-ups of the scene-changing callers.</summary>
    public static void LoadPlayScene() => App.Current.LoadScene("PlayScene");

    public static void LoadHomeScene() => App.Current.LoadScene("HomeScene");

    /// <summary>Runs the transition through <paramref name="panel"/>; its delayed task belongs to <paramref name="owner"/> and ends with it.</summary>
    public static void Run(GameObject? panel, Component owner, InterstitialPlacement placement, Timer.Task followUp)
    {
        if (!Platform.Online)
        {
            followUp();
            return;
        }
        panel?.SetActive(true);
        Timer.Schedule(owner, 1f, () =>
        {
            panel?.SetActive(false);
            // Looked up when the task runs: the home controller of the home scene last shown.
            var home = HomeScript.instance;
            home?.Show(placement);
            home?.Request(placement);
            followUp();
        });
    }

    /// <summary>
    /// The loading-panel safety hide of a fixed step: while <paramref name="panel"/> is up, each step
    /// schedules one more task that hides it a second later, so a panel no transition hides does not stay.
    /// </summary>
    public static void SafetyHide(Component owner, GameObject? panel, Timer.Task hide)
    {
        if (panel is not null && panel.ActiveInHierarchy) Timer.Schedule(owner, 1f, hide);
    }
}
