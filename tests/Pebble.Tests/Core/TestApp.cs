namespace Pebble.Tests.Core;

/// <summary>A quiet application over code-built scenes, with a temporary assets folder.</summary>
internal sealed class TestApp : IDisposable
{
    /// <summary>The seed every test application starts from, so a test replays exactly.</summary>
    public const int Seed = 20261223;

    public readonly CodeSceneSource Scenes = new();
    public readonly App App;
    private readonly string _assets;

    public TestApp()
    {
        _assets = Directory.CreateTempSubdirectory("pebble-test-").FullName;
        App = new App(new AppOptions { Resources = new ResourceStore(_assets), Scenes = Scenes, Log = new GameLog { EchoToConsole = false }, RandomSeed = Seed });
    }

    public string AssetsFolder => _assets;

    public void Load(string name, Func<IReadOnlyList<GameObject>> build) => App.LoadSceneNow(Scenes.Add(name, build));

    public void Step(int frames = 1, float dt = 0.02f)
    {
        for (var i = 0; i < frames; i++) App.Frame(dt);
    }

    public void Dispose()
    {
        App.Dispose();
        try { Directory.Delete(_assets, recursive: true); } catch (IOException) { }
    }
}
