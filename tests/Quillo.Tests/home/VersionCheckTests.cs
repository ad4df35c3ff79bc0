using System.Globalization;

namespace Quillo.Tests.home;

/// <summary>
/// The app version check on the home screen: the version record read every fixed step, compared
/// with this application's version for the running platform, and the hard or soft update prompt.
/// </summary>
[Collection("App")]
public sealed class VersionCheckTests
{
    public enum Prompt
    {
        None,
        Hard,
        Soft,
        Hidden,
    }

    public static TheoryData<string, string, string, string, int, Prompt, string?> Table => new()
    {
        // case, platform, device version, record, "showAppUpdate", what the panel shows, its message (null: as the scene has it)
        { "below the minimum", "android", "1.2", VersionFixture.RecordOf(1.3, 1.3), 0, Prompt.Hard, "Android hard" },
        { "between the minimum and the current version", "android", "1.2", VersionFixture.RecordOf(1.1, 1.4), 0, Prompt.Soft, "Android soft" },
        { "between them, the soft prompt closed before", "android", "1.2", VersionFixture.RecordOf(1.1, 1.4), 1, Prompt.Hidden, null },
        { "exactly at the minimum, a newer version out", "android", "1.2", VersionFixture.RecordOf(1.2, 1.5), 0, Prompt.None, null },
        { "exactly at the current version", "android", "1.2", VersionFixture.RecordOf(1.0, 1.2), 0, Prompt.None, null },
        { "above the current version", "android", "1.3", VersionFixture.RecordOf(1.0, 1.2), 0, Prompt.None, null },
        { "not Android: the iOS entries decide", "desktop", "1.2", VersionFixture.RecordOf(1.3, 1.3, 1.0, 1.2), 0, Prompt.None, null },
        { "not Android, below the iOS minimum", "desktop", "1.2", VersionFixture.RecordOf(1.0, 1.2, 1.3, 1.3), 0, Prompt.Hard, "iOS hard" },
        { "iOS counts as not Android too", "ios", "1.2", VersionFixture.RecordOf(1.0, 1.0, 1.0, 1.4), 0, Prompt.Soft, "iOS soft" },
        { "Android ignores the iOS entries", "android", "1.2", VersionFixture.RecordOf(1.0, 1.0, 1.3, 1.3), 0, Prompt.None, null },
        { "1.10 is below 1.9 as a number", "android", "1.9", VersionFixture.RecordOf(1.10, 1.10), 0, Prompt.None, null },
        { "a device version of 0", "android", "0", VersionFixture.RecordOf(0.1, 0.1), 0, Prompt.Hard, "Android hard" },
        { "a version string that is not a number counts as 0", "android", "beta", VersionFixture.RecordOf(0.1, 0.1), 0, Prompt.Hard, "Android hard" },
        { "a dotted version string counts by its leading number", "android", "1.2.7", VersionFixture.RecordOf(1.2, 1.5), 0, Prompt.None, null },
        { "versions stored as text", "android", "1.2", VersionFixture.RecordOf("1.3", "1.3"), 0, Prompt.Hard, "Android hard" },
        { "an absent version is 0", "android", "1.2", VersionFixture.RecordOf(null, 1.5), 0, Prompt.Soft, "Android soft" },
        { "a version text that is no number stops the handling", "android", "1.2", VersionFixture.RecordOf(1.3, "soon"), 0, Prompt.None, null },
        { "no record at all", "android", "1.2", "null", 0, Prompt.None, null },
    };

