/*
 * Measures CarouselScene's frame for each pairing of panel count and culling. Setup builds
 * separate scenes for resting and dragging, so the held finger never disturbs the resting one.
 */
using BenchmarkDotNet.Attributes;

namespace Quillo.Bench;

/// <summary>One headless frame of the shop-like carousel, at rest and under a dragging finger.</summary>
[MemoryDiagnoser]
public class CarouselBenchmarks
{
    private CarouselScene _resting = null!;
    private CarouselScene _dragged = null!;

    [Params(9, 500)]
    public int Panels;

    [Params(false, true)]
    public bool Culling;

    [GlobalSetup]
    public void Setup()
    {
        _resting = new CarouselScene(Panels, Culling);
        _dragged = new CarouselScene(Panels, Culling);
        // At 0.05 radians a frame, 200 frames take the finger through about one and a half full
        // swings before measuring starts.
        for (var i = 0; i < 200; i++) _dragged.Dragging();
    }

    [GlobalCleanup]
    public void Cleanup()
    {
        _resting.Dispose();
        _dragged.Dispose();
    }

    [Benchmark]
    public void Resting() => _resting.Resting();

    [Benchmark]
    public void Dragging() => _dragged.Dragging();
}
