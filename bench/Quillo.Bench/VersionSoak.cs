using System.Diagnostics;
using System.Globalization;
using Pebble;
using Quillo.Tools;

namespace Quillo.Bench;

/// <summary>
/// The home screen left open headless for a long stretch of game time while its version check
/// reads the record from the local version-record server every fixed step, the server healthy or
/// failing. Prints, every ten minutes of game time, the reads and requests made, what is in flight,
/// and the memory after a full collection, so a leak or a pile of requests shows as growth.
/// </summary>
internal static class VersionSoak
{
    /// <param name="server">"healthy" or "failing" for the local server; "shipped" reads the record shipped in the assets, with no server.</param>
    public static int Run(int minutes, string server, double latencyMs, float frameTime, bool realTime)
    {
        var folder = Directory.CreateTempSubdirectory("quillo-soak-").FullName;
        var record = Path.Combine(folder, "VersionManagement.json");
        File.WriteAllText(record, """
            {"Android": {"MinVersion": 0.5, "CurrentVersion": 1.5, "HardMessage": "Please update", "SoftMessage": "A new version is out"},
             "iOS": {"MinVersion": 0.5, "CurrentVersion": 1.5, "HardMessage": "Please update", "SoftMessage": "A new version is out"}}
            """);
        var failing = server == "failing";
        var behaviour = new VersionServerBehaviour { Latency = TimeSpan.FromMilliseconds(latencyMs), FailRate = failing ? 1 : 0 };
        var local = new VersionServer(record, behaviour);
        try
        {
            var store = new MemoryPreferenceStore();
            store.SetInt(ResourceManager.IsGameLoadedFirst, 1);
            store.SetInt(ResourceManager.SplashScreen, 1);
            store.SetInt(ResourceManager.TotalUnlockLevel, 1);
            var log = new GameLog { EchoToConsole = false };
            JsonDatabaseClient? client = null;
            using var app = GameBoot.Create(new BootConfig
            {
                Assets = Path.Combine(AppContext.BaseDirectory, "assets"),
                Preferences = store,
                Log = log,
                Settings = server == "shipped" ? [] : [new("database_URL", local.Url)],
                Database = s => client = new JsonDatabaseClient(s.DatabaseLimits, s.AssetsFolder),
            });
            var host = new HeadlessHost(app) { FrameTime = frameTime };
            app.LoadSceneNow(GameBoot.StartScene(app, "HomeScene"));
            host.Step(60);
            if (client!.ReadsStarted == 0)
            {
                Console.Error.WriteLine("the home screen started no version reads");
                return 2;
            }

            Console.WriteLine($"home screen, {minutes} min of game time, frames of {frameTime.ToString("0.#####", CultureInfo.InvariantCulture)} s ({(realTime ? "paced to real time" : "as fast as the machine runs")}); " +
                (server == "shipped" ? "the record shipped in the assets, no server" : $"server {(failing ? "failing (500 to every request)" : "healthy")}, latency {latencyMs.ToString(CultureInfo.InvariantCulture)} ms"));
            Console.WriteLine("game min | wall s | reads started | requests | requests in flight | reads pending | server max in flight | prompt | log lines | heap after GC | working set | allocated/frame");
            // A line every ten minutes of game time (every minute in a shorter run).
            var every = minutes >= 20 ? 10 : 1;
            var framesPerLine = (int)MathF.Round(every * 60f / frameTime);
            var wall = Stopwatch.StartNew();
            long frames = 0;
            Report(0, wall, client, local, log, 0);
            for (var minute = every; minute <= minutes; minute += every)
            {
                var allocated = GC.GetTotalAllocatedBytes(precise: false);
                for (var f = 0; f < framesPerLine; f++)
                {
                    host.Step();
                    frames++;
                    if (!realTime) continue;
                    var ahead = TimeSpan.FromSeconds(frames * (double)frameTime) - wall.Elapsed;
                    if (ahead > TimeSpan.Zero) Thread.Sleep(ahead);
                }
                Report(minute, wall, client, local, log, (GC.GetTotalAllocatedBytes(precise: false) - allocated) / (double)framesPerLine);
            }
            return 0;
        }
        finally
        {
            local.DisposeAsync().AsTask().Wait();
            Directory.Delete(folder, recursive: true);
        }
    }

    private static void Report(int minute, Stopwatch wall, JsonDatabaseClient client, VersionServer server, GameLog log, double allocatedPerFrame)
    {
        var panel = HomeScript.instance?.appUpdatepanel;
        var heap = GC.GetTotalMemory(forceFullCollection: true);
        var workingSet = Process.GetCurrentProcess().WorkingSet64;
        Console.WriteLine($"{minute,8} | {wall.Elapsed.TotalSeconds,6:0} | {client.ReadsStarted,13} | {client.RequestsStarted,8} | {client.RequestsInFlight,18} | {client.ReadsPending,13} | {server.MaxInFlight,20} | " +
            $"{(panel is null ? "no panel" : panel.ActiveSelf ? "shown" : "hidden"),6} | {log.Lines.Count,9} | {heap / 1048576.0,10:0.00} MB | {workingSet / 1048576.0,8:0} MB | {allocatedPerFrame,12:0} B");
    }
}
