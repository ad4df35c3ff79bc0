using System.Numerics;
using Raylib_cs;

namespace Pebble.Desktop;

/// <summary>
/// Runs an application in a desktop window: a resizable window with a portrait 9:16 play area
/// letterboxed inside it, input read into <see cref="App.Input"/> each frame, drawing through
/// <see cref="RaylibRenderer"/>. F11 or Alt+Enter switches to a borderless full-screen window and back.
/// </summary>
/// <remarks>
/// Input: the held left mouse button is one touch (id <see cref="MouseTouchId"/>) at its play-area
/// position; when the platform reports more than one touch point, those are used instead (ids from
/// <see cref="FirstScreenTouchId"/>). The UI pointer is the mouse over the play area (null outside).
/// Losing focus or being minimised pauses the application; regaining focus resumes it.
/// Presenting copies the renderer's opaque frame into the window pixel for pixel, without blending
/// (a framebuffer blit, unless a shake puts it between whole pixels), so the window shows exactly
/// what a screenshot saves; <see cref="SaveWindowShot"/> reads the
/// window back to prove it.
/// </remarks>
public sealed class WindowHost : IDisposable
{
    public const int MouseTouchId = 0;
    public const int FirstScreenTouchId = 1;

    /// <summary>Stick values below this are read as 0; the rest is rescaled to start from 0.</summary>
    public const float StickDeadZone = 0.2f;

    private static readonly (Key Key, KeyboardKey Raylib)[] KeyMap =
    [
        (Key.Escape, KeyboardKey.Escape), (Key.Left, KeyboardKey.Left), (Key.Right, KeyboardKey.Right),
        (Key.Up, KeyboardKey.Up), (Key.Down, KeyboardKey.Down), (Key.A, KeyboardKey.A), (Key.D, KeyboardKey.D),
        (Key.W, KeyboardKey.W), (Key.S, KeyboardKey.S), (Key.Space, KeyboardKey.Space),
        (Key.F11, KeyboardKey.F11), (Key.LeftAlt, KeyboardKey.LeftAlt), (Key.RightAlt, KeyboardKey.RightAlt),
    ];

    private readonly TouchTracker _touches = new();
    private readonly List<int> _screenTouchIds = new();
    private readonly List<int> _screenTouchIdsBefore = new();
    private readonly List<string> _windowShots = new();
    private InputScriptPlayer? _script;

    /// <summary>The game time of one frame while an input script plays.</summary>
    public const float ScriptFrameTime = 1f / 60f;
    private bool _mouseDown;
    private bool _closed;
    private double _shakeStart;
    private float _shakeSeconds;
    private float _shakePixels;
    private bool _shutDown;
    private readonly System.Diagnostics.Stopwatch _frameClock = System.Diagnostics.Stopwatch.StartNew();
    private double _framePeriod;
    private double _nextFrame;

    /// <param name="width">Requested window width; the window shrinks (keeping its shape) when the monitor is too small.</param>
    /// <param name="exactSize">
    /// Open the window at exactly <paramref name="width"/> × <paramref name="height"/>, shrinking it only
    /// when the monitor is smaller; otherwise it also leaves room for the desktop's panels.
    /// </param>
    public WindowHost(App app, string title, int width = 540, int height = 960, bool exactSize = false)
        : this(() => app, app.Log, title, width, height, exactSize)
    {
    }

