using System.Globalization;
using System.Reflection;
using Pebble;
using Quillo.Testing;

namespace Quillo;

/// <summary>What an application of the game is built from; the launcher and the tests fill it in.</summary>
public sealed class BootConfig
{
    /// <summary>The assets folder; by default the one shipped next to the game.</summary>
    public string Assets { get; init; } = Path.Combine(AppContext.BaseDirectory, "assets");

    public IPreferenceStore? Preferences { get; init; }
    public IAudioBackend? Audio { get; init; }
    public GameLog? Log { get; init; }

    /// <summary>The device's vibration; by default one that only counts (no device to buzz).</summary>
    public IVibration? Vibration { get; init; }

    /// <summary>Build settings replaced for this run (<c>--setting</c>); only keys the settings file has.</summary>
    public IReadOnlyList<KeyValuePair<string, string>> Settings { get; init; } = [];

    /// <summary>Where the online test comes from; by default offline, so nothing depends on the machine's network.</summary>
    public Func<GameSettings, IReachability>? Reachability { get; init; }

    /// <summary>The ad network; by default a scripted one in which nothing loads until a test says so.</summary>
    public Func<GameSettings, IReachability, IAdNetwork>? Ads { get; init; }

    /// <summary>How links are opened; by default they are only recorded.</summary>
    public ILinkOpener? LinkOpener { get; init; }

    /// <summary>The analytics client; by default one that only records the screens.</summary>
    public IAnalytics? Analytics { get; init; }

    /// <summary>The push-messaging client; by default a scripted one that delivers what a test says.</summary>
    public IPushMessaging? Messaging { get; init; }

    /// <summary>The share sheet; by default the in-game share card.</summary>
    public IShareSheet? ShareSheet { get; init; }

    /// <summary>The clipboard; by default one of the game's own.</summary>
    public IClipboard? Clipboard { get; init; }

    /// <summary>Where the temporary cache goes (the screenshot to share); by default a "Quillo" folder in the system's temporary folder.</summary>
    public string? TemporaryCacheFolder { get; init; }

    /// <summary>How folders are shown; by default they are only named in the log.</summary>
    public IFolderOpener? FolderOpener { get; init; }

    /// <summary>Seed of the game's chance (<c>--seed</c>); null takes one from the clock. The log names the seed either way.</summary>
    public int? RandomSeed { get; init; }
}

/// <summary>Builds an application of the game: settings, resources, scenes, components and services.</summary>
public static class GameBoot
{
    /// <summary>The assemblies whose component types scene files may name: the engine's and the game's.</summary>
    public static readonly Assembly[] ComponentAssemblies = [typeof(App).Assembly, typeof(GameBoot).Assembly];

    /// <summary>The game's version as the project file sets it ("1.0"), without build metadata.</summary>
    public static string AppVersion
    {
        get
        {
            var info = typeof(GameBoot).Assembly.GetCustomAttribute<AssemblyInformationalVersionAttribute>()?.InformationalVersion ?? "";
            var plus = info.IndexOf('+');
            return plus >= 0 ? info[..plus] : info;
        }
    }

    public static App Create(BootConfig config)
    {
        var settings = GameSettings.Load(config.Assets, config.Settings);
        Platform.Vibration = config.Vibration ?? new CountingVibration();
        Platform.Reachability = config.Reachability?.Invoke(settings) ?? new ChosenReachability(online: false);
        Platform.Ads = config.Ads?.Invoke(settings, Platform.Reachability) ?? new ScriptedAdNetwork();
        Platform.LinkOpener = config.LinkOpener ?? new RecordingLinkOpener();
        Platform.Analytics = config.Analytics ?? new RecordingAnalytics();
        Platform.Messaging = config.Messaging ?? new ScriptedMessaging();
        Platform.ShareSheet = config.ShareSheet ?? new ShareCardSheet();
        Platform.Clipboard = config.Clipboard ?? new MemoryClipboard();
        Platform.FolderOpener = config.FolderOpener ?? new LoggingFolderOpener();
        // A new application is a new run of the game: the home controller and the splash flag of an
        // earlier one (tests boot many in one process) must not serve it.
        HomeScript.instance = null;
        SplashLoad.instance = null;
        ShareOnSocialMedia.instance = null;
        var resources = new ResourceStore(config.Assets);
        var registry = new ComponentRegistry(ComponentAssemblies);
        var scenes = new SceneFileSource(resources, registry);
        var app = new App(new AppOptions
        {
            Resources = resources,
            Scenes = scenes,
            Preferences = config.Preferences,
            Audio = config.Audio,
            Log = config.Log,
            Version = AppVersion,
            TemporaryCacheFolder = config.TemporaryCacheFolder ?? Path.Combine(Path.GetTempPath(), "Quillo"),
            RandomSeed = config.RandomSeed,
        });
        // The pieces the spawners pick come from this seed: with it, a run can be played again exactly.
        app.Log.Write("Random seed " + app.RandomSeed.ToString(CultureInfo.InvariantCulture));
        UiSystem.Of(app);
        return app;
    }

    /// <summary>
    /// The templates the game loads by path while it runs, long after the start scene was read: the
    /// house ad cards, the dropper's iron ball, the hazards' burst.
    /// </summary>
    public static readonly string[] LateTemplates =
        [HouseAdNetwork.InterstitialCard, HouseAdNetwork.RewardedCard, Obstacles.BallTemplate, DestroyPlayer.BreakParticlePath];

    /// <summary>
    /// Reads the <see cref="LateTemplates"/> now, with the start scene: a broken one stops the start with
    /// its file and line (a <see cref="SceneFileException"/>) instead of a home screen whose play button
    /// never leaves. They stay cached for when the game needs them. A missing one is left to the game,
    /// which plays on without it.
    /// </summary>
    public static void CheckLateTemplates(App app)
    {
        foreach (var path in LateTemplates) app.Resources.Load<GameObject>(path);
    }

    /// <summary>The online test a player chose (<c>--online</c>, <c>--offline</c>), else the settings' choice, else the machine's network.</summary>
    public static IReachability ChooseReachability(bool? option, GameSettings settings) =>
        (option ?? settings.Network) is { } chosen ? new ChosenReachability(chosen) : new SystemReachability();

    /// <summary>The scene to start with: the named one, or the build's first.</summary>
    public static SceneInfo StartScene(App app, string? name)
    {
        if (app.BuildScenes.Count == 0) throw new InvalidOperationException("the build lists no scenes");
        if (name is null) return app.BuildScenes[0];
        foreach (var s in app.BuildScenes)
            if (s.Name == name) return s;
        throw new ArgumentException($"there is no scene named '{name}' (the build has {string.Join(", ", app.BuildScenes.Select(s => s.Name))})");
    }
}
