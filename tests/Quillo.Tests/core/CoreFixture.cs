using Pebble;

namespace Quillo.Tests.core;

/// <summary>
/// A quiet application over code-built scenes and the game's real assets, with a memory store and
/// recorded audio: enough for the shared services, which need no scene files.
/// </summary>
internal sealed class CoreFixture : IDisposable
{
    public readonly CodeSceneSource Scenes = new();
    public readonly RecordingAudio Audio;
    public readonly MemoryPreferenceStore Store = new();
    public readonly App App;

    public CoreFixture()
    {
        var assets = Path.Combine(AppContext.BaseDirectory, "assets");
        GameSettings.Load(assets);
        Audio = new RecordingAudio(() => App!.Time.FrameCount);
        App = new App(new AppOptions
        {
            Resources = new ResourceStore(assets),
            Scenes = Scenes,
            Preferences = Store,
            Audio = Audio,
            Log = new GameLog { EchoToConsole = false },
            RandomSeed = GameFixture.Seed,
        });
    }

    public void Load(string name, params GameObject[] roots) => App.LoadSceneNow(Scenes.Add(name, () => roots));

    public void Step(int frames = 1, float dt = 0.02f)
    {
        for (var i = 0; i < frames; i++) App.Frame(dt);
    }

    public void Dispose() => App.Dispose();
}
