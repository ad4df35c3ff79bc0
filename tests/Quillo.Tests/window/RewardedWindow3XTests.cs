using System.Text.RegularExpressions;
using Quillo.Tests.launcher;
using Quillo.Tests.levels;
using TestSupport;

namespace Quillo.Tests.window;

/// <summary>
/// The 3X video after a won level, in a real window run as a child process: the part of
/// <see cref="RewardedWindowTests"/> that is in no collection, so that it plays beside the other
/// window stories rather than after the rewarded stories that open the window in their process.
/// This file is compiled into the Window project, and RewardedWindowTests.cs into WindowRewarded.
/// </summary>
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
}
