using Quillo.Tests.launcher;
using Quillo.Tests.levels;
using TestSupport;

namespace Quillo.Tests.window;

/// <summary>
/// The game in a real window, driven by an input script, judged by its screenshots. Each story of
/// this file is a class of its own, so that their windows play side by side.
/// </summary>
public sealed class GameWindowTests
{
    /// <summary>The script counts frames of 1/60 s of game time; the window draws them as fast as it can (--fps 0).</summary>
    internal const int Fps = 60;


    [Fact]
    public void Level_1_is_briefed_played_with_its_HUD_and_won_in_a_window()
    {
        Display.Require();
        var briefing = Screenshots.Named("level1-briefing.png");
        var play = Screenshots.Named("level1-play.png");
        var victory = Screenshots.Named("level1-victory.png");
        var lines = new List<string> { $"30 screenshot {briefing}", "40 click Canvas/MissionPanel/Close" };
        var (route, frame) = LevelRoutes.Script(1, 50, StoryWindow.Width, StoryWindow.Height);
        lines.AddRange(route);
        // The first diamond is in: the HUD counts down while the ball rolls on.
        lines.Add($"190 screenshot {play}");
        lines.Add($"{frame + 60} screenshot {victory}");
        lines.Add($"{frame + 70} quit");

        var r = RunLevel1(lines);

        Assert.Equal(0, r.ExitCode);
        Assert.Contains("Mision Complated by Diamond", r.OutputLines);
        Assert.Contains("""{"key":"Level","type":"int","value":2}""", r.OutputLines);
        Assert.Contains("""{"key":"TotalUnlockLevel","type":"int","value":2}""", r.OutputLines);
        foreach (var shot in new[] { briefing, play, victory }) Screenshots.AssertLooksDrawn(shot);
        Assert.NotEqual(File.ReadAllBytes(briefing), File.ReadAllBytes(play));
    }

    internal static GameProcess.Result RunLevel1(IEnumerable<string> script)
    {
        var profile = GameProcess.NewProfile();
        var file = Path.Combine(profile, "level1.script");
        File.WriteAllLines(file, script);
        return GameProcess.Run("--data-dir", profile, "--window", StoryWindow.Option, "--fps", "0", "--seed", $"{GameFixture.Seed}", "--scene", "PlayScene", "--pref", "SelectLevel=1", "--pref", "Level=1",
            "--pref", "TotalUnlockLevel=1", "--script", file, "--frames", "3000", "--dump-prefs");
    }
}

public sealed class CreepingCameraWindowTests
{
    private const int Fps = GameWindowTests.Fps;

    [Fact]
    public void A_ball_left_resting_is_caught_by_the_creeping_camera_and_the_level_is_lost()
    {
        Display.Require();
        var defeat = Screenshots.Named("level1-defeat.png");
        // One tap starts the attempt; then the ball rests on the first ledge until the camera's edge reaches it.
        var r = GameWindowTests.RunLevel1(["40 click Canvas/MissionPanel/Close", StoryWindow.TouchDown(60, 1), "62 touch-up", $"{60 + 17 * Fps} screenshot {defeat}", $"{70 + 17 * Fps} quit"]);

        Assert.Equal(0, r.ExitCode);
        Assert.Contains("""{"key":"Level","type":"int","value":1}""", r.OutputLines);
        Screenshots.AssertLooksDrawn(defeat);
    }

}

