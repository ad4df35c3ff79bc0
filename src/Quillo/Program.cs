using Pebble;
using Pebble.Desktop;

namespace Quillo;

/// <summary>The launcher: reads the options, builds the game on a window or headless host, runs it.</summary>
public static class Program
{
    public const string AppName = "Quillo";
    public const string DataDirVariable = "QUILLO_DATA_DIR";
    public const string LogFileName = "quillo.log";
    public const string StartTraceVariable = "QUILLO_START_TRACE";

    public static int Main(string[] args)
    {
        if (Environment.GetEnvironmentVariable(StartTraceVariable) is "1") StartupTrace.Enable();
        GameOptions options;
        try { options = GameOptions.Parse(args); }
        catch (FormatException e) { return Fail(2, e.Message); }
        if (options.Help)
        {
            Console.WriteLine(GameOptions.Usage);
            return 0;
        }

        InputScript? script = null;
        if (options.Script is not null)
        {
            try { script = InputScript.Load(options.Script); }
            catch (Exception e) when (e is FormatException or IOException or UnauthorizedAccessException) { return Fail(3, e.Message); }
        }

        if (!options.Headless && !WindowHost.DisplayAvailable(out var noDisplay)) return Fail(4, noDisplay);

        var dataDir = DataDirectory.Resolve(AppName, options.DataDir, DataDirVariable);
        var log = new GameLog();
        void OpenLog()
        {
            try { log.OpenFile(PrepareLogFile(dataDir)); }
            catch (Exception e) when (e is IOException or UnauthorizedAccessException) { Console.Error.WriteLine($"quillo: cannot write the log in {dataDir}: {e.Message}"); }
            StartupTrace.Mark("log open");
        }
        // A window start opens the log on the thread that builds the game, the first thing it does
        // there, so that the window begins to open sooner; nothing is written to the log before.
        if (options.Headless) OpenLog();
        else StartupJitProfile.Start(dataDir);

        // Made by the builder, off the window's thread (it reads the token file and starts a thread of
        // its own); closed with everything else when the run ends.
        FolderMessaging? messaging = null;
        using var closeMessaging = new AtExit(() => messaging?.Dispose());
        Built Build()
        {
            // The store opens while the game is built and the window opens; the scene's first read
            // waits for it, so a slow disk does not hold up the rest of the start.
            var prefs = new OpeningPreferenceStore(() =>
            {
                var store = SqlitePreferenceStore.Open(dataDir, log);
                store.Group(() =>
                {
                    foreach (var (key, value) in options.Prefs)
                    {
                        if (value is int i) store.SetInt(key, i);
                        else store.SetString(key, (string)value);
                    }
                });
                return store;
            });
            messaging = new FolderMessaging(dataDir, log.Write);
            RaylibAudio? audio = null;
            if (!options.Headless)
            {
                audio = new RaylibAudio();
                if (!audio.HasDevice) log.Write("No audio device: the game runs without sound");
                StartupTrace.Mark("audio device");
            }
            try
            {
                var app = GameBoot.Create(new BootConfig
                {
                    Preferences = prefs,
                    Log = log,
                    Audio = audio,
                    Settings = options.Settings,
                    Reachability = settings => GameBoot.ChooseReachability(options.Network, settings),
                    Ads = (settings, reachability) => new HouseAdNetwork(settings.HouseAds, reachability),
                    LinkOpener = options.Headless ? new HeadlessLinkOpener(log.Write) : new SystemLinkOpener(log.Write),
                    Analytics = new FileAnalytics(dataDir, log.Write),
                    Messaging = messaging,
                    RandomSeed = options.Seed,
                    Database = settings => new JsonDatabaseClient(settings.DatabaseLimits, settings.AssetsFolder, log.Write),
                });
                StartupTrace.Mark("game built");
                var start = GameBoot.StartScene(app, options.Scene);
                GameBoot.CheckLateTemplates(app);
                app.PrepareScene(start);
                StartupTrace.Mark("start scene built");
                if (!options.Headless)
                {
                    // Nearly all the start has made so far is garbage (the files read, the templates'
                    // copies): collected and handed back before the window's first frame, it does not
                    // stay resident under everything the window adds. The window is still opening.
                    GC.Collect(2, GCCollectionMode.Aggressive, blocking: true, compacting: true);
                    StartupTrace.Mark("start garbage collected");
                }
                return new Built(app, start, 0, "");
            }
            catch (ArgumentException e) { return new Built(null, null, 2, e.Message); }
            catch (Exception e) when (e is SceneFileException or FormatException or KeyNotFoundException or IOException or InvalidOperationException)
            {
                return new Built(null, null, 3, e.Message);
            }
        }

        Built built = default;
        var screenshotSaved = true;
        try
        {
            if (options.Headless)
            {
                built = Build();
                if (built.App is { } app) RunHeadless(app, built.Start!, options, script);
            }
            else
            {
                // The game is built on a thread of its own while this thread opens the window, the
                // longest step of the start; the window takes the game once it has its renderer. That
                // thread also gives the thread pool its first work, which held this thread up by a few
                // milliseconds before the window could begin to open.
                var building = Task.Factory.StartNew(() =>
                {
                    OpenLog();
                    _ = Task.Run(FileAnalytics.PrepareWriter);
                    return Build();
                }, CancellationToken.None, TaskCreationOptions.LongRunning, TaskScheduler.Default);
                try
                {
                    screenshotSaved = RunWindow(() =>
                    {
                        built = building.GetAwaiter().GetResult();
                        return (built.App ?? throw new StartFailedException(), built.Start!);
                    }, log, options, script);
                }
                catch (StartFailedException) { }
            }
        }
        catch (SceneFileException e)
        {
            built.App?.Dispose();
            // The window may have begun to write the compile list as it closed.
            StartupJitProfile.Finish();
            return Fail(3, e.Message);
        }
        if (built.App is not { } game) return Fail(built.Code, built.Error);

        game.Shutdown();
        StartupTrace.Mark("shut down");
        if (options.DumpPrefs) PrefsDump.Write(game.Preferences, Console.Out);
        game.Dispose();
        (Platform.Ads as IDisposable)?.Dispose();
        (Platform.Database as IDisposable)?.Dispose();
        StartupJitProfile.Finish();
        StartupTrace.Mark("disposed");
        // The run went on to its end, but what was asked of it is not there.
        return screenshotSaved ? 0 : Fail(3, $"the screenshot {options.Screenshot} could not be saved (the log says why)");
    }