    /// <summary>
    /// Opens the window and makes the renderer first, then takes the application from
    /// <paramref name="app"/>: a launcher can build the game on another thread meanwhile. If
    /// <paramref name="app"/> throws, the window closes and the exception goes on.
    /// </summary>
    /// <param name="log">
    /// Where the renderer says that labels fall back to the built-in font. That is written once
    /// <paramref name="app"/> has returned, so the launcher may still be opening the log's file while
    /// the window opens.
    /// </param>
    public WindowHost(Func<App> app, GameLog? log, string title, int width = 540, int height = 960, bool exactSize = false)
    {
        if (!DisplayAvailable(out var why)) throw new InvalidOperationException(why);
        NativeHeap.KeepBigBlocksMapped();
        Raylib.SetTraceLogLevel(TraceLogLevel.Error);
        Raylib.SetConfigFlags(ConfigFlags.ResizableWindow | ConfigFlags.VSyncHint);
        // The font needs no window: it is rasterised on a worker while the window opens.
        var font = Task.Run(FontAtlas.Prepare);
        Raylib.InitWindow(width, height, title);
        if (!Raylib.IsWindowReady())
        {
            font.ContinueWith(t => t.Result.Dispose(), TaskContinuationOptions.OnlyOnRanToCompletion);
            throw new InvalidOperationException("The game window could not be opened.");
        }
        StartupTrace.Mark("window open");
        // Escape is the game's back key, not a way to close the window.
        Raylib.SetExitKey(KeyboardKey.Null);
        Raylib.SetWindowMinSize(MinWidth, MinHeight);
        FitToMonitor(width, height, exactSize);
        var monitor = Raylib.GetCurrentMonitor();
        var refresh = Raylib.GetMonitorRefreshRate(monitor);
        // Vsync paces real monitors; where it does not (a virtual screen), the host sleeps out the
        // rest of each frame. Raylib's own frame limit would spin for part of every wait.
        _framePeriod = 1.0 / (refresh > 0 ? refresh : 60);
        Renderer = new RaylibRenderer(font.GetAwaiter().GetResult());
        StartupTrace.Mark("renderer made");
        // What the window, the font and the game's build have freed in the C heap goes back before the
        // first frame adds its own.
        NativeHeap.Trim();
        try { App = app(); }
        catch
        {
            Renderer.Dispose();
            Raylib.CloseWindow();
            throw;
        }
        finally
        {
            // Only now: the launcher may have been opening the log's file until the game was built.
            if (Renderer.FontFallback is { } line) log?.Write(line);
        }
        App.Renderer = Renderer;
        UiSystem.Of(App);
        UpdatePlayArea();
    }

    /// <summary>The smallest window the host allows.</summary>
    public const int MinWidth = 90, MinHeight = 160;

    public App App { get; }
    public RaylibRenderer Renderer { get; }

    /// <summary>The play area in window pixels.</summary>
    public (int X, int Y, int Width, int Height) PlayArea { get; private set; }

    /// <summary>Frames run by this host.</summary>
    public long FramesRun { get; private set; }

    public bool IsFullscreen => Raylib.IsWindowState(ConfigFlags.BorderlessWindowMode);

    /// <summary>The fingers the host reports; scripted fingers join the same tracker.</summary>
    public TouchTracker Touches => _touches;

    /// <summary>Timed input played before each frame; its clicks go to the UI system and its screenshots to <see cref="SaveScreenshot"/>.</summary>
    public InputScriptPlayer? Script
    {
        get => _script;
        set
        {
            _script = value;
            if (value is null) return;
            value.Screenshot = path => SaveScreenshot(path);
            value.WindowShot = SaveWindowShot;
        }
    }

    /// <summary>
    /// Whether losing focus or being minimised pauses the application (on by default). Tests that open
    /// windows side by side on one virtual screen turn it off: each new window takes the focus from
    /// the others, which would pause them at random moments.
    /// </summary>
    public bool PauseWhenUnfocused { get; set; } = true;

    /// <summary>
    /// Raised on the window's thread as the host is disposed, once its textures are freed and just
    /// before the native window is torn down (which takes a while): work of the owner's that needs
    /// nothing of the window can be started there and run meanwhile.
    /// </summary>
    public event Action? Closing;

    /// <summary>True once the window was closed or the application asked to quit.</summary>
    public bool ShouldStop => _closed || App.QuitRequested || Raylib.WindowShouldClose();

    /// <summary>
    /// Whether a window can be opened at all. Raylib takes the process down when it starts on Linux
    /// without an X or Wayland display, so that case is refused before it gets there.
    /// </summary>
    public static bool DisplayAvailable(out string reason)
    {
        reason = "";
        if (!OperatingSystem.IsLinux() && !OperatingSystem.IsFreeBSD()) return true;
        if (!string.IsNullOrEmpty(Environment.GetEnvironmentVariable("DISPLAY"))
            || !string.IsNullOrEmpty(Environment.GetEnvironmentVariable("WAYLAND_DISPLAY"))) return true;
        reason = "there is no display to open the window on (DISPLAY and WAYLAND_DISPLAY are unset); run with --headless, or under a virtual screen such as xvfb-run";
        return false;
    }

