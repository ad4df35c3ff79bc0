using System.Numerics;
using Pebble;

namespace Quillo.Tests.play;

/// <summary>
/// The play scene as it ships, on the headless host at 1080×1920 and (unless told otherwise) 50 frames a second (one fixed
/// step a frame), with a profile that has played up to a given level.
/// </summary>
internal sealed class PlayFixture : IDisposable
{
    public const float FrameTime = 0.02f;
    public readonly GameFixture Game;

    public PlayFixture(int width = 1080, int height = 1920, float frameTime = FrameTime, int? seed = GameFixture.Seed)
    {
        Game = new GameFixture(width, height, seed: seed);
        Game.Host.FrameTime = frameTime;
    }

    /// <summary>
    /// The play scene of a game that is already running (a story that came from the home screen), at
    /// that game's frame time. The story's own fixture owns the game: do not dispose this one.
    /// </summary>
    public PlayFixture(GameFixture game) => Game = game;

    /// <summary>The game time of one frame of this fixture.</summary>
    public float Frame => Host.FrameTime;

    public App App => Game.App;
    public HeadlessHost Host => Game.Host;
    public MemoryPreferenceStore Store => Game.Store;
    /// <summary>What the game logged since it booted (the boot's own line, the seed, left out).</summary>
    public IReadOnlyList<string> Log => Game.App.Log.Lines.Skip(Game.BootLogLines).ToList();

    /// <summary>A profile on <paramref name="level"/> with <paramref name="unlocked"/> levels open, sound on, then the play scene.</summary>
    public void StartLevel(int level, int? unlocked = null, int ball = 0, int wallet = 50)
    {
        Profile(level, unlocked, ball, wallet);
        Game.Start("PlayScene");
    }

    /// <summary>
    /// Like <see cref="StartLevel"/>, but the level root builds <paramref name="layout"/> (made in code)
    /// instead of the shipped layouts: the mission and the pieces a story needs, placed at the ball.
    /// <paramref name="beforeStart"/> runs once the scene is built, before any component starts.
    /// </summary>
    public void StartOn(Layout layout, int? unlocked = null, int ball = 0, int wallet = 50, Action? beforeStart = null)
    {
        Profile(layout.Number, unlocked, ball, wallet);
        App.LoadSceneNow(GameBoot.StartScene(App, "PlayScene"));
        var root = App.FindObjectOfType<BackgroundmoverDown>() ?? throw new Xunit.Sdk.XunitException("no level root");
        root.levelPrefab = layout.Build(App.Resources);
        beforeStart?.Invoke();
        Host.Step();
    }

    private void Profile(int level, int? unlocked, int ball, int wallet)
    {
        Store.SetInt("isgameloadedfirst", 1);
        Store.SetInt("Level", level);
        Store.SetInt("SelectLevel", level);
        Store.SetInt("TotalUnlockLevel", unlocked ?? level);
        Store.SetInt("currentSelectedBall", ball);
        Store.SetInt("DiamondScore", wallet);
        Store.SetString("SFX", "ON");
        Store.SetString("background_music", "ON");
        Store.SetString("vibrate", "ON");
        // The rate prompt has been seen, so it does not pause the level; the rate prompt's own tests clear this.
        Store.SetInt("isRateUSShow", 1);
    }

    /// <summary>A copy of a template (a pickup, a block) put into the running level at the ball's position plus (dx, dy).</summary>
    public GameObject Place(string template, float dx, float dy)
    {
        var original = App.Resources.Load<GameObject>(template) ?? throw new Xunit.Sdk.XunitException($"no template '{template}'");
        var at = BallPosition;
        return App.Instantiate(original, new Vector3(at.X + dx, at.Y + dy, 0f), original.Transform.Rotation);
    }

    /// <summary>
    /// Steps one frame at a time until <paramref name="condition"/> holds and returns the game time
    /// that passed; fails when it does not hold within <paramref name="limit"/> seconds.
    /// </summary>
    public double SecondsUntil(Func<bool> condition, float limit = 10f)
    {
        var from = App.Time.Clock;
        if (!StepUntil(condition, limit)) throw new Xunit.Sdk.XunitException($"still waiting after {limit} s of game time");
        return App.Time.Clock - from;
    }

    /// <summary>A label of the running scene by path.</summary>
    public Label LabelAt(string path) => Game.Object(path).GetComponent<Label>() ?? throw new Xunit.Sdk.XunitException($"'{path}' has no label");

    public CountingVibration Vibration => (CountingVibration)Quillo.Platform.Vibration;

    /// <summary>Log lines written from <paramref name="from"/> on (a count of lines taken earlier).</summary>
    public string[] LogSince(int from) => Log.Skip(from).ToArray();

    /// <summary>Lines the engine writes when a game step throws: there must be none.</summary>
    public string[] Failures => Log.Where(l => l.Contains(" failed: ", StringComparison.Ordinal)).ToArray();

    public bool Frozen => Ball.GetComponent<Rigidbody2D>()!.Constraints == RigidbodyConstraints2D.FreezeAll;

    public PlayerScript Player => PlayerScript.instance ?? throw new Xunit.Sdk.XunitException("no ball controller");
    public GameObject Ball => Game.Object("Ball");
    public Vector3 BallPosition => Ball.Transform.Position;
    public GameObject Camera => Game.Object("Main Camera");

    public void CloseBriefing() => Game.Click("Canvas/MissionPanel/Close");

    public bool Shown(string path) => Game.Object(path).ActiveInHierarchy;

    /// <summary>Holds one finger on the left (−1) or right (+1) half of the screen.</summary>
    public void Hold(int side)
    {
        Host.TouchUp();
        Host.TouchDown(side < 0 ? App.Screen.Width * 0.2f : App.Screen.Width * 0.8f, App.Screen.Height * 0.6f);
    }

    public void Release() => Host.TouchUp();

    /// <summary>
    /// A point of a UI object in play-area pixels: (0, 0) is its rect's bottom-left corner, (1, 1) its
    /// top-right, (0.5, 0.5) its centre.
    /// </summary>
    public Vector2 OnScreen(string path, float u = 0.5f, float v = 0.5f)
    {
        var obj = Game.Object(path);
        var rect = UiLayout.SpaceOf(obj).Rect;
        var canvas = UiLayout.CanvasOf(obj) ?? throw new Xunit.Sdk.XunitException($"'{path}' is not on a canvas");
        return canvas.CanvasToScreen(new Vector2(rect.X + u * rect.Width, rect.Y + v * rect.Height));
    }

    /// <summary>A finger goes down at a point of a UI object, stays for a frame and lifts, as a player taps.</summary>
    public void Tap(string path, float u = 0.5f, float v = 0.5f, int finger = 0)
    {
        var at = OnScreen(path, u, v);
        Host.TouchDown(at.X, at.Y, finger);
        Step(2);
        Host.TouchUp(finger);
        Step();
    }

    public void Step(int frames = 1) => Host.Step(frames);

    public void Seconds(float seconds) => Host.Step((int)MathF.Round(seconds / Frame));

    public bool StepUntil(Func<bool> condition, float seconds = 30f) => Host.StepUntil(condition, (int)(seconds / Frame));

    public void Dispose() => Game.Dispose();
}
