using System.Text.RegularExpressions;
using Quillo.Tests.launcher;
using Quillo.Tests.levels;
using TestSupport;

namespace Quillo.Tests.window;

/// <summary>The rewarded videos in a real window, on the house ad network, tapped through the window's input.</summary>
[Collection("App")]
public sealed partial class RewardedWindowTests
{
    /// <summary>
    /// The script counts frames of 1/60 s of game time, the video's length included; the window draws
    /// them as fast as it can (--fps 0). The ads load 0.1 s of real time after the home screen asks,
    /// long before the frames that show them.
    /// </summary>
    private const int Fps = 60;


    [GeneratedRegex("""^\{"key":"(?<key>[^"]+)","type":"int","value":(?<value>-?\d+)\}$""")]
    private static partial Regex IntPref();

    private static int Pref(GameProcess.Result r, string key) =>
        r.OutputLines.Select(l => IntPref().Match(l)).Where(m => m.Success && m.Groups["key"].Value == key)
            .Select(m => int.Parse(m.Groups["value"].Value, System.Globalization.CultureInfo.InvariantCulture)).Single();

    [Fact]
    public void After_a_won_level_the_3X_video_watched_to_the_end_triples_the_levels_diamonds()
    {
        Display.Require();
        var victory = Screenshots.Named("3x-victory.png");
        var running = Screenshots.Named("3x-video-running.png");
        var done = Screenshots.Named("3x-video-done.png");
        var paid = Screenshots.Named("3x-paid.png");
        // Play: a second of loading panel, the interstitial over level 1 (closable after 2 s), the briefing.
        var lines = new List<string> { "20 tap Canvas/Play", $"{20 + Fps + 150} tap HouseInterstitial/Close", $"{20 + Fps + 165} tap Canvas/MissionPanel/Close" };
        var (route, end) = LevelRoutes.Script(1, 20 + Fps + 180, StoryWindow.Width, StoryWindow.Height);
        lines.AddRange(route);
        // The victory panel is up 0.7 s after the finish; the video runs 3 s.
        var tap = end + 70;
        lines.AddRange([$"{tap - 5} screenshot {victory}", $"{tap} tap Canvas/VictoryPanel/Card/Reward3X", $"{tap + 90} screenshot {running}",
            $"{tap + 200} screenshot {done}", $"{tap + 210} tap HouseRewarded/Close", $"{tap + 230} screenshot {paid}", $"{tap + 240} quit"]);

        var profile = GameProcess.NewProfile();
        var file = Path.Combine(profile, "3x.script");
        File.WriteAllLines(file, lines);
        var r = GameProcess.Run("--data-dir", profile, "--window", StoryWindow.Option, "--fps", "0", "--scene", "HomeScene", "--online",
            "--setting", "house_ads_latency_seconds=0.1", "--setting", "house_ads_fail_rate=0", "--setting", "house_ads_interstitial_seconds=2",
            "--setting", "house_ads_rewarded_seconds=3",
            "--pref", "isgameloadedfirst=1", "--pref", "SelectLevel=1", "--pref", "Level=1", "--pref", "TotalUnlockLevel=1", "--pref", "isRateUSShow=1",
            "--pref", "DiamondScore=40", "--script", file, "--frames", "4000", "--dump-prefs");

        Assert.Equal(0, r.ExitCode);
        Assert.DoesNotContain(r.OutputLines, l => l.StartsWith("script line", StringComparison.Ordinal));
        Assert.Contains("Mision Complated by Diamond", r.OutputLines);
        Assert.Contains("Ads Close with call event", r.OutputLines);
        Assert.Contains("Ads Close with reward", r.OutputLines);
        var levelDiamonds = Pref(r, "LevelDiamond");
        Assert.True(levelDiamonds >= 6 && levelDiamonds % 2 == 0, $"the level's diamonds were doubled: {levelDiamonds}");
        // Banked once at the finish, then the doubled amount once more: three times the level's diamonds.
        Assert.Equal(40 + levelDiamonds / 2 * 3, Pref(r, "DiamondScore"));
        foreach (var shot in new[] { victory, running, done, paid }) Screenshots.AssertLooksDrawn(shot);
        Assert.NotEqual(File.ReadAllBytes(running), File.ReadAllBytes(done));
        Assert.NotEqual(File.ReadAllBytes(victory), File.ReadAllBytes(paid));
    }

