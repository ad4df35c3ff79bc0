using Pebble;

namespace Quillo;

/// <summary>
/// The play scene's result panels (victory, defeat and the ads loading panel) and its music setting.
/// </summary>
public sealed class levelUiManager : Component
{
    public static levelUiManager? instance;

    public GameObject? victoryPanel;
    public GameObject? defeatPanel;
    public GameObject? adsLoadingPanel;

    /// <summary>Why the attempt was lost, told by whatever ended it; the defeat panel explains it.</summary>
    public LossReason lossReason;

    /// <summary>The celebration shown over everything when the last level is won (a template).</summary>
    public GameObject? finaleCelebration;

    private Timer.Task? _hideLoadingPanel;

    /// <summary>On the last level, its celebration copied ahead, turned off, until the level is won.</summary>
    private GameObject? _finaleAhead;

    protected override void OnStart()
    {
        if (!instance.Exists()) instance = this;
        HomeScript.instance?.RequestHomebuttonInterstitial();
        HomeScript.instance?.RequestRetryButtonInterstitial();
        AttachHome(victoryPanel, 0, 2);
        AttachHome(defeatPanel, 0, 1);
        ApplyMusicSetting();
        CopyFinaleAhead();
    }

    /// <summary>
    /// On the last level, copies its celebration into the overlay now, turned off, with its confetti:
    /// copying them takes a few milliseconds, which the winning frame no longer spends.
    /// </summary>
    private void CopyFinaleAhead()
    {
        if (finaleCelebration is null || Prefs.GetInt(ResourceManager.SelectLevel) + 1 < PlayerScript.LevelWrap) return;
        _finaleAhead = App.Current.InstantiateOverlay(finaleCelebration, active: false);
        _finaleAhead.GetComponent<FinaleCelebration>()?.MakeConfettiAhead();
    }

    protected override void OnDestroy()
    {
        // Not won this time: the copy made ahead goes with the level (the overlay would keep it).
        if (_finaleAhead.Exists()) App.Current.DestroyNow(_finaleAhead);
        _finaleAhead = null;
    }

    private void AttachHome(GameObject? panel, int child, int button)
    {
        if (panel?.Transform.ChildAt(child, button)?.GameObject.GetComponent<Button>() is { } home) home.OnClick.AddListener(onClkOfHomeBtn);
        else Debug.Log($"'{panel?.Name}' has no home button at {child}/{button}");
    }

    /// <summary>Mutes or unmutes the camera's music by the music setting; any other value leaves it as the scene set it.</summary>
    private static void ApplyMusicSetting()
    {
        var music = GameObject.FindWithTag("MainCamera")?.GetComponent<AudioSource>();
        if (music is null) return;
        var setting = Prefs.GetString(ResourceManager.BG_MUSIC);
        if (setting == "ON") music.Mute = false;
        else if (setting == "OFF") music.Mute = true;
    }

    protected override void OnFixedUpdate()
    {
        AdGatedTransition.SafetyHide(this, adsLoadingPanel, _hideLoadingPanel ??= HideLoadingPanel);
    }

    private void HideLoadingPanel() => adsLoadingPanel?.SetActive(false);

    /// <summary>Shows the last level's celebration in the overlay, so it carries on over the home screen.</summary>
    public void CelebrateLastLevel()
    {
        if (_finaleAhead.Exists())
        {
            // Turned on, it starts as a fresh copy would, only without copying.
            var finale = _finaleAhead!;
            _finaleAhead = null;
            finale.SetActive(true);
        }
        else if (finaleCelebration is not null) App.Current.InstantiateOverlay(finaleCelebration);
    }

    /// <summary>Records why the attempt ended in a loss; the first reason told is the one that counts.</summary>
    public static void TellLoss(LossReason reason)
    {
        if (instance.Exists() && instance!.lossReason == LossReason.None) instance.lossReason = reason;
    }

    /// <summary>Plays the level again through the retry-button interstitial: the play scene reads the same "SelectLevel".</summary>
    public void onClkOfRetry()
    {
        SoundManager.instance?.PlaySound("ButtonClick");
        AdGatedTransition.Run(adsLoadingPanel, this, InterstitialPlacement.RetryButton, AdGatedTransition.LoadPlayScene);
    }

    /// <summary>Back to the home screen through the home-button interstitial.</summary>
    public void onClkOfHomeBtn()
    {
        SoundManager.instance?.PlaySound("ButtonClick");
        AdGatedTransition.Run(adsLoadingPanel, this, InterstitialPlacement.Homebutton, AdGatedTransition.LoadHomeScene);
    }
}