    /// <summary>Runs frames until the window closes, the application quits or <paramref name="maxFrames"/> have run; returns how many ran.</summary>
    public int RunFrames(int? maxFrames = null)
    {
        var n = 0;
        while ((maxFrames is null || n < maxFrames) && Step()) n++;
        return n;
    }

    /// <summary>Runs one frame; false (and nothing run) when the host should stop.</summary>
    public bool Step()
    {
        if (ShouldStop)
        {
            _closed = true;
            return false;
        }
        UpdatePlayArea();
        // The textures the first frame draws are decoded while its components start.
        if (FramesRun == 0) Renderer.PrefetchVisible(App);
        App.SetPaused(PauseWhenUnfocused && (!Raylib.IsWindowFocused() || Raylib.IsWindowMinimized()));
        _script?.BeforeFrame(App, App.Time.FrameCount + 1);
        ReadInput();
        HandleWindowKeys();
        // A scripted run counts frames, so it steps the clock by a steady 1/60 s whatever the display
        // manages: the script then plays the same game as the headless host at the same frame time.
        App.Frame(_script is null ? Raylib.GetFrameTime() : ScriptFrameTime);
        if (FramesRun == 0) StartupTrace.Mark("first frame drawn");
        Present();
        if (FramesRun == 0) StartupTrace.Mark("first frame shown");
        Pace();
        _script?.AfterFrame(App);
        FramesRun++;
        return true;
    }

    /// <summary>
    /// Sleeps until the next frame is due, one frame period after the last. Where vsync already held
    /// the swap back, the frame is late or on time and no sleep is left; a stall is not made up with a
    /// rush of frames.
    /// </summary>
    private void Pace()
    {
        var now = _frameClock.Elapsed.TotalSeconds;
        _nextFrame += _framePeriod;
        var wait = _nextFrame - now;
        if (wait < -_framePeriod) _nextFrame = now;
        else if (wait > 0) Thread.Sleep(TimeSpan.FromSeconds(wait));
    }

    /// <summary>
    /// Writes the last drawn frame's play area (no bars) as a PNG. A path that cannot be written (a
    /// read-only folder, a full disk, a file where a folder should be) costs one log line and false,
    /// never the run.
    /// </summary>
    public bool SaveScreenshot(string path)
    {
        try
        {
            Renderer.SaveFrame(path);
            return true;
        }
        catch (Exception e) when (e is IOException or UnauthorizedAccessException or ArgumentException or NotSupportedException or InvalidOperationException)
        {
            App.Log.Write($"The screenshot {OneLine.Escape(path)} could not be saved: {OneLine.Escape(e.Message.TrimEnd('.'))}");
            return false;
        }
    }

    /// <summary>The system clipboard's text (empty when it holds none); setting it replaces what the clipboard holds.</summary>
    public string ClipboardText
    {
        get => Raylib.GetClipboardText_() ?? "";
        set => Raylib.SetClipboardText(value ?? "");
    }

    /// <summary>
    /// Writes what the window shows at the end of the next frame it presents, bars included, as a
    /// PNG: a read-back of the window's back buffer just before it goes on screen.
    /// </summary>
    public void SaveWindowShot(string path) => _windowShots.Add(path);

    /// <summary>
    /// Caps the frames a second (the monitor's rate by default); 0 runs as fast as drawing allows, for
    /// tests whose clock steps by <see cref="ScriptFrameTime"/> a frame whatever the display does.
    /// </summary>
    public void SetFrameRateCap(int fps) => _framePeriod = fps > 0 ? 1.0 / fps : 0.0;

    public void ToggleFullscreen()
    {
        // Borderless full-screen keeps the desktop's video mode, which behaves under X11 and Wayland alike.
        Raylib.ToggleBorderlessWindowed();
        UpdatePlayArea();
    }

    /// <summary>
    /// Asks gamepad 0 to rumble through Raylib. Whether a pad actually rumbles depends on the platform
    /// layer Raylib was built with; where it has no support this does nothing.
    /// </summary>
    public void Rumble(float leftMotor, float rightMotor, float seconds)
    {
        if (Raylib.IsGamepadAvailable(0)) Raylib.SetGamepadVibration(0, leftMotor, rightMotor, seconds);
    }

