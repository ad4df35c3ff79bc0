using Pebble;

namespace Quillo;

/// <summary>
/// The controller of the home scene. Besides the home screen itself it holds every ad placement of
/// the game (see its ads part): the play scene reaches them through <see cref="instance"/>, which
/// keeps the controller of the home scene last shown after that scene is unloaded.
/// </summary>
public sealed partial class HomeScript : Component
{
    public static HomeScript? instance;

    /// <summary>The home scene's ads loading panel, hidden except during a transition.</summary>
    public GameObject? adsLoadingPanel;

    private Timer.Task? _hideLoadingPanel;

    protected override void OnStart()
    {
        // The play scene's back key can leave while the rate prompt holds the clock at 0; the home
        // screen's delayed tasks and transitions need it running.
        Time.TimeScale = 1f;
        if (!instance.Exists()) instance = this;
        ChooseAdIdentifiers(ReleaseMode);
        Platform.Ads.Initialize(static () => { });
        if (Platform.Online) RequestAllInterstitials();
    }

    /// <summary>
    /// The release flag of the splash controller. Where the home scene is opened without the splash
    /// (a tester's <c>--scene HomeScene</c>), it is what the splash always sets: release.
    /// </summary>
    private static bool ReleaseMode => SplashLoad.instance?.isReleaseMode ?? true;

    protected override void OnFixedUpdate()
    {
        AdGatedTransition.SafetyHide(this, adsLoadingPanel, _hideLoadingPanel ??= HideLoadingPanel);
    }

    private void HideLoadingPanel() => adsLoadingPanel?.SetActive(false);

    /// <summary>The start control: plays the stored level, through the retry-button interstitial.</summary>
    public void onTapToStart()
    {
        SoundManager.instance?.PlaySound("ButtonClick");
        AdGatedTransition.Run(adsLoadingPanel, this, InterstitialPlacement.RetryButton, AdGatedTransition.LoadPlayScene);
    }

    /// <summary>The rate action, from the home screen's rate button and the play scene's rate prompt.</summary>
    public void onClkOfRateUsBtn() => RateUs();

    /// <summary>
    /// Plays the click, opens the store page, and in the play scene takes the rate prompt down and
    /// lets the game run again. It uses nothing of a home controller, so the play scene can rate
    /// even when it was opened without one.
    /// </summary>
    public static void RateUs()
    {
        SoundManager.instance?.PlaySound("ButtonClick");
        Links.Open(ResourceManager.android_rate_URL);
        if (App.Current.Scene.Name != "PlayScene") return;
        var panel = GameObject.FindObjectOfType<PlayerScript>()?.rateUsPanel;
        if (panel is null || !panel.ActiveInHierarchy) return;
        Time.TimeScale = 1f;
        PlayerScript.instance?.rateUsPanel?.SetActive(false);
    }
}
