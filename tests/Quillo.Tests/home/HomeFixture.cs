using Pebble;

namespace Quillo.Tests.home;

/// <summary>
/// The home screen as it ships, on the headless host at 50 frames a second: set up a new or a
/// returning profile, open the home screen, tap what a player taps, look at labels, panels and icons.
/// </summary>
internal sealed class HomeFixture : IDisposable
{
    public const float FrameTime = 0.02f;
    public const int Balls = 12;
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

    /// <summary>Ball k's lock overlay, its buy button.</summary>
    public GameObject Lock(int k) => Ball(k).Transform.GetChild(0).GameObject;

    public Pagerail Shop => Object("Canvas/Shop/Strip").GetComponent<Pagerail>()!;

    /// <summary>How far ball k's centre is from the middle of the shop, in canvas units (negative: left of it).</summary>
    public float OffsetOf(int k)
    {
        var ball = UiLayout.SpaceOf(Ball(k));
        var strip = UiLayout.SpaceOf(Object("Canvas/Shop/Strip"));
        return ball.ToCanvas(ball.Local.Center).X - strip.ToCanvas(strip.Local.Center).X;
    }

    /// <summary>Ball k's size on screen relative to its unscaled item.</summary>
    public float ScaleOf(int k) => Ball(k).Transform.LocalScale.X;

    /// <summary>The ball in the middle of the shop, once the carousel has come to rest there.</summary>
    public int? Centred
    {
        get
        {
            for (var k = 0; k < Balls; k++)
                if (MathF.Abs(OffsetOf(k)) < 0.5f) return k;
            return null;
        }
    }

    /// <summary>Where the middle of the shop's strip is on screen.</summary>
    public System.Numerics.Vector2 ShopCentre
    {
        get
        {
            var strip = Object("Canvas/Shop/Strip");
            return UiLayout.CanvasOf(strip)!.CanvasToScreen(UiLayout.SpaceOf(strip).Rect.Center);
        }
    }

    /// <summary>
    /// A finger goes down on the shop at <paramref name="from"/> pixels right of its middle, crosses
    /// the drag threshold and moves <paramref name="by"/> pixels sideways in <paramref name="frames"/>
    /// even steps; it stays down.
    /// </summary>
    public void PressAndDrag(float by, int frames = 8, float from = 0f)
    {
        var start = ShopCentre + new System.Numerics.Vector2(from, 0f);
        Host.TouchDown(start.X, start.Y);
        Step();
        var past = start.X + MathF.Sign(by) * 12f;
        Host.TouchMove(past, start.Y);
        Step();
        for (var i = 1; i <= frames; i++)
        {
            Host.TouchMove(past + by * i / frames, start.Y);
            Step();
        }
    }

    public void Lift()
    {
        Host.TouchUp();
        Step();
    }

    /// <summary>Steps until the carousel rests with its target in the middle; false if it did not within the limit.</summary>
    public bool Settle(int maxFrames = 600) => Host.StepUntil(() => Shop.CurrentPanel == Shop.TargetPanel && MathF.Abs(OffsetOf(Shop.TargetPanel)) < 0.5f, maxFrames);

    /// <summary>
    /// Brings ball <paramref name="k"/> to the middle by dragging it there and letting go once it
    /// has come to rest under the finger, as a careful player does; then waits for the snap.
    /// </summary>
    public void DragToBall(int k)
    {
        // The finger covers at most a few balls a stroke, so a far ball takes several.
        while (MathF.Abs(OffsetOf(k)) > 0.5f)
        {
            var by = Math.Clamp(-OffsetOf(k), -600f, 600f);
            PressAndDrag(by, from: -by / 2f);
            Step(30);
            Lift();
            if (!Settle()) throw new Xunit.Sdk.XunitException($"the shop did not come to rest after a drag towards ball {k}");
        }
    }

    public int Clicks => Game.Heard().Count(c => c == "Audio/btn_clk");

    public string[] LogSince(int from) => App.Log.Lines.Skip(from).ToArray();

    public string[] Failures => App.Log.Lines.Where(l => l.Contains(" failed: ", StringComparison.Ordinal)).ToArray();

    public void Dispose() => Game.Dispose();
}
