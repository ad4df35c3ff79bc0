using System.Numerics;
using Pebble;
using Pebble.Desktop;
using Quillo.Testing;
using Raylib_cs;

namespace Quillo.Tests.window;

/// <summary>
/// The game in a real window (of <see cref="StoryWindow"/>'s size) in this process, on a profile folder of its own, stepped a frame at a
/// time by 1/60 s of game time, as fast as the machine draws. Taps go down and up through the
/// window's own touch input, at the centre of what is tapped, as the player's finger would.
/// </summary>
internal sealed class WindowGame : IDisposable
{
    private const int FingerId = 7;
    private readonly IPreferenceStore _store;

    /// <param name="configure">Changes to the boot configuration (another ad network, database, settings).</param>
    public WindowGame(string profile, string? scene = null, IEnumerable<(string Key, object Value)>? prefs = null, Func<BootConfig, BootConfig>? configure = null)
    {
        Profile = profile;
        Log = new GameLog { EchoToConsole = false };
        _store = SqlitePreferenceStore.Open(profile, Log);
        foreach (var (key, value) in prefs ?? [])
        {
            if (value is int i) _store.SetInt(key, i);
            else _store.SetString(key, (string)value);
        }
        var config = new BootConfig
        {
            Preferences = _store,
            Log = Log,
            Analytics = new FileAnalytics(profile, Log.Write),
            Messaging = new ScriptedMessaging(),
            TemporaryCacheFolder = Path.Combine(profile, "cache"),
            RandomSeed = GameFixture.Seed,
        };
        App = GameBoot.Create(configure?.Invoke(config) ?? config);
        App.LoadSceneNow(GameBoot.StartScene(App, scene));
        Window = new WindowHost(App, "Quillo", StoryWindow.Width, StoryWindow.Height, exactSize: true);
        Quillo.Platform.Clipboard = new DesktopClipboard(Window);
        // An empty script: the window then steps the game by exactly 1/60 s a frame, and with no
        // frame-rate cap it draws those frames as fast as it can.
        Window.Script = new InputScriptPlayer(InputScript.Parse([]), Window.Touches);
        Window.SetFrameRateCap(0);
        // Other test windows open beside this one and take the focus; that is no pause of this game.
        Window.PauseWhenUnfocused = false;
    }

    public string Profile { get; }
    public GameLog Log { get; }
    public App App { get; }
    public WindowHost Window { get; }
    public IPreferenceStore Store => _store;

    public void Step(int frames = 1)
    {
        for (var i = 0; i < frames; i++)
        {
            // The desktop's pointer must not rest on the play area, or it would stand in for the finger.
            var mouse = Raylib.GetMousePosition();
            if (mouse.X >= 0 && mouse.Y >= 0) Raylib.SetMousePosition(-200, -200);
            if (!Window.Step()) throw new Xunit.Sdk.XunitException("the window stopped");
        }
    }

    public bool StepUntil(Func<bool> condition, int maxFrames)
    {
        for (var i = 0; i < maxFrames; i++)
        {
            if (condition()) return true;
            Step();
        }
        return condition();
    }

    /// <summary>Plays a level from its briefing to its result panel with the route's holds; <paramref name="afterFirstHold"/> looks in after the first.</summary>
    public void Win(int level, Action? afterFirstHold = null)
    {
        Assert.True(StepUntil(() => App.Scene.Name == "PlayScene" && PlayerScript.instance is { } p && !p.IsDestroyed, 120), $"level {level} did not open");
        Step(2);
        // With two levels open the game asks once for a rating; a player puts it off.
        if (Object("Canvas/RatePanel").ActiveInHierarchy) Tap("Canvas/RatePanel/Card/Later");
        Tap("Canvas/MissionPanel/Close");
        var first = true;
        foreach (var hold in Quillo.Tests.levels.LevelRoutes.Of(level))
        {
            Hold(hold.Side);
            Step(hold.Frames);
            if (first) afterFirstHold?.Invoke();
            first = false;
        }
        Hold(0);
        Assert.True(StepUntil(() => Object("Canvas/VictoryPanel").ActiveInHierarchy, 600), $"level {level} was not won in the window");
    }

    public GameObject Object(string path) => App.FindByPath(path) ?? throw new Xunit.Sdk.XunitException($"no object at '{path}'");

    public string TextOf(string path) => Object(path).GetComponent<Label>()?.Text ?? throw new Xunit.Sdk.XunitException($"'{path}' has no label");

    /// <summary>Where the centre of an object's rect is, in play-area pixels.</summary>
    public Vector2 CentreOf(GameObject target)
    {
        var canvas = UiLayout.CanvasOf(target) ?? throw new Xunit.Sdk.XunitException($"'{target.Path}' is not on a canvas");
        return canvas.CanvasToScreen(UiLayout.SpaceOf(target).Rect.Center);
    }

    public void Tap(string path) => Tap(Object(path));

    public void Tap(GameObject target)
    {
        var centre = CentreOf(target);
        var hit = UiSystem.Of(App).Raycast(centre);
        if (hit is null || !hit.Transform.IsChildOf(target.Transform))
            throw new Xunit.Sdk.XunitException($"cannot tap '{target.Path}': {(hit is null ? "nothing there takes a touch" : $"'{hit.Path}' is on top of it")}");
        // A finger still on the screen is lifted first: a tap is a new touch.
        if (Window.Touches.IsDown(FingerId) || App.Input.Touches.Count > 0)
        {
            Hold(0);
            Step();
        }
        Window.Touches.Down(FingerId, centre);
        Step();
        Window.Touches.Up(FingerId);
        Step();
    }

    /// <summary>Holds a finger on the left (−1) or right (+1) part of the play area, or lifts it (0).</summary>
    public void Hold(int side)
    {
        if (Window.Touches.IsDown(FingerId)) Window.Touches.Up(FingerId);
        if (side == 0) return;
        var area = Window.PlayArea;
        Window.Touches.Down(FingerId, new Vector2(side < 0 ? area.Width * 0.2f : area.Width * 0.8f, area.Height * 0.6f));
    }

    /// <summary>Puts the finger down at a play-area point (lifting it first if it is down), for a press that may move.</summary>
    public void Press(Vector2 at)
    {
        if (Window.Touches.IsDown(FingerId)) Window.Touches.Up(FingerId);
        Window.Touches.Down(FingerId, at);
    }

    /// <summary>Moves the finger that is down.</summary>
    public void MoveTo(Vector2 at) => Window.Touches.Move(FingerId, at);

    public void Screenshot(string path) => Window.SaveScreenshot(path);

    public void Dispose()
    {
        Window.Dispose();
        App.Dispose();
        (Quillo.Platform.Ads as IDisposable)?.Dispose();
        (Quillo.Platform.Database as IDisposable)?.Dispose();
    }

}