    /// <summary>
    /// Shakes the drawn play area for <paramref name="seconds"/> of real time, up to
    /// <paramref name="pixels"/> from its place and fading out; a new shake replaces the one running.
    /// </summary>
    public void Shake(float seconds, float pixels)
    {
        if (seconds <= 0f || pixels <= 0f) return;
        _shakeStart = Raylib.GetTime();
        _shakeSeconds = seconds;
        _shakePixels = pixels;
    }

    /// <summary>The play area's offset for the running shake: two fast sines, fading linearly.</summary>
    private Vector2 ShakeOffset()
    {
        if (_shakeSeconds <= 0f) return Vector2.Zero;
        var t = (float)(Raylib.GetTime() - _shakeStart);
        if (t >= _shakeSeconds)
        {
            _shakeSeconds = 0f;
            return Vector2.Zero;
        }
        var fade = 1f - t / _shakeSeconds;
        return new Vector2(MathF.Sin(t * 97f), MathF.Cos(t * 71f)) * (_shakePixels * fade);
    }

    private void FitToMonitor(int width, int height, bool exactSize)
    {
        var monitor = Raylib.GetCurrentMonitor();
        var mw = Raylib.GetMonitorWidth(monitor);
        var mh = Raylib.GetMonitorHeight(monitor);
        if (mw <= 0 || mh <= 0) return;
        // Unless asked for an exact size, leave room for panels and the title bar.
        if (!exactSize) (mw, mh) = (mw * 9 / 10, mh * 85 / 100);
        var (_, _, w, h) = Letterbox.Fit(Math.Min(width, mw), Math.Min(height, mh), (float)width / height);
        if (w == width && h == height) return;
        Raylib.SetWindowSize(w, h);
        Raylib.SetWindowPosition((mw - w) / 2, (mh - h) / 2);
    }

    /// <summary>F11 or Alt+Enter, from the keyboard or an input script, switches full-screen.</summary>
    private void HandleWindowKeys()
    {
        var input = App.Input;
        var alt = input.IsHeld(Key.LeftAlt) || input.IsHeld(Key.RightAlt);
        if (input.WentDown(Key.F11) || (alt && input.WentDown(Key.Enter))) ToggleFullscreen();
    }

    private void UpdatePlayArea()
    {
        PlayArea = Letterbox.Fit(Raylib.GetScreenWidth(), Raylib.GetScreenHeight());
        App.Screen.Width = PlayArea.Width;
        App.Screen.Height = PlayArea.Height;
    }

    private void ReadInput()
    {
        var input = App.Input;
        var area = PlayArea;
        var origin = new Vector2(area.X, area.Y);

        foreach (var (key, rl) in KeyMap) input.SetKey(key, Raylib.IsKeyDown(rl));
        input.SetKey(Key.Enter, Raylib.IsKeyDown(KeyboardKey.Enter) || Raylib.IsKeyDown(KeyboardKey.KpEnter));

        var stick = 0f;
        if (Raylib.IsGamepadAvailable(0))
        {
            var x = Raylib.GetGamepadAxisMovement(0, GamepadAxis.LeftX);
            if (MathF.Abs(x) > StickDeadZone) stick = MathF.Sign(x) * (MathF.Abs(x) - StickDeadZone) / (1f - StickDeadZone);
        }
        input.StickHorizontal = Math.Clamp(stick, -1f, 1f);

        if (_script is not null)
        {
            // A script's fingers are the only ones, and its first also works the UI, so a run plays the
            // same wherever the desktop's pointer happens to be.
            _touches.Apply(input);
            input.Pointer = null;
            input.PointerHeld = false;
            return;
        }

        var mouse = Raylib.GetMousePosition() - origin;
        var held = Raylib.IsMouseButtonDown(MouseButton.Left);
        var touchCount = Raylib.GetTouchPointCount();
        if (touchCount > 1)
        {
            if (_mouseDown) _touches.Up(MouseTouchId);
            _mouseDown = false;
            _screenTouchIds.Clear();
            for (var i = 0; i < touchCount; i++)
            {
                var id = FirstScreenTouchId + Raylib.GetTouchPointId(i);
                var pos = Raylib.GetTouchPosition(i) - origin;
                _screenTouchIds.Add(id);
                if (_touches.IsDown(id)) _touches.Move(id, pos);
                else _touches.Down(id, pos);
            }
            LiftMissingScreenTouches();
        }
        else
        {
            _screenTouchIds.Clear();
            LiftMissingScreenTouches();
            if (held && !_mouseDown) _touches.Down(MouseTouchId, mouse);
            else if (held) _touches.Move(MouseTouchId, mouse);
            else if (_mouseDown) _touches.Up(MouseTouchId);
            _mouseDown = held;
        }
        _touches.Apply(input);

        var inside = mouse.X >= 0 && mouse.Y >= 0 && mouse.X < area.Width && mouse.Y < area.Height;
        input.Pointer = inside ? mouse : null;
        input.PointerHeld = held;
    }

