using Pebble;

namespace Quillo;

/// <summary>
/// The home controller's remaining buttons: the three settings toggles, the settings and mission
/// panels with the one close operation of every panel, the quit panel and the back key, share and
/// the privacy page; and the reset of the update prompt's close flag when the game is paused or quits.
/// </summary>
public sealed partial class HomeScript
{
    private Timer.Task? _showQuitPanel;

    /// <summary>
    /// A settings toggle, by the name of its object: "SoundBgBtn", "MusicBgBtn" or "VibrateBgBtn". The
    /// click is played first, so it is heard only while sound effects are on before the tap. A stored
    /// value other than "ON" or "OFF" cannot be switched here.
    /// </summary>
    public void OnAllSettingButtonClick(Button button)
    {
        SoundManager.instance?.PlaySound("ButtonClick");
        var icon = button.Transform.ChildAt(0)?.GameObject.GetComponent<Image>();
        switch (button.GameObject.Name)
        {
            case "SoundBgBtn":
                var sound = Prefs.GetString(ResourceManager.SOUND_EFFECT);
                if (sound == "ON") Switch(ResourceManager.SOUND_EFFECT, "OFF", icon, soundOFF);
                else if (sound == "OFF") Switch(ResourceManager.SOUND_EFFECT, "ON", icon, soundON);
                break;
            case "MusicBgBtn":
                var music = Prefs.GetString(ResourceManager.BG_MUSIC);
                if (music == "ON")
                {
                    Switch(ResourceManager.BG_MUSIC, "OFF", icon, musicOFF);
                    SetMusicMuted(true);
                }
                else if (music == "OFF")
                {
                    Switch(ResourceManager.BG_MUSIC, "ON", icon, musicON);
                    SetMusicMuted(false);
                }
                break;
            case "VibrateBgBtn":
                var vibrate = Prefs.GetString(ResourceManager.VIBRATE);
                if (vibrate == "ON") Switch(ResourceManager.VIBRATE, "OFF", icon, vibrateOFF);
                else if (vibrate == "OFF")
                {
                    Switch(ResourceManager.VIBRATE, "ON", icon, vibrateON);
                    // One buzz, so the player feels what was switched on.
                    Platform.Vibration.Vibrate();
                }
                break;
            default:
                Debug.Log("Invalid Button");
                break;
        }
    }

    private static void Switch(string key, string value, Image? icon, Sprite? sprite)
    {
        Prefs.SetString(key, value);
        if (icon is not null) icon.Sprite = sprite;
    }

    public void onClkOfSettingBtn()
    {
        SoundManager.instance?.PlaySound("ButtonClick");
        settingPanel?.SetActive(true);
    }

    public void onClkOfMissionBtn()
    {
        SoundManager.instance?.PlaySound("ButtonClick");
        missionPanel?.SetActive(true);
    }

    /// <summary>
    /// The close button of every panel: it closes the first open panel of settings, not enough
    /// diamonds, mission and update, one per tap. Closing the update panel keeps a soft update
    /// prompt away until the game is next paused or quits.
    /// </summary>
    public void onClkOfCloseBtn()
    {
        SoundManager.instance?.PlaySound("ButtonClick");
        if (IsOpen(settingPanel)) settingPanel.SetActive(false);
        else if (IsOpen(notEnoughDiamondsPanel)) notEnoughDiamondsPanel.SetActive(false);
        else if (IsOpen(missionPanel)) missionPanel.SetActive(false);
        else if (IsOpen(appUpdatepanel))
        {
            appUpdatepanel.SetActive(false);
            Prefs.SetInt(ResourceManager.ShowAppUpdate, 1);
        }
    }

    private static bool IsOpen([System.Diagnostics.CodeAnalysis.NotNullWhen(true)] GameObject? panel) => panel is not null && panel.ActiveInHierarchy;

    /// <summary>The quit panel's stay button.</summary>
    public void noButtonOnQuitGamePanel()
    {
        if (IsOpen(quitGamePanel)) quitGamePanel.SetActive(false);
    }

    /// <summary>Quits the game; the quit panel's quit button does the same, wired at start-up.</summary>
    public void yesButtonOnQuitGamePanel() => App.Current.Quit();

    /// <summary>
    /// The back key, checked every frame while it is held: each held frame offers the quit panel,
    /// online through the not-enough-panel interstitial's transition, offline at once.
    /// </summary>
    protected override void OnUpdate()
    {
        if (!Input.GetKey(Key.Escape)) return;
        AdGatedTransition.Run(adsLoadingPanel, this, InterstitialPlacement.NotEnoghPanelClose, _showQuitPanel ??= ShowQuitPanel);
    }

    private void ShowQuitPanel() => quitGamePanel?.SetActive(true);

    public void onClkOfShareBtn()
    {
        SoundManager.instance?.PlaySound("ButtonClick");
        ShareOnSocialMedia.instance?.OnShareButtonClick();
    }

    public void onClkOfPrivacyPolicyBtn()
    {
        SoundManager.instance?.PlaySound("ButtonClick");
        Links.Open(ResourceManager.privacy_URL);
    }

    protected override void OnPause(bool paused)
    {
        if (paused) Prefs.SetInt(ResourceManager.ShowAppUpdate, 0);
    }

    protected override void OnQuit() => Prefs.SetInt(ResourceManager.ShowAppUpdate, 0);
}
