using Pebble;

namespace Quillo.Tests.core;

[Collection("App")]
public sealed class PreferenceKeyTests : IDisposable
{
    private readonly CoreFixture _f = new();

    public void Dispose() => _f.Dispose();

    /// <summary>Remembers the order of writes, with "[" and "]" where a group opens and closes.</summary>
    private sealed class Journal(IPreferenceStore inner) : IPreferenceStore
    {
        public readonly List<string> Writes = new();
        public int GetInt(string key) => inner.GetInt(key);
        public string GetString(string key) => inner.GetString(key);
        public void SetInt(string key, int value) { Writes.Add($"{key}={value}"); inner.SetInt(key, value); }
        public void SetString(string key, string value) { Writes.Add($"{key}={value}"); inner.SetString(key, value); }
        public void Group(Action writes)
        {
            Writes.Add("[");
            inner.Group(writes);
            Writes.Add("]");
        }
        public bool IsSaved(string key) => inner.IsSaved(key);
        public void SavePending(bool now = false) => inner.SavePending(now);
        public IReadOnlyList<KeyValuePair<string, object>> Snapshot() => inner.Snapshot();
        public void Dispose() { }
    }

    [Fact]
    public void A_fresh_store_reads_zero_and_empty_for_every_key()
    {
        foreach (var key in new[] { "isgameloadedfirst", "DiamondScore", "LevelDiamond", "TotalUnlockLevel", "Level", "SelectLevel", "SplashScreen" })
            Assert.Equal(0, Prefs.GetInt(key));
        foreach (var key in new[] { "SFX", "background_music", "vibrate" })
            Assert.Equal("", Prefs.GetString(key));
    }

    [Fact]
    public void The_first_run_writes_every_default_in_order_in_one_group_once_and_never_again()
    {
        var journal = new Journal(_f.Store);
        using var app = new App(new AppOptions { Resources = _f.App.Resources, Scenes = _f.Scenes, Preferences = journal, Log = new GameLog { EchoToConsole = false } });

        Assert.True(FirstRunDefaults.Apply(() => FirstRunDefaults.WriteBallLocks(3)));
        Assert.Equal([
            "[", "DiamondScore=50", "background_music=ON", "SFX=ON", "vibrate=ON", "TotalUnlockLevel=1", "Level=1", "SelectLevel=1",
            "currentSelectedBall=0", "isBallLockCheck0=1", "isBallLockCheck1=0", "isBallLockCheck2=0", "targetBall=0", "isgameloadedfirst=1", "]",
        ], journal.Writes);

        journal.Writes.Clear();
        Prefs.SetInt("DiamondScore", 7);
        Assert.False(FirstRunDefaults.Apply(() => FirstRunDefaults.WriteBallLocks(3)));
        Assert.Equal(["DiamondScore=7"], journal.Writes);
        Assert.Equal(7, Prefs.GetInt("DiamondScore"));
    }

    [Theory]
    [InlineData(0, "isBallLockCheck0")]
    [InlineData(3, "isBallLockCheck3")]
    [InlineData(10, "isBallLockCheck10")]
    [InlineData(12, "isBallLockCheck12")]
    public void A_ball_lock_key_is_the_stem_followed_by_the_plain_decimal_index(int ball, string key)
    {
        using var _ = new CultureScope("ar-SA");   // a locale with its own digits must not leak into keys
        Assert.Equal(key, ResourceManager.BallLockKey(ball));
    }

    [Fact]
    public void Keys_are_case_sensitive()
    {
        Prefs.SetString("SFX", "ON");
        Assert.Equal("", Prefs.GetString("sfx"));
        Prefs.SetInt("level", 9);
        Assert.Equal(0, Prefs.GetInt("Level"));
    }

    private sealed class CultureScope : IDisposable
    {
        private readonly System.Globalization.CultureInfo _saved = System.Globalization.CultureInfo.CurrentCulture;
        public CultureScope(string name) => System.Globalization.CultureInfo.CurrentCulture = new System.Globalization.CultureInfo(name);
        public void Dispose() => System.Globalization.CultureInfo.CurrentCulture = _saved;
    }
}