    [Theory]
    [MemberData(nameof(Table))]
    public void The_record_against_this_version_decides_the_prompt(string name, string platform, string version, string record, int closed, Prompt prompt, string? message)
    {
        using var f = new VersionFixture(version, platform);
        f.Record(record);
        f.Game.Store.SetInt("showAppUpdate", closed);
        f.OpenHome();
        var (sceneHard, sceneSoft, sceneMessage) = (f.HardContentShown, f.SoftContentShown, f.Message);
        // Shown beforehand where the soft case with the prompt closed must hide it.
        if (prompt == Prompt.Hidden) f.Panel.SetActive(true);

        f.Step(3);

        Assert.Contains("Successss...!!", f.Log);
        var expectedLog = prompt switch { Prompt.Hard => "Hard update", Prompt.Soft or Prompt.Hidden => "Soft update", _ => null };
        foreach (var line in new[] { "Hard update", "Soft update" })
            Assert.True(line == expectedLog == f.Log.Contains(line), $"{name}: '{line}' {(line == expectedLog ? "missing from" : "in")} the log");
        Assert.Equal(prompt is Prompt.Hard or Prompt.Soft, f.PanelShown);
        // The hard-only and soft-only contents are set only when the panel shows; otherwise as the scene has them.
        Assert.Equal(prompt switch { Prompt.Hard => true, Prompt.Soft => false, _ => sceneHard }, f.HardContentShown);
        Assert.Equal(prompt switch { Prompt.Hard => false, Prompt.Soft => true, _ => sceneSoft }, f.SoftContentShown);
        Assert.Equal(message ?? sceneMessage, f.Message);
    }

    [Fact]
    public void A_missing_message_stops_the_handling_after_the_fields_before_it_even_where_a_prompt_was_due()
    {
        using var f = new VersionFixture("1.2", "android");
        f.Record("""
            {"Android": {"MinVersion": 1.3, "CurrentVersion": 1.4, "HardMessage": "Android hard", "SoftMessage": "Android soft"},
             "iOS": {"MinVersion": 1.0, "CurrentVersion": 1.1, "HardMessage": "iOS hard"}}
            """);
        f.OpenHome();

        f.Step(3);

        Assert.DoesNotContain("Hard update", f.Log);
        Assert.False(f.PanelShown);
        Assert.Equal((1.3f, 1.0f, 1.4f, 1.1f, "Android hard", "Android soft", "iOS hard", ""), f.Home.VersionRecordFields);
    }

    [Fact]
    public void A_hidden_hard_prompt_comes_back_with_the_next_result_and_a_soft_one_closed_by_the_player_stays_closed()
    {
        using var f = new VersionFixture("1.2", "android");
        f.Record(VersionFixture.RecordOf(1.3, 1.5));
        f.OpenHome();
        f.Step(2);
        Assert.True(f.PanelShown);

        // The hard prompt has no close button of its own; hidden anyway, it comes back.
        f.Panel.SetActive(false);
        f.Step(2);
        Assert.True(f.PanelShown, "the hard prompt is shown again");

        // The record moves on: this version is now only out of date.
        f.Record(VersionFixture.RecordOf(1.0, 1.5));
        f.Step(2);
        Assert.True(f.PanelShown);
        Assert.True(f.SoftContentShown);
        Assert.False(f.HardContentShown);
        // The soft prompt's later button closes it, and it stays closed.
        f.Game.Tap("Canvas/AppUpdatePanel/Card/SoftUpdate/Later");
        Assert.False(f.PanelShown);
        Assert.Equal(1, f.Game.Store.GetInt("showAppUpdate"));
        f.Step(100);
        Assert.False(f.PanelShown);
        Assert.Contains("Soft update", f.Log[^3..]);
    }

    [Fact]
    public void Every_read_failing_while_a_hard_prompt_shows_logs_each_failure_and_leaves_the_prompt_as_it_was()
    {
        using var f = new VersionFixture("1.2", "android");
        f.Record(VersionFixture.RecordOf(1.3, 1.3));
        f.OpenHome();
        f.Step(2);
        Assert.True(f.PanelShown);
        f.Database.Mode = Testing.ScriptedDatabase.Answer.Fail;
        // The read of the last step before the failures still brings its answer.
        f.Step();
        var log = f.Log.Length;

        f.Step(50);

        var lines = f.Log[log..];
        Assert.Equal(50, lines.Length);
        Assert.All(lines, l => Assert.Equal("Crashed...!!", l));
        Assert.True(f.PanelShown);
        Assert.True(f.HardContentShown);
        Assert.Equal("Android hard", f.Message);
    }

