using System.Diagnostics;

namespace Quillo.Bench;

/// <summary>
/// The carousel's frame cost with few and many panels, culling off and on, at rest and while a
/// finger drags it to and fro: median and 99th percentile of whole headless frames, and the bytes
/// allocated per frame once the scene has settled.
/// </summary>
internal static class CarouselRun
{
    public static void Run(int frames)
    {
        // Every case once first, so the JIT has finished with the code the later cases share.
        foreach (var (panels, culling, dragging) in Cases()) Measure(panels, culling, dragging, 300);
        Console.WriteLine($"{"panels",6} {"culling",7} {"state",8} {"median us",10} {"p99 us",8} {"bytes/frame",12} {"active panels",14}");
        foreach (var (panels, culling, dragging) in Cases())
        {
            var (median, p99, bytes, active) = Measure(panels, culling, dragging, frames);
            Console.WriteLine($"{panels,6} {(culling ? "on" : "off"),7} {(dragging ? "dragging" : "resting"),8} {median,10:0.0} {p99,8:0.0} {bytes,12:0.0} {active,14}");
        }
    }

    private static IEnumerable<(int Panels, bool Culling, bool Dragging)> Cases()
    {
        foreach (var panels in new[] { 9, 500 })
            foreach (var culling in new[] { false, true })
                foreach (var dragging in new[] { false, true })
                    yield return (panels, culling, dragging);
    }

    private static (double Median, double P99, double Bytes, int Active) Measure(int panels, bool culling, bool dragging, int frames)
    {
        using var scene = new CarouselScene(panels, culling);
        Action frame = dragging ? scene.Dragging : scene.Resting;
        for (var i = 0; i < 300; i++) frame();   // past the first sweep over the row
        var times = new double[frames];
        var sw = new Stopwatch();
        var before = GC.GetAllocatedBytesForCurrentThread();
        for (var i = 0; i < frames; i++)
        {
            sw.Restart();
            frame();
            sw.Stop();
            times[i] = sw.Elapsed.TotalMicroseconds;
        }
        var allocated = GC.GetAllocatedBytesForCurrentThread() - before;
        Array.Sort(times);
        var active = scene.Rail.Panels!.Count(p => p.ActiveSelf);
        return (times[frames / 2], times[frames * 99 / 100], allocated / (double)frames, active);
    }
}