    private void LiftMissingScreenTouches()
    {
        foreach (var id in _screenTouchIdsBefore)
            if (!_screenTouchIds.Contains(id)) _touches.Up(id);
        _screenTouchIdsBefore.Clear();
        _screenTouchIdsBefore.AddRange(_screenTouchIds);
    }

    private void Present()
    {
        Raylib.BeginDrawing();
        Raylib.ClearBackground(Raylib_cs.Color.Black);
        if (Renderer.HasFrame)
        {
            var tex = Renderer.Target.Texture;
            var area = PlayArea;
            var shake = ShakeOffset();
            if (CanBlit(tex, area, shake)) FrameBlit.ToWindow(Renderer.Target, area.X, area.Y, Raylib.GetRenderHeight());
            else
            {
                // A shaking frame lands between whole pixels, where a blit cannot put it. A copy, not a
                // blend: the frame is the picture the game drew, with nothing of the black under it
                // showing through.
                Rlgl.DrawRenderBatchActive();
                Rlgl.DisableColorBlend();
                // Render textures are stored bottom-up: a negative source height shows them upright.
                Raylib.DrawTexturePro(tex, new Rectangle(0, 0, tex.Width, -tex.Height), new Rectangle(area.X + shake.X, area.Y + shake.Y, area.Width, area.Height),
                    Vector2.Zero, 0f, Raylib_cs.Color.White);
                Rlgl.DrawRenderBatchActive();
                Rlgl.EnableColorBlend();
            }
        }
        if (_windowShots.Count > 0) ReadBackWindow();
        Raylib.EndDrawing();
    }

    /// <summary>
    /// The frame can go to the window by a blit: it is as big as the play area, lands on whole pixels
    /// (no shake), and the window's pixels are its screen coordinates (no display scaling).
    /// </summary>
    private static bool CanBlit(Texture2D frame, (int X, int Y, int Width, int Height) area, Vector2 shake) =>
        shake == Vector2.Zero && frame.Width == area.Width && frame.Height == area.Height
        && Raylib.GetRenderWidth() == Raylib.GetScreenWidth() && Raylib.GetRenderHeight() == Raylib.GetScreenHeight();

    /// <summary>Saves the window's back buffer, drawn but not yet shown, for each window shot asked for.</summary>
    private void ReadBackWindow()
    {
        Rlgl.DrawRenderBatchActive();
        foreach (var path in _windowShots)
        {
            // Like a screenshot, a window shot that cannot be written costs a log line, not the run.
            try { RaylibRenderer.SaveOpaque(Raylib.LoadImageFromScreen(), path, "window shot"); }
            catch (Exception e) when (e is IOException or UnauthorizedAccessException or ArgumentException or NotSupportedException)
            {
                App.Log.Write($"The window shot {OneLine.Escape(path)} could not be saved: {OneLine.Escape(e.Message.TrimEnd('.'))}");
            }
        }
        _windowShots.Clear();
    }

    /// <summary>
    /// Frees the window's textures and font and closes it. The application stays as it is: its owner
    /// runs <see cref="App.Shutdown"/> and disposes it, as with the headless host.
    /// </summary>
    public void Dispose()
    {
        if (_shutDown) return;
        _shutDown = true;
        if (ReferenceEquals(App.Renderer, Renderer)) App.Renderer = null;
        Renderer.Dispose();
        Closing?.Invoke();
        Raylib.CloseWindow();
        StartupTrace.Mark("window closed");
    }
}
