using System.Globalization;
using Pebble;

namespace Quillo;

/// <summary>
/// The controller of the home scene. Besides the home screen itself (this file: creation and
/// start-up; then the level grid, the ball shop, and the settings and exits in their own parts) it
/// holds every ad placement of the game (see its ads part): the play scene reaches them through
/// <see cref="instance"/>, which keeps the controller of the home scene last shown after that scene
/// is unloaded.
/// </summary>
public sealed partial class HomeScript : Component
{
    public static HomeScript? instance;

    public GameObject? settingPanel;
    public GameObject? missionPanel;

    /// <summary>The bottom bar: share, settings, mission and rate buttons at children 0 to 3.</summary>
    public GameObject? bottomPanel;
    public GameObject? notEnoughDiamondsPanel;
    public GameObject? appUpdatepanel;
    public GameObject? quitGamePanel;

    /// <summary>The home scene's ads loading panel, hidden except during a transition.</summary>
    public GameObject? adsLoadingPanel;

    public Sprite? vibrateON;
    public Sprite? vibrateOFF;
    public Sprite? soundON;
    public Sprite? soundOFF;
    public Sprite? musicON;
    public Sprite? musicOFF;

    /// <summary>The running game's version as a number, for the version check.</summary>
    private float deviceVersion;

    /// <summary>The ball carousel's content node: the ball items are its children, ball k at child k.</summary>
    public Transform? contentSceneObj;
    public int selectedBall;

    /// <summary>Template whose children are the ball items, in shop order.</summary>
    public GameObject? contentPrefab;
    public int contentChildCount;

    private Timer.Task? _hideLoadingPanel;
    private EventHandler<TokenReceivedEventArgs>? _tokenHandler;
    private EventHandler<MessageReceivedEventArgs>? _messageHandler;

    internal float DeviceVersion => deviceVersion;

    protected override void OnCreate()
    {
        deviceVersion = ParseVersion(App.Current.Version);
    }

    /// <summary>
    /// A version string as a number. Read with the invariant culture: "1.2" is one point two on every
    /// machine, where the machine's own format would make it 12 on a comma-decimal locale. A version
    /// with more parts ("1.2.3", "1.2-beta") counts by its leading number (1.2), so a build whose
    /// version is not a plain number is still compared sensibly; a version with no leading number is 0.
    /// </summary>
    internal static float ParseVersion(string version)
    {
        var text = (version ?? "").Trim();
        var end = 0;
        var dot = false;
        while (end < text.Length && (char.IsAsciiDigit(text[end]) || (text[end] == '.' && !dot)))
        {
            dot |= text[end] == '.';
            end++;
        }
        return float.TryParse(text.AsSpan(0, end), NumberStyles.AllowDecimalPoint, CultureInfo.InvariantCulture, out var v) ? v : 0f;
    }

    protected override void OnStart()
    {
        // The play scene's back key can leave while the rate prompt holds the clock at 0; the home
        // screen's delayed tasks and transitions need it running.
        Time.TimeScale = 1f;
        Platform.Analytics.SetCurrentScreen("HomeScreen", "TrackClass");
        if (!instance.Exists()) instance = this;
        ChooseAdIdentifiers(ReleaseMode);
        WireButtons();
        CreateBallItems();
        AttachShopCarousel();
        if (!FirstRunDefaults.Apply(SetPreferenceOfBall)) CheckBalllock();
        selectedBall = Prefs.GetInt(ResourceManager.CurrentSelectedBall);
        Platform.Ads.Initialize(static () => { });
        BuildLevelGrid();
        RegisterMessaging();
        ShowSettingIcons();
        ShowCounters();
        if (Platform.Online)
        {
            RequestAllInterstitials();
            RequestRewardedOffers();
        }
    }

    /// <summary>
    /// The release flag of the splash controller. Where the home scene is opened without the splash
    /// (a tester's <c>--scene HomeScene</c>), it is what the splash always sets: release.
    /// </summary>
    private static bool ReleaseMode => SplashLoad.instance?.isReleaseMode ?? true;

    /// <summary>The buttons whose handlers are added at start, at their child paths.</summary>
    private void WireButtons()
    {
        Wire(bottomPanel, onClkOfShareBtn, 0);
        Wire(bottomPanel, onClkOfSettingBtn, 1);
        Wire(bottomPanel, onClkOfMissionBtn, 2);
        Wire(bottomPanel, onClkOfRateUsBtn, 3);
        Wire(settingPanel, onClkOfCloseBtn, 0, 5);
        Wire(settingPanel, onClkOfPrivacyPolicyBtn, 0, 4);
        Wire(notEnoughDiamondsPanel, onClkOfCloseBtn, 0, 0);
        Wire(missionPanel, onClkOfCloseBtn, 0, 0);
        Wire(quitGamePanel, static () => App.Current.Quit(), 0, 1);
        Wire(quitGamePanel, noButtonOnQuitGamePanel, 0, 2);
    }

