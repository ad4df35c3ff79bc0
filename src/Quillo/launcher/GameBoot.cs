using System.Reflection;
using Pebble;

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
        GameSettings.Load(config.Assets);
        Platform.Vibration = config.Vibration ?? new CountingVibration();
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
            TemporaryCacheFolder = Path.Combine(Path.GetTempPath(), "Quillo"),
        });
        UiSystem.Of(app);
        return app;
    }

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
