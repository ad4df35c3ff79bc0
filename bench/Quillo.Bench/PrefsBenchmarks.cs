using BenchmarkDotNet.Attributes;
using Pebble;

namespace Quillo.Bench;

/// <summary>
/// Cost of a durable preference write (one committed upsert), of a won level's group of four
/// writes (one commit), of a read from memory, and of opening a player's store.
/// </summary>
[MemoryDiagnoser]
public class PrefsBenchmarks
{
    private string _folder = "";
    private string _profile = "";
    private IPreferenceStore _store = null!;
    private int _value;

    [GlobalSetup]
    public void Setup()
    {
        _folder = Directory.CreateTempSubdirectory("quillo-bench-prefs-").FullName;
        _store = SqlitePreferenceStore.Open(_folder, new GameLog { EchoToConsole = false });
        _store.SetInt("DiamondScore", 0);

        // A profile as a player's looks after a while: the catalogue's keys and nine ball locks.
        _profile = Directory.CreateTempSubdirectory("quillo-bench-profile-").FullName;
        using var profile = SqlitePreferenceStore.Open(_profile, new GameLog { EchoToConsole = false });
        profile.Group(() =>
        {
            foreach (var key in (string[])["isgameloadedfirst", "DiamondScore", "LevelDiamond", "LevelPlatForm", "LevelCircleBaring", "LevelCrossObject",
                "LevelHexagon", "TotalUnlockLevel", "Level", "SelectLevel", "currentSelectedBall", "targetBall", "showAppUpdate", "isRateUSShow", "SplashScreen"])
                profile.SetInt(key, 7);
            for (var k = 0; k < 9; k++) profile.SetInt("isBallLockCheck" + k, k % 2);
            foreach (var key in (string[])["SFX", "background_music", "vibrate"]) profile.SetString(key, "ON");
        });
    }

    [GlobalCleanup]
    public void Cleanup()
    {
        _store.Dispose();
        Directory.Delete(_folder, recursive: true);
        Directory.Delete(_profile, recursive: true);
    }

    [Benchmark]
    public void SetInt() => _store.SetInt("DiamondScore", ++_value);

    [Benchmark]
    public void GroupOfAWin()
    {
        var v = ++_value;
        _store.Group(() =>
        {
            _store.SetInt("DiamondScore", v);
            _store.SetInt("Level", v);
            _store.SetInt("SelectLevel", v);
            _store.SetInt("TotalUnlockLevel", v);
        });
    }

    [Benchmark]
    public int GetInt() => _store.GetInt("DiamondScore");

    [Benchmark]
    public void OpenAProfile() => SqlitePreferenceStore.Open(_profile, new GameLog { EchoToConsole = false }).Dispose();
}
