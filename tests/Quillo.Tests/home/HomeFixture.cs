using Pebble;

namespace Quillo.Tests.home;

/// <summary>
/// The home screen as it ships, on the headless host at 50 frames a second: set up a new or a
/// returning profile, open the home screen, tap what a player taps, look at labels, panels and icons.
/// </summary>
internal sealed class HomeFixture : IDisposable
{
    public const float FrameTime = 0.02f;
    public const int Balls = 9;
    public readonly GameFixture Game;

    public HomeFixture(Func<MemoryPreferenceStore, IPreferenceStore>? store = null, string? cache = null)
    {
        Game = new GameFixture(store: store, cache: cache);
        Game.Host.FrameTime = FrameTime;
        // The splash has run and the rate prompt has been seen: the flows under test stay on the home screen.
        Game.Store.SetInt("SplashScreen", 1);
        Game.Store.SetInt("isRateUSShow", 1);
    }

    public App App => Game.App;
    public HeadlessHost Host => Game.Host;
    public MemoryPreferenceStore Store => Game.Store;
    public HomeScript Home => HomeScript.instance ?? throw new Xunit.Sdk.XunitException("no home controller");

    public bool Online
    {
        get => Game.Network.Online;
        set => Game.Network.Online = value;
    }

    /// <summary>A profile that has played before: the first-run defaults are behind it.</summary>
    public void Returning(int wallet = 50, int select = 1, int unlocked = 1, string sfx = "ON", string music = "ON", string vibrate = "ON")
    {
        Store.SetInt("isgameloadedfirst", 1);
        Store.SetInt("DiamondScore", wallet);
        Store.SetInt("SelectLevel", select);
        Store.SetInt("Level", select);
        Store.SetInt("TotalUnlockLevel", unlocked);
        Store.SetString("SFX", sfx);
        Store.SetString("background_music", music);
        Store.SetString("vibrate", vibrate);
        for (var k = 0; k < Balls; k++) Store.SetInt("isBallLockCheck" + k, k == 0 ? 1 : 0);
    }

    public void Open() => Game.Start("HomeScene");

    public void Step(int frames = 1) => Host.Step(frames);

    public void Seconds(float seconds) => Host.Step((int)MathF.Round(seconds / FrameTime));

    public GameObject Object(string path) => Game.Object(path);

    public bool Shown(string path) => Game.Object(path).ActiveInHierarchy;

    public void Tap(string path) => Game.Tap(path);

    public string Wallet => Game.TextOf("Canvas/Diamond/Count");
    public string Unlocked => Game.TextOf("Canvas/Mission/Count");

    public GameObject LevelButton(int level) => Game.Object($"Canvas/MissionPanel/Card/Grid/Level{level}");

    public const string Toggles = "Canvas/SettingPanel/Content";

    public Sprite? IconOf(string toggle) => Object($"{Toggles}/{toggle}/Icon").GetComponent<Image>()!.Sprite;

    public Sprite Sprite(string path) => App.Resources.Load<Sprite>(path) ?? throw new Xunit.Sdk.XunitException($"no sprite {path}");

    public AudioSource Music => Object("Main Camera").GetComponent<AudioSource>()!;

    /// <summary>The ball items of the shop, ball k at index k.</summary>
    public GameObject Ball(int k) => Object("Canvas/Shop/Strip/Content").Transform.GetChild(k).GameObject;

    public int Clicks => Game.Heard().Count(c => c == "Audio/btn_clk");

    public string[] LogSince(int from) => App.Log.Lines.Skip(from).ToArray();

    public string[] Failures => App.Log.Lines.Where(l => l.Contains(" failed: ", StringComparison.Ordinal)).ToArray();

    public void Dispose() => Game.Dispose();
}
