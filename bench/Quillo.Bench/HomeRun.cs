using System.Diagnostics;
using Pebble;

namespace Quillo.Bench;

/// <summary>
/// The real home screen, headless, left open: the cost of its frames (the level grid and the shop
/// strip laid out, the back key and the loading panel watched) and what they allocate once started.
/// </summary>
internal static class HomeRun
{
    private const float Frame = 1f / 60f;

    public static void Run(int seconds)
    {
        var store = BenchProfile.AtLevel(3, unlocked: 5);
        store.SetString(ResourceManager.BG_MUSIC, "ON");
        using var app = BenchProfile.Boot(store);
        var host = new HeadlessHost(app) { FrameTime = Frame };

        var load = Stopwatch.StartNew();
        app.LoadSceneNow(GameBoot.StartScene(app, "HomeScene"));
        host.Step();
        load.Stop();
        // The level grid open, so its buttons are laid out and drawn lists are at their longest.
        if (UiSystem.Of(app).TryClick("Canvas/BottomPanel/MissionBtn") is { } error) throw new InvalidOperationException(error);
        host.Step(60);

        var frames = seconds * 60;
        var times = new double[frames];
        var allocatedBefore = GC.GetAllocatedBytesForCurrentThread();
        var gcBefore = GC.CollectionCount(0);
        var sw = new Stopwatch();
        for (var f = 0; f < frames; f++)
        {
            sw.Restart();
            host.Step();
            sw.Stop();
            times[f] = sw.Elapsed.TotalMicroseconds;
        }
        var allocated = GC.GetAllocatedBytesForCurrentThread() - allocatedBefore;
        Array.Sort(times);
        Console.WriteLine($"home screen: scene load and first frame {load.Elapsed.TotalMilliseconds:0.0} ms; {frames} frames with the level grid open");
        Console.WriteLine($"frame cost: median {times[frames / 2]:0.0} us, 99th percentile {times[frames * 99 / 100]:0.0} us, worst {times[^1]:0.0} us");
        Console.WriteLine($"allocated: {allocated / (double)frames:0.0} bytes per frame; gen-0 collections: {GC.CollectionCount(0) - gcBefore}");
    }
}
