/*
 * Pins the names, defaults and case rules of the stored preferences, read and written through the
 * static Prefs. Prefs works on the App created last, which lets one test put a journal in front of
 * the fixture's store and see the exact order of writes. Because that state is shared, the class
 * has to stay in the App collection, whose tests xUnit does not run in parallel with each other.
 */
using Pebble;

namespace Quillo.Tests.core;

[Collection("App")]
public sealed class PreferenceKeyTests : IDisposable
{
    private readonly CoreFixture _f = new();

    public void Dispose() => _f.Dispose();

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
        var journal = new JournalStore(_f.Store);
        using var app = new App(new AppOptions { Resources = _f.App.Resources, Scenes = _f.Scenes, Preferences = journal, Log = new GameLog { EchoToConsole = false } });

        // The callback's lock writes land inside the group, between the selected and the target
        // ball, and isgameloadedfirst is the last write before the group closes.
        Assert.True(FirstRunDefaults.Apply(ThreeBallLocks));
        Assert.Equal([
            "[", "DiamondScore=50", "background_music=ON", "SFX=ON", "vibrate=ON", "TotalUnlockLevel=1", "Level=1", "SelectLevel=1",
            "currentSelectedBall=0", "isBallLockCheck0=1", "isBallLockCheck1=0", "isBallLockCheck2=0", "targetBall=0", "isgameloadedfirst=1", "]",
        ], journal.Writes);

        journal.Writes.Clear();
        // A value other than the default 50 exposes a second run that overwrites the wallet.
        Prefs.SetInt("DiamondScore", 7);
        Assert.False(FirstRunDefaults.Apply(ThreeBallLocks));
        Assert.Equal(["DiamondScore=7"], journal.Writes);
        Assert.Equal(7, Prefs.GetInt("DiamondScore"));
    }

    /// <summary>What the shop writes for a new profile with three balls.</summary>
    private static void ThreeBallLocks()
    {
        for (var k = 0; k < 3; k++) Prefs.SetInt(ResourceManager.BallLockKey(k), k == 0 ? 1 : 0);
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
        // Written in one spelling and read in the other, so the read must fall back to its
        // default.
        Prefs.SetString("SFX", "ON");
        Assert.Equal("", Prefs.GetString("sfx"));
        Prefs.SetInt("level", 9);
        Assert.Equal(0, Prefs.GetInt("Level"));
    }
}
