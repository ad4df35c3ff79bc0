using System.Diagnostics;
using Pebble;

namespace Quillo.Bench;

/// <summary>
/// The real play scene, headless: a level played by alternating held touches (left, right, ...
/// 2.5 s each, as a player zig-zags down), timed frame by frame until the level ends.
/// </summary>
internal static class PlayRun
{
    private const float Frame = 1f / 60f;

    /// <summary>The game headless, with a profile that has reached <paramref name="level"/>, sound on and the rate prompt seen.</summary>
    public static App Boot(int level)
    {
        var store = BenchProfile.AtLevel(level, unlocked: level);
        store.SetInt(ResourceManager.IS_RATE_SHOW, 1);
        return BenchProfile.Boot(store);
    }

    public static void Run(int level)
    {
        using var app = Boot(level);
        var host = new HeadlessHost(app) { FrameTime = Frame };

        var load = Stopwatch.StartNew();
        app.LoadSceneNow(GameBoot.StartScene(app, "PlayScene"));
        host.Step();
        load.Stop();
        if (UiSystem.Of(app).TryClick("Canvas/MissionPanel/Close") is { } error) throw new InvalidOperationException(error);

        var times = new List<double>();
        var allocatedBefore = GC.GetAllocatedBytesForCurrentThread();
        var gcBefore = GC.CollectionCount(0);
        var side = -1;
        var sw = new Stopwatch();
        for (var f = 0; f < 60 * 60 && PlayerScript.instance is { inputEnable: true }; f++)
        {
            if (f % 150 == 0)
            {
                host.TouchUp();
                host.TouchDown(side < 0 ? 200 : 880, 1100);
                side = -side;
            }
            sw.Restart();
            host.Step();
            sw.Stop();
            times.Add(sw.Elapsed.TotalMicroseconds);
        }
        var allocated = GC.GetAllocatedBytesForCurrentThread() - allocatedBefore;
        var slowest = times.IndexOf(times.Max());
        times.Sort();
        Console.WriteLine($"level {level}: scene load and first frame {load.Elapsed.TotalMilliseconds:0.0} ms; {times.Count} frames of play until the finish");
        Console.WriteLine($"frame cost: median {times[times.Count / 2]:0.0} us, 99th percentile {times[times.Count * 99 / 100]:0.0} us, worst {times[^1]:0.0} us (frame {slowest})");
        Console.WriteLine($"allocated: {allocated / (double)times.Count:0} bytes per frame; gen-0 collections: {GC.CollectionCount(0) - gcBefore}");
        Console.WriteLine($"log: {string.Join(" | ", app.Log.Lines)}");
    }
}
