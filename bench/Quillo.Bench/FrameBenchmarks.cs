using BenchmarkDotNet.Attributes;
using Pebble;

namespace Quillo.Bench;

/// <summary>Cost of one headless frame of 1/60 s with 200 busy objects.</summary>
[MemoryDiagnoser]
public class FrameBenchmarks
{
    private App _app = null!;

    [Params(200)]
    public int Objects;

    [GlobalSetup]
    public void Setup()
    {
        _app = BusyScene.Boot(Objects);
        for (var i = 0; i < 120; i++) _app.Frame(1f / 60f);   // past the starts, into steady state
    }

    [GlobalCleanup]
    public void Cleanup() => _app.Dispose();

    [Benchmark]
    public void Frame() => _app.Frame(1f / 60f);
}
