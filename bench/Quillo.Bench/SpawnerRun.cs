using System.Diagnostics;
using Pebble;

namespace Quillo.Bench;

/// <summary>
/// A level with a ball-dropping obstacle, left running headless for many minutes of game time while
/// the dropped iron balls pile up (nothing removes them). Prints, minute by minute, the frame cost
/// next to the number of bodies, so the growth of the one can be read against the other.
/// </summary>
internal static class SpawnerRun
{
    private const float Frame = 1f / 60f;

    public static int Run(int level, int minutes)
    {
        var assets = Path.Combine(AppContext.BaseDirectory, "assets");
        var store = new MemoryPreferenceStore();
        store.SetInt(ResourceManager.IsGameLoadedFirst, 1);
        store.SetInt(ResourceManager.Level, level);
        store.SetInt(ResourceManager.SelectLevel, level);
        store.SetInt(ResourceManager.TotalUnlockLevel, level);
        using var app = GameBoot.Create(new BootConfig { Assets = assets, Preferences = store, Log = new GameLog { EchoToConsole = false } });
        var host = new HeadlessHost(app) { FrameTime = Frame };
        app.LoadSceneNow(GameBoot.StartScene(app, "PlayScene"));
        host.Step();
        if (app.FindObjectOfType<Obstacles>() is not { ballspawns: true })
        {
            Console.Error.WriteLine($"level {level} has no ball-dropping obstacle");
            return 2;
        }
        if (UiSystem.Of(app).TryClick("Canvas/MissionPanel/Close") is { } error) throw new InvalidOperationException(error);

        var world = PhysicsWorld.Of(app);
        // To see the sweep's cost, run with QUILLO_BENCH_SWEEP=1: the level is played with it on.
        if (Environment.GetEnvironmentVariable("QUILLO_BENCH_SWEEP") == "1") world.ContinuousCollision = true;
        Console.WriteLine($"level {level}: {minutes} minutes of game time at 60 frames a second, sweeping {(world.ContinuousCollision ? "on" : "off")}; the player taps once, then leaves the ball alone");
        Console.WriteLine("minute | iron balls | bodies | awake | touching contacts | median frame | 99th pct | mean | allocated/frame | gen-0");
        host.TouchDown(880, 1100);
        host.Step(3);
        host.TouchUp();

        var times = new List<double>(3600);
        var sw = new Stopwatch();
        for (var minute = 1; minute <= minutes; minute++)
        {
            times.Clear();
            var gc0 = GC.CollectionCount(0);
            var allocated = GC.GetAllocatedBytesForCurrentThread();
            for (var f = 0; f < 3600; f++)
            {
                sw.Restart();
                host.Step();
                sw.Stop();
                times.Add(sw.Elapsed.TotalMicroseconds);
            }
            allocated = GC.GetAllocatedBytesForCurrentThread() - allocated;
            var mean = times.Average();
            times.Sort();
            var balls = 0;
            foreach (var root in app.Scene.Roots)
                if (root.Name == "ball") balls++;
            Console.WriteLine($"{minute,6} | {balls,10} | {world.BodyCount,6} | {world.AwakeBodyCount,5} | {world.TouchingContactCount,17} | {times[times.Count / 2],9:0.0} us | {times[times.Count * 99 / 100],6:0} us | {mean,6:0.0} us | {allocated / 3600.0,12:0} B | {GC.CollectionCount(0) - gc0}");
        }
        return 0;
    }
}