    private static void Wire(GameObject? panel, Action handler, params ReadOnlySpan<int> path)
    {
        if (panel?.Transform.ChildAt(path)?.GameObject.GetComponent<Button>() is { } button) button.OnClick.AddListener(handler);
        else Debug.Log($"'{panel?.Name}' has no button at {string.Join('/', path.ToArray())}");
    }

    /// <summary>Every child of the ball template, in order, as a new last child of the carousel's content.</summary>
    private void CreateBallItems()
    {
        if (contentPrefab is null || contentSceneObj is null) return;
        var items = contentPrefab.Transform;
        contentChildCount = items.ChildCount;
        for (var k = 0; k < items.ChildCount; k++) GameObject.Instantiate(items.GetChild(k).GameObject, contentSceneObj);
    }

    /// <summary>The settings icons (and the music's mute) as the stored toggles say; a value other than "ON" or "OFF" leaves them as the scene has them.</summary>
    private void ShowSettingIcons()
    {
        var content = settingPanel?.Transform.ChildAt(0);
        SetIcon(content?.ChildAt(1), Prefs.GetString(ResourceManager.SOUND_EFFECT), soundON, soundOFF);
        var music = Prefs.GetString(ResourceManager.BG_MUSIC);
        SetIcon(content?.ChildAt(2), music, musicON, musicOFF);
        if (music == "ON") SetMusicMuted(false);
        else if (music == "OFF") SetMusicMuted(true);
        SetIcon(content?.ChildAt(3), Prefs.GetString(ResourceManager.VIBRATE), vibrateON, vibrateOFF);
    }

    private static void SetIcon(Transform? toggle, string value, Sprite? on, Sprite? off)
    {
        if (toggle?.ChildAt(0)?.GameObject.GetComponent<Image>() is not { } icon) return;
        if (value == "ON") icon.Sprite = on;
        else if (value == "OFF") icon.Sprite = off;
    }

    private static void SetMusicMuted(bool muted)
    {
        if (GameObject.FindWithTag("MainCamera")?.GetComponent<AudioSource>() is { } music) music.Mute = muted;
    }

    /// <summary>The wallet and the number of unlocked levels.</summary>
    private static void ShowCounters()
    {
        if (WalletLabel() is { } wallet)
            wallet.Text = Prefs.GetInt(ResourceManager.DiamondScore).ToString(CultureInfo.InvariantCulture);
        if (GameObject.Find("Mission")?.Transform.ChildAt(1)?.GameObject.GetComponent<Label>() is { } levels)
            levels.Text = Prefs.GetInt(ResourceManager.TotalUnlockLevel).ToString(CultureInfo.InvariantCulture);
    }

    // ---- push messaging ----

    private void RegisterMessaging()
    {
        // Handed to the main thread like every outside event; kept so that this controller can let go
        // when its scene goes, and a message is not logged once more for every visit of the home screen.
        _tokenHandler = MainThreadEvents.Handler<TokenReceivedEventArgs>(OnTokenReceived);
        _messageHandler = MainThreadEvents.Handler<MessageReceivedEventArgs>(OnMessageReceived);
        Platform.Messaging.TokenReceived += _tokenHandler;
        Platform.Messaging.MessageReceived += _messageHandler;
    }

    public void OnTokenReceived(object? sender, TokenReceivedEventArgs token) => Debug.Log("Received Registration Token: " + token.Token);

    public void OnMessageReceived(object? sender, MessageReceivedEventArgs e) => Debug.Log("Received a new message from: " + e.Message.From);

    protected override void OnDestroy()
    {
        if (_tokenHandler is not null) Platform.Messaging.TokenReceived -= _tokenHandler;
        if (_messageHandler is not null) Platform.Messaging.MessageReceived -= _messageHandler;
    }

    // ---- every step ----

    protected override void OnFixedUpdate()
    {
        AdGatedTransition.SafetyHide(this, adsLoadingPanel, _hideLoadingPanel ??= HideLoadingPanel);
        CheckAppVersion();
    }

    private void HideLoadingPanel() => adsLoadingPanel?.SetActive(false);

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
