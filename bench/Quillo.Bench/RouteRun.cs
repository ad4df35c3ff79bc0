using System.Diagnostics;
using System.Globalization;
using BenchSupport;

namespace Quillo.Bench;

/// <summary>
/// Times a level played on its route headless, in one process: the first run (the JIT compiles as it
/// goes) and the runs after it, as simulated seconds per wall-clock second and time per frame.
/// </summary>
internal static class RouteRun
{
    public static int Run(int level, int runs, string? assets = null)
    {
        var holds = LevelRoute.Read(level);
        Console.WriteLine($"build: {BuildKind.OfThisProcess()}");
        var warm = new List<double>();
        for (var run = 1; run <= runs; run++)
        {
            var r = Once(level, holds, assets);
            if (run > 1) warm.Add(r.PerFrameUs);
            Console.WriteLine(string.Create(CultureInfo.InvariantCulture,
                $"run {run}: level {level}, {r.Frames} frames ({r.Frames * RouteGame.FrameTime:0.0} s), {(r.Won ? "won" : "NOT WON")}; scene load {r.LoadMs:0.0} ms; play {r.PlayMs:0.0} ms = {r.PerFrameUs:0.0} us a frame = {r.SimPerWall:0} simulated s per wall s; allocated {r.BytesPerFrame:0} B a frame; {r.Counters}"));
        }
        if (warm.Count > 0)
        {
            warm.Sort();
            var median = warm[warm.Count / 2];
            Console.WriteLine(string.Create(CultureInfo.InvariantCulture, $"warm runs: median {median:0.0} us a frame = {1e6 / 60 / median:0} simulated s per wall s"));
        }
        return 0;
    }

    public readonly record struct Result(int Frames, bool Won, double LoadMs, double PlayMs, double BytesPerFrame, string Counters)
    {
        public double PerFrameUs => PlayMs * 1000 / Frames;
        public double SimPerWall => Frames * RouteGame.FrameTime / (PlayMs / 1000);
    }

    public static Result Once(int level, IReadOnlyList<Hold> holds, string? assets = null)
    {
        var load = Stopwatch.StartNew();
        using var game = RouteGame.Start(level, assets);
        load.Stop();
        var stamps = new long[holds.Sum(h => (int)MathF.Round(h.Seconds / RouteGame.FrameTime)) + 1];
        var stamped = 0;
        Action stamp = () => stamps[++stamped] = Stopwatch.GetTimestamp();
        var counters = RunCounters.Start();
        // Counted from here to the end of the play only: the counters allocate before and after it.
        var allocated = GC.GetAllocatedBytesForCurrentThread();
        var play = Stopwatch.StartNew();
        stamps[0] = Stopwatch.GetTimestamp();
        var frames = game.Play(holds, stamp);
        play.Stop();
        allocated = GC.GetAllocatedBytesForCurrentThread() - allocated;
        var during = RunCounters.Since(counters) + " " + RunCounters.Spread(stamps, frames);
        // The result shows a little after the finish line.
        game.Host.TouchUp();
        game.Host.Step(60);
        return new Result(frames, game.Won, load.Elapsed.TotalMilliseconds, play.Elapsed.TotalMilliseconds, allocated / (double)frames, during);
    }
}