    [Fact]
    public void A_player_with_too_few_diamonds_for_a_ball_watches_the_100_diamond_video_to_the_end_and_then_buys_it()
    {
        Display.Require();
        using var g = new WindowGame(GameProcess.NewProfile(), "HomeScene",
            [("isgameloadedfirst", 1), ("SplashScreen", 1), ("TotalUnlockLevel", 1), ("DiamondScore", 40), ("isBallLockCheck0", 1)],
            c => c with
            {
                Reachability = _ => new ChosenReachability(online: true),
                Ads = (s, r) => new HouseAdNetwork(s.HouseAds with { LatencySeconds = 0.1, FailRate = 0, RewardedSeconds = 3 }, r),
            });
        g.Step();
        var home = HomeScript.instance!;
        Assert.True(g.StepUntil(() => home.ExtraDiamondSlot?.IsLoaded() == true, 600), "the home screen's +100 video never loaded");
        // Ball 1 to the middle, then a tap on its lock: 40 diamonds are not enough.
        g.Tap("Canvas/Shop/Next");
        g.Step(90);
        var ball = home.contentSceneObj!.GetChild(1);
        var price = int.Parse(ball.ChildAt(0, 1, 1)!.GameObject.GetComponent<Pebble.Label>()!.Text, System.Globalization.CultureInfo.InvariantCulture);
        Assert.InRange(price, 41, 140);
        g.Tap(ball.GetChild(0).GameObject);
        g.Step(30);
        Assert.True(home.notEnoughDiamondsPanel!.ActiveInHierarchy, "the not-enough-diamonds panel did not open");
        g.Screenshot(Screenshots.Named("more-diamonds-panel.png"));

        g.Tap("Canvas/NotEnoughDiamondsPanel/Card/MoreDiamonds");
        g.Step(90);
        g.Screenshot(Screenshots.Named("more-diamonds-video-running.png"));
        Assert.True(g.Object("HouseRewarded/Skip").ActiveInHierarchy);
        Assert.Equal(40, g.Store.GetInt("DiamondScore"));
        g.Step(100);
        g.Screenshot(Screenshots.Named("more-diamonds-video-done.png"));
        g.Tap("HouseRewarded/Close");
        Assert.True(g.StepUntil(() => g.Store.GetInt("DiamondScore") == 140, 60), "the video did not pay");
        g.Step(5);
        g.Screenshot(Screenshots.Named("more-diamonds-paid.png"));
        Assert.Equal("140", g.TextOf("Canvas/Diamond/Count"));
        Assert.False(home.notEnoughDiamondsPanel.ActiveInHierarchy);
        Assert.Null(g.App.FindByPath("HouseRewarded"));

        g.Tap(ball.GetChild(0).GameObject);
        g.Step(30);
        g.Screenshot(Screenshots.Named("more-diamonds-ball-bought.png"));
        Assert.Equal(140 - price, g.Store.GetInt("DiamondScore"));
        Assert.Equal(1, g.Store.GetInt("isBallLockCheck1"));
        Assert.Equal(1, g.Store.GetInt("currentSelectedBall"));
        Assert.False(ball.GetChild(0).GameObject.ActiveSelf);
    }

    [Fact]
    public async Task Pointed_at_the_local_server_an_old_minimum_shows_the_hard_prompt_and_a_newer_version_the_soft_one_which_stays_closed()
    {
        Display.Require();
        var folder = Directory.CreateTempSubdirectory("quillo-record-").FullName;
        var record = Path.Combine(folder, "VersionManagement.json");
        File.Copy(Path.Combine(AppContext.BaseDirectory, "records", "hard-update.json"), record);
        var server = new Quillo.Tools.VersionServer(record);
        try
        {
            using var g = new WindowGame(GameProcess.NewProfile(), "HomeScene", [("isgameloadedfirst", 1), ("SplashScreen", 1), ("TotalUnlockLevel", 1)],
                c => c with
                {
                    Settings = [new("database_URL", server.Url)],
                    Database = s => new JsonDatabaseClient(s.DatabaseLimits, s.AssetsFolder, c.Log!.Write),
                });
            var panel = g.Object("Canvas/AppUpdatePanel");
            Assert.True(g.StepUntil(() => panel.ActiveSelf, 600), "no hard prompt");
            g.Step(10);
            g.Screenshot(Screenshots.Named("update-hard.png"));
            Assert.True(g.Object("Canvas/AppUpdatePanel/Card/HardUpdate").ActiveSelf);
            Assert.False(g.Object("Canvas/AppUpdatePanel/Card/SoftUpdate").ActiveSelf);

            // The record moves on: this version is now only out of date.
            File.Copy(Path.Combine(AppContext.BaseDirectory, "records", "soft-update.json"), record, overwrite: true);
            Assert.True(g.StepUntil(() => g.Object("Canvas/AppUpdatePanel/Card/SoftUpdate").ActiveSelf, 600), "no soft prompt");
            g.Step(10);
            g.Screenshot(Screenshots.Named("update-soft.png"));
            Assert.False(g.Object("Canvas/AppUpdatePanel/Card/HardUpdate").ActiveSelf);
            Assert.Contains("Soft update", g.Log.Lines);

            g.Tap("Canvas/AppUpdatePanel/Card/SoftUpdate/Later");
            g.Step(120);
            g.Screenshot(Screenshots.Named("update-soft-closed.png"));
            Assert.False(panel.ActiveSelf);
            Assert.Equal(1, g.Store.GetInt("showAppUpdate"));
            Assert.True(server.Requests > 10);
        }
        finally
        {
            await server.DisposeAsync();
            Directory.Delete(folder, recursive: true);
        }
    }
}