    private static void RunHeadless(App app, SceneInfo start, GameOptions options, InputScript? script)
    {
        app.LoadSceneNow(start);
        var host = new HeadlessHost(app, options.Width, options.Height) { FrameTime = options.FrameTime };
        if (script is not null) host.Script = new InputScriptPlayer(script, host.Touches);
        var limit = options.Frames ?? long.MaxValue;
        for (long i = 0; i < limit && !app.QuitRequested; i++) host.Step();
    }

    /// <summary>Runs the window; false when the screenshot asked for at exit could not be saved (the log says why).</summary>
    private static bool RunWindow(Func<(App App, SceneInfo Start)> build, GameLog log, GameOptions options, InputScript? script)
    {
        // The window first: opening it is the longest part of the start, and the game is built and
        // the store opens meanwhile.
        SceneInfo? start = null;
        App Take()
        {
            var (app, scene) = build();
            start = scene;
            return app;
        }
        using var window = options.Window is { } size ? new WindowHost(Take, log, AppName, size.Width, size.Height, exactSize: true) : new WindowHost(Take, log, AppName);
        var app = window.App;
        app.LoadSceneNow(start!);
        StartupTrace.Mark("scene loaded");
        Platform.Vibration = new DesktopVibration(window);
        Platform.Clipboard = new DesktopClipboard(window);
        Platform.FolderOpener = new SystemFolderOpener(app.Log.Write);
        if (options.Fps is { } fps) window.SetFrameRateCap(fps);
        if (script is not null) window.Script = new InputScriptPlayer(script, window.Touches);
        // The recording ends once the first frame is on the screen, or as the window closes if that
        // was the run's only frame. Writing the list holds up every method the JIT compiles meanwhile,
        // and the exit's are all new: closing the native window needs none, so the list is written
        // while it closes rather than before.
        app.MainThread.Post(() => app.MainThread.Post(StartupJitProfile.Stop));
        window.Closing += StartupJitProfile.Stop;
        window.RunFrames(options.Frames is { } n ? (int)Math.Min(n, int.MaxValue) : null);
        var saved = options.Screenshot is null || window.SaveScreenshot(options.Screenshot);
        StartupTrace.Mark("frames run");
        return saved;
    }

    /// <summary>Keeps the previous run's log beside the new one, so a crash report survives one restart.</summary>
    private static string PrepareLogFile(string dataDir)
    {
        Directory.CreateDirectory(dataDir);
        var path = Path.Combine(dataDir, LogFileName);
        if (File.Exists(path)) File.Move(path, Path.Combine(dataDir, "quillo.previous.log"), overwrite: true);
        return path;
    }

    /// <summary>The game built for a run, or why it could not be (the exit code and its reason).</summary>
    private readonly record struct Built(App? App, SceneInfo? Start, int Code, string Error);

    /// <summary>Runs an action when disposed: for what is made later than its <c>using</c> is declared.</summary>
    private sealed class AtExit(Action action) : IDisposable
    {
        public void Dispose() => action();
    }

    /// <summary>Leaves the window when the game could not be built; <see cref="Built"/> says why.</summary>
    private sealed class StartFailedException : Exception;

    private static int Fail(int code, string reason)
    {
        // One line whatever the reason quotes: a typed value, a file name, a scene file's text.
        Console.Error.WriteLine($"quillo: {GameOptions.Echo(reason)}");
        return code;
    }
}
