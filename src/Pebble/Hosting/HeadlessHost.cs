using System.Numerics;

namespace Pebble;

/// <summary>
/// Runs an application with no window and no audio device, as fast as the CPU allows: for tests,
/// benchmarks and <c>--headless</c> runs. Input is injected; frames are stepped explicitly.
/// </summary>
public sealed class HeadlessHost
{
    private readonly TouchTracker _touches = new();

    public HeadlessHost(App app, int width = 1080, int height = 1920)
    {
        App = app;
        SetScreenSize(width, height);
    }

    public App App { get; }

    /// <summary>Length of one frame when none is given, seconds.</summary>
    public float FrameTime { get; set; } = 1f / 60f;

    /// <summary>Plays timed input, if set, before each frame.</summary>
    public InputScriptPlayer? Script { get; set; }

    public TouchTracker Touches => _touches;

    public void SetScreenSize(int width, int height)
    {
        App.Screen.Width = width;
        App.Screen.Height = height;
    }

    /// <summary>Runs <paramref name="frames"/> frames of <paramref name="frameTime"/> (default <see cref="FrameTime"/>) seconds each.</summary>
    public void Step(int frames = 1, float? frameTime = null)
    {
        for (var i = 0; i < frames && !App.QuitRequested; i++)
        {
            Script?.BeforeFrame(App, App.Time.FrameCount + 1);
            _touches.Apply(App.Input);
            App.Frame(frameTime ?? FrameTime);
            Script?.AfterFrame(App);
        }
    }

    /// <summary>Steps until <paramref name="condition"/> holds (checked after each frame); false if it never did within the limit.</summary>
    public bool StepUntil(Func<bool> condition, int maxFrames = 10_000)
    {
        for (var i = 0; i < maxFrames; i++)
        {
            if (condition()) return true;
            Step();
        }
        return condition();
    }

    public void TouchDown(float x, float y, int id = 0) => _touches.Down(id, new Vector2(x, y));
    public void TouchMove(float x, float y, int id = 0) => _touches.Move(id, new Vector2(x, y));
    public void TouchUp(int id = 0) => _touches.Up(id);

    public void KeyDown(Key key) => App.Input.SetKey(key, true);
    public void KeyUp(Key key) => App.Input.SetKey(key, false);

    /// <summary>Presses a key for one frame and releases it.</summary>
    public void PressKey(Key key)
    {
        KeyDown(key);
        Step();
        KeyUp(key);
    }

    /// <summary>Makes the "Horizontal" axis read exactly this value; null returns it to the keys.</summary>
    public void SetAxis(float? value) => App.Input.HorizontalOverride = value;

    public IReadOnlyList<string> LogLines => App.Log.Lines;

    /// <summary>An object of the running scene by path, active or not.</summary>
    public GameObject? Find(string path) => App.FindByPath(path);

    /// <summary>The text of the label at this path, or null when there is no such object or it has no label.</summary>
    public string? TextOf(string path) => App.FindByPath(path)?.GetComponent<Label>()?.Text;
}
