using System.Numerics;
using Pebble;
using Pebble.Desktop;

namespace Quillo.Tests.window;

/// <summary>
/// The game as it ships in a real window in this process, stepped frame by frame like the headless
/// fixture: for stories that judge what the window draws. Needs a display (see <see cref="Display"/>).
/// </summary>
internal sealed class GameWindow : IDisposable
{
    public readonly MemoryPreferenceStore Store = new();
    public readonly App App;
    public readonly WindowHost Host;

    public GameWindow(int width = 540, int height = 960)
    {
        Display.Require();
        App = GameBoot.Create(new BootConfig
        {
            Preferences = Store,
            Log = new GameLog { EchoToConsole = false },
            RandomSeed = GameFixture.Seed,
        });
        Host = new WindowHost(App, "Quillo", width, height, exactSize: true);
    }

    /// <summary>A profile on <paramref name="level"/> that has seen the rate prompt, then the play scene.</summary>
    public void StartLevel(int level, int unlocked = 0, bool ratePromptSeen = true)
    {
        Store.SetInt("isgameloadedfirst", 1);
        Store.SetInt("Level", level);
        Store.SetInt("SelectLevel", level);
        Store.SetInt("TotalUnlockLevel", Math.Max(level, unlocked));
        Store.SetInt("isRateUSShow", ratePromptSeen ? 1 : 0);
        App.LoadSceneNow(GameBoot.StartScene(App, "PlayScene"));
        Step();
    }

    public void Step(int frames = 1)
    {
        for (var i = 0; i < frames; i++) Assert.True(Host.Step(), "the window closed");
    }

    public GameObject Object(string path) => App.FindByPath(path) ?? throw new Xunit.Sdk.XunitException($"no object at '{path}'");

    /// <summary>A UI object's rect in play-area pixels: left, top, width, height.</summary>
    public (float X, float Y, float Width, float Height) OnScreen(string path)
    {
        var obj = Object(path);
        var canvas = UiLayout.CanvasOf(obj) ?? throw new Xunit.Sdk.XunitException($"'{path}' is not on a canvas");
        return canvas.CanvasToScreen(UiLayout.SpaceOf(obj).Rect);
    }

    public string Screenshot(string name)
    {
        var dir = Path.Combine(AppContext.BaseDirectory, "screenshots");
        Directory.CreateDirectory(dir);
        var path = Path.Combine(dir, name + ".png");
        Host.SaveScreenshot(path);
        return path;
    }

    public void Dispose()
    {
        Host.Dispose();
        App.Dispose();
        (Quillo.Platform.Ads as IDisposable)?.Dispose();
    }
}
