using BenchmarkDotNet.Attributes;
using Pebble;

namespace Quillo.Bench;

/// <summary>Cost of a durable preference write (one committed upsert) and of a read from memory.</summary>
[MemoryDiagnoser]
public class PrefsBenchmarks
{
    private string _folder = "";
    private IPreferenceStore _store = null!;
    private int _value;

    [GlobalSetup]
    public void Setup()
    {
        _folder = Directory.CreateTempSubdirectory("quillo-bench-prefs-").FullName;
        _store = SqlitePreferenceStore.Open(_folder, new GameLog { EchoToConsole = false });
        _store.SetInt("DiamondScore", 0);
    }

    [GlobalCleanup]
    public void Cleanup()
    {
        _store.Dispose();
        Directory.Delete(_folder, recursive: true);
    }

    [Benchmark]
    public void SetInt() => _store.SetInt("DiamondScore", ++_value);

    [Benchmark]
    public int GetInt() => _store.GetInt("DiamondScore");
}
