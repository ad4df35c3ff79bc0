using System.Numerics;
using Pebble;
using Pebble.Desktop;
using TestSupport;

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
        // A script, even an empty one, steps the clock by exactly 1/60 s a frame: frames then play the
        // same game as the headless proofs, and need not wait for the display.
        Host.Script = new InputScriptPlayer(InputScript.Parse([]), Host.Touches);
        Host.SetFrameRateCap(0);
        // Other test windows open beside this one and take the focus; that is no pause of this game.
        Host.PauseWhenUnfocused = false;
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

    /// <summary>Steps until <paramref name="condition"/> holds, at most <paramref name="maxFrames"/> frames; whether it holds.</summary>
    public bool StepUntil(Func<bool> condition, int maxFrames)
    {
        for (var i = 0; i < maxFrames; i++)
        {
            if (condition()) return true;
            Step();
        }
        return condition();
    }

    /// <summary>Closes the briefing as the window's scripts do, with a click on its close button.</summary>
    public void CloseBriefing()
    {
        Assert.Null(UiSystem.Of(App).TryClick("Canvas/MissionPanel/Close"));
        Step();
    }

    /// <summary>
    /// Plays the level's route from here, a finger on the left or right fifth of the play area per
    /// hold, for at most <paramref name="share"/> of its length; stops at the finish or the ball's end.
    /// </summary>
    public void PlayRoute(int level, float share = 1f)
    {
        var holds = Quillo.Tests.levels.LevelRoutes.Of(level);
        var total = holds.Sum(h => h.Frames);
        var left = (int)(total * share);
        var ball = Object("Ball");
        var player = ball.GetComponent<PlayerScript>()!;
        foreach (var hold in holds)
        {
            if (hold.Side != 0) Host.Touches.Down(0, new Vector2(App.Screen.Width * (hold.Side < 0 ? 0.2f : 0.8f), App.Screen.Height * 0.6f));
            for (var i = 0; i < hold.Frames; i++)
            {
                if (left-- <= 0 || !ball.ActiveSelf || !player.inputEnable)
                {
                    Host.Touches.Up(0);
                    return;
                }
                Step();
            }
            Host.Touches.Up(0);
        }
    }

    /// <summary>Holds a finger on the left (−1) or right (+1) fifth of the play area for some frames.</summary>
    public void Hold(int side, int frames)
    {
        Host.Touches.Down(0, new Vector2(App.Screen.Width * (side < 0 ? 0.2f : 0.8f), App.Screen.Height * 0.6f));
        Step(frames);
        Host.Touches.Up(0);
        Step();
    }

    /// <summary>
    /// Skips to the end of the level: the mission counts as met and the ball is put just above the
    /// level's own finish line, so it lands there as it would at the end of its route.
    /// </summary>
    public void DropOntoTheFinish()
    {
        // A moment of play first, as a player would have: the start hint goes at the first touch.
        Hold(-1, frames: 10);
        var mission = App.FindObjectOfType<Mission>() ?? throw new Xunit.Sdk.XunitException("the level has no mission");
        for (var k = 0; k < Goals.Count; k++) Store.SetInt(Goals.ProgressKey((GoalKind)k), mission.Target((GoalKind)k));
        var finish = App.FindActiveWithTag("FinishLine") ?? throw new Xunit.Sdk.XunitException("the level has no finish line");
        var ball = Object("Ball");
        ball.Transform.Position = finish.Transform.Position + new Vector3(0f, 1.2f, 0f);
        ball.GetComponent<Rigidbody2D>()!.Velocity = Vector2.Zero;
        var player = ball.GetComponent<PlayerScript>()!;
        for (var i = 0; i < 300 && player.inputEnable; i++) Step();
        Assert.False(player.inputEnable, "the ball did not land on the finish line");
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
        var path = Screenshots.Named(name + ".png");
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
