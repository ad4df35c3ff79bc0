using Pebble;

namespace Quillo.Tests;

/// <summary>
/// The game as it ships (settings, scene files, templates, sprites and sounds) on the headless host,
/// with a memory store and recorded audio. Start a scene, step, tap, and look at what a player sees.
/// </summary>
internal sealed class GameFixture : IDisposable
{
    public readonly MemoryPreferenceStore Store = new();
    public readonly RecordingAudio Audio;
    public readonly App App;
    public readonly HeadlessHost Host;

    /// <summary>The network state the game sees: offline unless a test switches it.</summary>
    public readonly ChosenReachability Network = new(online: false);
    public readonly RecordingLinkOpener Links = new();

    /// <param name="ads">The ad network; by default a scripted one (<see cref="Ads"/>) that loads nothing until told.</param>
    /// <param name="configure">Changes to the boot configuration (a database, settings, the version string).</param>
    public GameFixture(int width = 1080, int height = 1920, Func<GameSettings, IReachability, IAdNetwork>? ads = null, Func<BootConfig, BootConfig>? configure = null)
    {
        Audio = new RecordingAudio(() => App!.Time.FrameCount);
        var config = new BootConfig
        {
            Preferences = Store,
            Audio = Audio,
            Log = new GameLog { EchoToConsole = false },
            Reachability = _ => Network,
            Ads = ads ?? ((_, _) => new ScriptedAdNetwork()),
            LinkOpener = Links,
        };
        App = GameBoot.Create(configure?.Invoke(config) ?? config);
        Host = new HeadlessHost(App, width, height);
    }

    /// <summary>The scripted ad network, when the game was booted with it.</summary>
    public ScriptedAdNetwork Ads => Quillo.Platform.Ads as ScriptedAdNetwork ?? throw new Xunit.Sdk.XunitException("the game runs another ad network");

    public GameSettings Settings => GameSettings.Current;

    public static string Assets => Path.Combine(AppContext.BaseDirectory, "assets");

    public void Start(string scene)
    {
        App.LoadSceneNow(GameBoot.StartScene(App, scene));
        Host.Step();
    }

    public GameObject Object(string path) => App.FindByPath(path) ?? throw new Xunit.Sdk.XunitException($"no object at '{path}'");

    public string TextOf(string path) => Object(path).GetComponent<Label>()?.Text ?? throw new Xunit.Sdk.XunitException($"'{path}' has no label");

    /// <summary>Clicks a UI object as a player would; fails when something hides it or it cannot be pressed.</summary>
    public void Click(string path)
    {
        var error = UiSystem.Of(App).TryClick(path);
        if (error is not null) throw new Xunit.Sdk.XunitException($"cannot click '{path}': {error}");
        Host.Step();
    }

    /// <summary>A player's tap on the centre of a UI object: a finger pressed and lifted through the host, one frame each.</summary>
    public void Tap(string path)
    {
        var target = Object(path);
        var canvas = UiLayout.CanvasOf(target) ?? throw new Xunit.Sdk.XunitException($"'{path}' is not on a canvas");
        var centre = canvas.CanvasToScreen(UiLayout.SpaceOf(target).Rect.Center);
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
        (Quillo.Platform.Database as IDisposable)?.Dispose();
    }
}
