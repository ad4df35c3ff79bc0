using Pebble;
using Quillo.Testing;

namespace Quillo.Tests;

/// <summary>
/// The game as it ships (settings, scene files, templates, sprites and sounds) on the headless host,
/// with a memory store and recorded audio. Start a scene, step, tap, and look at what a player sees.
/// </summary>
internal sealed class GameFixture : IDisposable
{
    /// <summary>
    /// The seed of every test run of the game: the random pieces the spawners add are the same in
    /// every run, which the level routes are proven with.
    /// </summary>
    public const int Seed = 20261223;

    public readonly MemoryPreferenceStore Store = new();
    public readonly RecordingAudio Audio;
    public readonly App App;
    public readonly HeadlessHost Host;

    /// <summary>The network state the game sees: offline unless a test switches it.</summary>
    public readonly ChosenReachability Network = new(online: false);
    public readonly RecordingLinkOpener Links = new();
    public readonly RecordingAnalytics Analytics = new();
    public readonly ScriptedMessaging Messaging = new();

    /// <summary>This game's own temporary cache folder, gone with the fixture.</summary>
    public readonly string Cache = Path.Combine(Path.GetTempPath(), "quillo-tests", Guid.NewGuid().ToString("N"));

    /// <param name="ads">The ad network; by default a scripted one (<see cref="Ads"/>) that loads nothing until told.</param>
    /// <param name="store">What the game stores through, made from <see cref="Store"/> (a journal over it); by default the store itself.</param>
    /// <param name="cache">The temporary cache folder; by default <see cref="Cache"/>.</param>
    /// <param name="seed">The seed of the game's chance; null takes one from the clock, as a player's game does.</param>
    public GameFixture(int width = 1080, int height = 1920, Func<GameSettings, IReachability, IAdNetwork>? ads = null,
        Func<MemoryPreferenceStore, IPreferenceStore>? store = null, string? cache = null, int? seed = Seed)
    {
        Audio = new RecordingAudio(() => App!.Time.FrameCount);
        App = GameBoot.Create(new BootConfig
        {
            Preferences = store?.Invoke(Store) ?? Store,
            Audio = Audio,
            Log = new GameLog { EchoToConsole = false },
            Reachability = _ => Network,
            Ads = ads ?? ((_, _) => new ScriptedAdNetwork()),
            LinkOpener = Links,
            Analytics = Analytics,
            Messaging = Messaging,
            TemporaryCacheFolder = cache ?? Cache,
            RandomSeed = seed,
        });
        Host = new HeadlessHost(App, width, height);
        BootLogLines = App.Log.Lines.Count;
    }

    /// <summary>How many log lines the boot wrote (the seed) before any scene started.</summary>
    public int BootLogLines { get; }

    /// <summary>The scripted ad network, when the game was booted with it.</summary>
    public ScriptedAdNetwork Ads => Quillo.Platform.Ads as ScriptedAdNetwork ?? throw new Xunit.Sdk.XunitException("the game runs another ad network");

    public GameSettings Settings => GameSettings.Current;

    public static string Assets => Path.Combine(AppContext.BaseDirectory, "assets");

    public void Start(string scene)
    {
        Load(scene);
        Host.Step();
    }

    /// <summary>Builds the scene without running a frame: its components have not started yet.</summary>
    public void Load(string scene) => App.LoadSceneNow(GameBoot.StartScene(App, scene));

    public GameObject Object(string path) => App.FindByPath(path) ?? throw new Xunit.Sdk.XunitException($"no object at '{path}'");

    public string TextOf(string path) => Object(path).GetComponent<Label>()?.Text ?? throw new Xunit.Sdk.XunitException($"'{path}' has no label");

    /// <summary>Clicks a UI object as a player would; fails when something hides it or it cannot be pressed.</summary>
    public void Click(string path)
    {
        var error = UiSystem.Of(App).TryClick(path);
        if (error is not null) throw new Xunit.Sdk.XunitException($"cannot click '{path}': {error}");
        Host.Step();
    }

    /// <summary>
    /// Taps a UI object as a player does: a finger goes down on the centre of its rect through the
    /// host, one frame, the finger lifts, one frame. Fails when the object is not where a finger could
    /// reach it (hidden, off screen, or covered by something that takes the touch).
    /// </summary>
    public void Tap(string path) => Tap(Object(path));

    public void Tap(GameObject target)
    {
        var path = target.Path;
        var canvas = UiLayout.CanvasOf(target);
        if (!target.ActiveInHierarchy || canvas is null) throw new Xunit.Sdk.XunitException($"cannot tap '{path}': it is not shown");
        var centre = canvas.CanvasToScreen(UiLayout.SpaceOf(target).Rect.Center);
        var hit = UiSystem.Of(App).Raycast(centre);
        if (hit is null || !hit.Transform.IsChildOf(target.Transform))
            throw new Xunit.Sdk.XunitException($"cannot tap '{path}': {(hit is null ? "nothing there takes a touch" : $"'{hit.Path}' is on top of it")}");
        Host.TouchDown(centre.X, centre.Y);
        Host.Step();
        Host.TouchUp();
        Host.Step();
    }

    public string[] Heard() => Audio.Heard.Select(p => p.ClipPath).ToArray();

    public void Dispose()
    {
        App.Dispose();
        (Quillo.Platform.Ads as IDisposable)?.Dispose();
        if (Directory.Exists(Cache)) Directory.Delete(Cache, recursive: true);
    }
}