public sealed class InterstitialWindowTests
{
    private const int Fps = GameWindowTests.Fps;
    [Fact]
    public void Online_the_next_button_of_a_won_level_shows_a_house_interstitial_over_the_next_level_until_it_is_closed()
    {
        Display.Require();
        var first = Screenshots.Named("ad-after-play.png");
        var between = Screenshots.Named("ad-between-levels.png");
        var level2 = Screenshots.Named("level2-after-ad.png");
        // Play: one second of loading panel, then the play scene under the preloaded ad; its close
        // button shows after two seconds.
        var lines = new List<string> { "20 click Canvas/Play", $"{20 + Fps + 30} screenshot {first}", $"{20 + Fps + 150} click HouseInterstitial/Close", $"{20 + Fps + 160} click Canvas/MissionPanel/Close" };
        var frame = 20 + Fps + 170;
        foreach (var hold in LevelRoutes.Of(1))
        {
            if (hold.Side != 0) lines.Add(StoryWindow.TouchDown(frame, hold.Side));
            frame += (int)(hold.Seconds * Fps);
            if (hold.Side != 0) lines.Add($"{frame} touch-up");
            frame++;
        }
        // The victory panel is up 0.7 s after the finish; next runs its own second of loading panel.
        var next = frame + 70;
        lines.AddRange([$"{next} click Canvas/VictoryPanel/Card/Next", $"{next + Fps + 30} screenshot {between}",
            $"{next + Fps + 150} click HouseInterstitial/Close", $"{next + Fps + 160} screenshot {level2}", $"{next + Fps + 170} quit"]);

        var profile = GameProcess.NewProfile();
        var file = Path.Combine(profile, "ads.script");
        File.WriteAllLines(file, lines);
        var r = GameProcess.Run("--data-dir", profile, "--window", StoryWindow.Option, "--fps", "0", "--seed", $"{GameFixture.Seed}", "--scene", "HomeScene", "--online",
            "--setting", "house_ads_latency_seconds=0.1", "--setting", "house_ads_fail_rate=0", "--setting", "house_ads_interstitial_seconds=2",
            "--pref", "isgameloadedfirst=1", "--pref", "SelectLevel=1", "--pref", "Level=1", "--pref", "TotalUnlockLevel=1", "--pref", "isRateUSShow=1",
            "--script", file, "--frames", "4000", "--dump-prefs");

        Assert.Equal(0, r.ExitCode);
        Assert.DoesNotContain(r.OutputLines, l => l.StartsWith("script line", StringComparison.Ordinal));
        Assert.Contains("Mision Complated by Diamond", r.OutputLines);
        Assert.Equal(["level---1", "level---2"], r.OutputLines.Where(l => l.StartsWith("level---", StringComparison.Ordinal)));
        Assert.Contains("""{"key":"Level","type":"int","value":2}""", r.OutputLines);
        foreach (var shot in new[] { first, between, level2 }) Screenshots.AssertLooksDrawn(shot);
        Assert.NotEqual(File.ReadAllBytes(between), File.ReadAllBytes(level2));
    }
}

public sealed class ScreenshotFailureWindowTests
{
    [Fact]
    public void A_screenshot_to_a_path_that_cannot_be_written_costs_one_log_line_and_the_run_goes_on()
    {
        Display.Require();
        // Below a file, where no folder can be made, whoever runs the game.
        var nowhere = "/dev/null/quillo/shot.png";
        var later = Screenshots.Named("after-a-failed-shot.png");
        var profile = GameProcess.NewProfile();
        var file = Path.Combine(profile, "shots.script");
        File.WriteAllLines(file, [$"10 screenshot {nowhere}", $"30 screenshot {later}"]);

        var r = GameProcess.Run("--data-dir", profile, "--scene", "HomeScene", "--pref", "isgameloadedfirst=1",
            "--script", file, "--frames", "40", "--screenshot", "/dev/null/quillo/final.png");

        var failed = r.OutputLines.Where(l => l.StartsWith("The screenshot ", StringComparison.Ordinal)).ToArray();
        Assert.Equal(2, failed.Length);
        Assert.StartsWith($"The screenshot {nowhere} could not be saved: ", failed[0]);
        Assert.StartsWith("The screenshot /dev/null/quillo/final.png could not be saved: ", failed[1]);
        Screenshots.AssertLooksDrawn(later);
        // The final screenshot was asked for and is not there: the run says so rather than pass for a success.
        Assert.Equal(3, r.ExitCode);
        // (The audio library may have its own say on a machine without a sound card.)
        Assert.Equal(["quillo: the screenshot /dev/null/quillo/final.png could not be saved (the log says why)"], r.Error.Split('\n').Where(l => l.StartsWith("quillo:", StringComparison.Ordinal)));
    }
}
