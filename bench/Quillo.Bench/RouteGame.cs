using Pebble;

namespace Quillo.Bench;

/// <summary>
/// The real game headless on the play scene, playing a level's route the way the level tests do:
/// a profile on that level, the briefing closed by a click, then each hold pressed on the left or
/// right fifth of the screen at 60 frames a second until the ball is gone or its input is off.
/// </summary>
internal sealed class RouteGame : IDisposable
{
    public const float FrameTime = 1f / 60f;

    private RouteGame(App app)
    {
        App = app;
        Host = new HeadlessHost(app) { FrameTime = FrameTime };
    }

    public App App { get; }
    public HeadlessHost Host { get; }

    /// <param name="assets">The assets folder to load; by default the one next to the bench.</param>
    public static RouteGame Start(int level, string? assets = null) => Start(level, window: false, out _, assets);

    /// <param name="window">Boot for a window: with the desktop audio, as the launcher does.</param>
    public static RouteGame Start(int level, bool window, out Pebble.Desktop.RaylibAudio? audio, string? assets = null)
    {
        audio = window ? new Pebble.Desktop.RaylibAudio() : null;
        var store = BenchProfile.AtLevel(level, unlocked: level);
        store.SetInt(ResourceManager.CurrentSelectedBall, 0);
        store.SetInt(ResourceManager.DiamondScore, 50);
        store.SetString(ResourceManager.BG_MUSIC, "ON");
        store.SetString(ResourceManager.VIBRATE, "ON");
        store.SetInt(ResourceManager.IS_RATE_SHOW, 1);
        var app = GameBoot.Create(new BootConfig
        {
            Assets = assets ?? BenchProfile.Assets,
            Preferences = store,
            Audio = audio,
            Log = new GameLog { EchoToConsole = false },
            RandomSeed = BenchProfile.Seed,
        });
        var game = new RouteGame(app);
        app.LoadSceneNow(GameBoot.StartScene(app, "PlayScene"));
        // A window steps the first frames itself, with the briefing closed by its script.
        if (window) return game;
        game.Host.Step();
        if (UiSystem.Of(app).TryClick("Canvas/MissionPanel/Close") is { } error) throw new InvalidOperationException($"level {level}: {error}");
        game.Host.Step();
        return game;
    }

    /// <summary>The ball is still in play: on screen and steered.</summary>
    public bool InPlay => PlayerScript.instance is { inputEnable: true } p && p.GameObject.ActiveSelf;

    /// <summary>
    /// Plays the holds; <paramref name="afterFrame"/> hears every frame. Stops when the ball leaves
    /// play and returns the frames run, or the whole route's frames when it never did.
    /// </summary>
    public int Play(IReadOnlyList<Hold> holds, Action? afterFrame = null)
    {
        var frames = 0;
        foreach (var hold in holds)
        {
            Host.TouchUp();
            if (hold.Side != 0) Host.TouchDown(hold.Side < 0 ? App.Screen.Width * 0.2f : App.Screen.Width * 0.8f, App.Screen.Height * 0.6f);
            var n = (int)MathF.Round(hold.Seconds / FrameTime);
            for (var i = 0; i < n; i++)
            {
                Host.Step();
                frames++;
                afterFrame?.Invoke();
                if (!InPlay) return frames;
            }
        }
        return frames;
    }

    /// <summary>Won: the victory panel is up (after the last level, the game is back at the home screen).</summary>
    public bool Won => App.Scene.Name == "HomeScene" || App.FindByPath("Canvas/VictoryPanel") is { ActiveInHierarchy: true };

    public void Dispose()
    {
        App.Dispose();
        (Platform.Ads as IDisposable)?.Dispose();
    }
}
