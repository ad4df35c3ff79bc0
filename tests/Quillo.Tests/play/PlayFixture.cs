using System.Numerics;
using Pebble;

namespace Quillo.Tests.play;

/// <summary>
/// The play scene as it ships, on the headless host at 1080×1920 and 50 frames a second (one fixed
/// step a frame), with a profile that has played up to a given level.
/// </summary>
internal sealed class PlayFixture : IDisposable
{
    public const float FrameTime = 0.02f;
    public readonly GameFixture Game;

    public PlayFixture(int width = 1080, int height = 1920)
    {
        Game = new GameFixture(width, height);
        Game.Host.FrameTime = FrameTime;
    }

    public App App => Game.App;
    public HeadlessHost Host => Game.Host;
    public MemoryPreferenceStore Store => Game.Store;
    public IReadOnlyList<string> Log => Game.App.Log.Lines;

    /// <summary>A profile on <paramref name="level"/> with <paramref name="unlocked"/> levels open, sound on, then the play scene.</summary>
    public void StartLevel(int level, int? unlocked = null, int ball = 0, int wallet = 50)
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
        Game.Start("PlayScene");
    }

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

    public void Step(int frames = 1) => Host.Step(frames);

    public void Seconds(float seconds) => Host.Step((int)MathF.Round(seconds / FrameTime));

    public bool StepUntil(Func<bool> condition, float seconds = 30f) => Host.StepUntil(condition, (int)(seconds / FrameTime));

    public void Dispose() => Game.Dispose();
}