    [Fact]
    public void Every_fixed_step_starts_a_read_at_the_databases_address_whether_or_not_earlier_ones_ended()
    {
        using var f = new VersionFixture();
        f.Database.Mode = Testing.ScriptedDatabase.Answer.Hold;
        f.OpenHome();
        var before = f.Database.ReadsStarted;

        f.Step(50);

        // 50 frames of one fixed step each (the clock's rounding may fit in one more).
        Assert.InRange(f.Database.ReadsStarted - before, 50, 51);
        Assert.Equal(f.Database.ReadsStarted, f.Database.Held.Length);
        Assert.Equal(f.Game.Settings.database_URL, f.Database.Url);
        Assert.All(f.Database.Held, r => Assert.Equal("VersionManagement", r.Path));
    }

    [Fact]
    public void Results_are_applied_on_the_main_thread_in_the_order_the_reads_ended_and_dropped_once_the_home_screen_is_gone()
    {
        using var f = new VersionFixture("1.2", "android");
        f.Database.Mode = Testing.ScriptedDatabase.Answer.Hold;
        f.OpenHome();
        f.Step(3);
        var reads = f.Database.Held;
        var log = f.Log.Length;

        // The newest read ends first, with a record calling for the hard prompt; then the oldest, with a soft one.
        f.Record(VersionFixture.RecordOf(1.3, 1.3));
        reads[^1].Succeed();
        f.Record(VersionFixture.RecordOf(1.0, 1.5));
        reads[0].Succeed();
        Assert.Equal(log, f.Log.Length);
        f.Step();

        Assert.Equal(["Successss...!!", "Hard update", "Successss...!!", "Soft update"], f.Log[log..(log + 4)]);
        Assert.True(f.SoftContentShown);

        f.App.LoadSceneNow(GameBoot.StartScene(f.App, "PlayScene"));
        log = f.Log.Length;
        reads[1].Succeed();
        foreach (var r in f.Database.Held) r.Fail();
        f.Step(3);
        Assert.DoesNotContain("Successss...!!", f.Log[log..]);
        Assert.DoesNotContain("Crashed...!!", f.Log[log..]);
    }

    [Fact]
    public void A_cancelled_read_changes_nothing_and_logs_nothing()
    {
        using var f = new VersionFixture("1.2", "android");
        f.Database.Mode = Testing.ScriptedDatabase.Answer.Hold;
        f.OpenHome();
        f.Step();
        var log = f.Log.Length;

        f.Database.Held[0].Cancel();
        f.Step(2);

        Assert.Equal(log, f.Log.Length);
    }

    public static TheoryData<string, object, object, Prompt> Cultures => new()
    {
        // the machine's culture, the record's minimum and current version (a text or a number), the prompt for version "1.2"
        { "de-DE", 1.3, 1.3, Prompt.Hard },
        { "de-DE", "1.1", 1.4, Prompt.Soft },
        { "en-US", "1,1", 1.4, Prompt.None },
        { "fr-FR", 1.0, "1.4", Prompt.Soft },
    };

    /// <summary>
    /// Read in the machine's number format, "1.2" is 12 in German and "1,1" is 11 in English, and the
    /// prompt would follow the wrong number (no prompt for a device at "12", a hard one against a
    /// minimum of "11"). Every version is read as a plain decimal number instead, on every machine.
    /// </summary>
    [Theory]
    [MemberData(nameof(Cultures))]
    public void Versions_read_the_same_in_every_locale(string culture, object minimum, object current, Prompt prompt)
    {
        var before = CultureInfo.CurrentCulture;
        CultureInfo.CurrentCulture = CultureInfo.GetCultureInfo(culture);
        try
        {
            using var f = new VersionFixture("1.2", "android");
            f.Record(VersionFixture.RecordOf(minimum, current));
            f.OpenHome();
            f.Step(3);

            Assert.Equal(1.2f, f.Home.DeviceVersion);
            Assert.Equal(prompt != Prompt.None, f.PanelShown);
            Assert.Equal(prompt == Prompt.Hard, f.Log.Contains("Hard update"));
            Assert.Equal(prompt == Prompt.Soft, f.Log.Contains("Soft update"));
        }
        finally { CultureInfo.CurrentCulture = before; }
    }
}
