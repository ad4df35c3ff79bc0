/*
 * Runs the home scene against a JSON version record and checks which update prompt, if any, it
 * shows. Each test builds its game through Game, which plugs in a JsonDatabaseClient reading
 * either the shipped record or the one a VersionServer serves. It then starts HomeScene and steps
 * frames until an expected log line shows that the read has finished. The panel and the rest of
 * the log are inspected after that, because the result arrives from another thread.
 */
using Quillo.Tools;

namespace Quillo.Tests.home;

/// <summary>
/// The version check with the desktop's own database client: the record shipped in the assets, and
/// the local version-record server standing in for the hosted database.
/// </summary>
[Collection("App")]
public sealed class VersionRecordTests
{
    /// <summary>
    /// Without a URL the settings list stays empty, so database_URL keeps its shipped value, which
    /// the first test expects to start with "file:".
    /// </summary>
    private static GameFixture Game(string? databaseUrl = null)
    {
        var settings = databaseUrl is null ? [] : new List<KeyValuePair<string, string>> { new("database_URL", databaseUrl) };
        var game = new GameFixture(configure: c => c with
        {
            Settings = settings,
            Database = s => new JsonDatabaseClient(s.DatabaseLimits, s.AssetsFolder, c.Log!.Write),
        });
        game.Host.FrameTime = 0.02f;
        game.Store.SetInt("isgameloadedfirst", 1);
        game.Store.SetInt("TotalUnlockLevel", 1);
        return game;
    }

    /// <summary>Steps until a result has come back from another thread, for at most ten seconds of real time.</summary>
    private static void StepUntilLogged(GameFixture game, string line) =>
        Assert.True(SpinWait.SpinUntil(() =>
        {
            // The condition advances one frame per poll, so the game itself can pick up the
            // result; sleeping alone would never let it log.
            game.Host.Step();
            return game.App.Log.Lines.Contains(line);
        }, TimeSpan.FromSeconds(10)), $"never logged: {line}");

    [Fact]
    public void As_shipped_the_record_comes_from_the_assets_and_this_version_gets_no_prompt()
    {
        using var game = Game();
        Assert.StartsWith("file:", game.Settings.database_URL);
        game.Start("HomeScene");

        StepUntilLogged(game, "Successss...!!");
        // Fifty more frames, one second at 0.02, give a late prompt time to appear before its
        // absence is asserted.
        game.Host.Step(50);

        var home = HomeScript.instance!;
        Assert.Equal(1.0f, home.DeviceVersion);
        Assert.Equal((1.0f, 1.0f, 1.0f, 1.0f), (home.VersionRecordFields.Item1, home.VersionRecordFields.Item2, home.VersionRecordFields.Item3, home.VersionRecordFields.Item4));
        Assert.DoesNotContain("Hard update", game.App.Log.Lines);
        Assert.DoesNotContain("Soft update", game.App.Log.Lines);
        Assert.DoesNotContain("Crashed...!!", game.App.Log.Lines);
        Assert.False(home.appUpdatepanel!.ActiveSelf);
    }

    [Theory]
    [InlineData("hard-update.json", "Hard update", true)]
    [InlineData("soft-update.json", "Soft update", false)]
    public async Task Pointed_at_the_local_server_the_game_shows_the_prompt_of_its_record(string record, string line, bool hard)
    {
        await using var server = new VersionServer(Path.Combine(AppContext.BaseDirectory, "records", record));
        using var game = Game(server.Url);
        game.Start("HomeScene");

        StepUntilLogged(game, line);

        var panel = HomeScript.instance!.appUpdatepanel!;
        Assert.True(panel.ActiveSelf);
        Assert.Equal(hard, panel.Transform.ChildAt(0, 1)!.GameObject.ActiveSelf);
        Assert.Equal(!hard, panel.Transform.ChildAt(0, 2)!.GameObject.ActiveSelf);
        // Proves that the prompt came from the server's record and not from the shipped one.
        Assert.True(server.Requests > 0);
    }

    [Fact]
    public async Task A_failing_server_leaves_the_home_screen_as_it_is_and_each_read_says_so()
    {
        // The record would ask for a hard update if it got through, so the closed panel below
        // shows that a 500 answer is not taken for a record.
        await using var server = new VersionServer(Path.Combine(AppContext.BaseDirectory, "records", "hard-update.json"),
            new VersionServerBehaviour { FailRate = 1 });
        using var game = Game(server.Url);
        game.Start("HomeScene");

        StepUntilLogged(game, "Crashed...!!");

        Assert.Contains("Database reads fail: the server answered 500 Internal Server Error", game.App.Log.Lines);
        Assert.DoesNotContain("Successss...!!", game.App.Log.Lines);
        Assert.False(HomeScript.instance!.appUpdatepanel!.ActiveSelf);
    }
}
