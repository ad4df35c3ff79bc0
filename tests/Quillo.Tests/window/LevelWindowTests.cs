using Quillo.Tests.launcher;
using Quillo.Tests.levels;
using Quillo.Tests.play;
using TestSupport;

namespace Quillo.Tests.window;

/// <summary>Later levels played in a real window from their routes: briefing, play and the end, as screenshots.</summary>
[Collection("App")]
public sealed class LevelWindowTests
{
    private static readonly int[] Played = [10, 25];

    /// <summary>Every level's window run, all started when the first is needed, so that they play side by side.</summary>
    private static Dictionary<int, Run>? _runs;

    public static TheoryData<int> Levels() => new(Played);

    [Theory]
    [MemberData(nameof(Levels))]
    public async Task A_level_is_won_in_a_window_by_its_route(int level)
    {
        Display.Require();
        _runs ??= Played.ToDictionary(l => l, Start);
        var run = _runs[level];
        var r = await run.Process;

        Assert.Equal(0, r.ExitCode);
        Assert.True(run.Finish < run.End, $"level {level}: the route never reaches the finish headless");
        Assert.Contains(r.OutputLines, l => l.StartsWith("Mision Complated", StringComparison.Ordinal));
        var next = level == 25 ? 1 : level + 1;
        Assert.Contains($$"""{"key":"Level","type":"int","value":{{next}}}""", r.OutputLines);
        foreach (var shot in run.Shots) Screenshots.AssertLooksDrawn(shot);
    }

    private sealed record Run(Task<GameProcess.Result> Process, int Finish, int End, List<string> Shots);

    /// <summary>Writes the level's script and starts the game on it in a window.</summary>
    private static Run Start(int level)
    {
        var shots = Screenshots.Folder;
        var briefing = Path.Combine(shots, $"level{level}-briefing.png");
        var end = Path.Combine(shots, $"level{level}-end.png");
        // The same frames as the headless proof: the briefing closes on frame 2 and the route starts on
        // frame 3, so the moving parts are where the proof met them.
        var lines = new List<string> { $"1 screenshot {briefing}", "2 click Canvas/MissionPanel/Close" };
        const int first = 3;
        var (route, frame) = LevelRoutes.Script(level, first, StoryWindow.Width, StoryWindow.Height);
        lines.AddRange(route);
        var middle = new List<string>();
        // A few shots along the way, so the moving parts can be seen in play.
        for (var i = 1; i <= 3; i++)
        {
            var shot = Path.Combine(shots, $"level{level}-play{i}.png");
            middle.Add(shot);
            lines.Add($"{first + (frame - first) * i / 4} screenshot {shot}");
        }
        // The window plays the same frames as the headless proof, so the proof says when the ball
        // reaches the finish. The last level goes home 0.7 s later, so its shot is of the finish itself.
        var finish = FinishFrame(level) ?? int.MaxValue;
        lines.Add($"{finish + (level == 25 ? 15 : 50)} screenshot {end}");
        lines.Add($"{frame + 90} quit");
        var script = lines.OrderBy(l => int.Parse(l.Split(' ')[0], System.Globalization.CultureInfo.InvariantCulture)).ToList();

        var profile = GameProcess.NewProfile();
        var file = Path.Combine(profile, $"level{level}.script");
        File.WriteAllLines(file, script);
        var process = GameProcess.Start("--data-dir", profile, "--window", StoryWindow.Option, "--fps", "0", "--seed", $"{GameFixture.Seed}", "--scene", "PlayScene", "--pref", $"SelectLevel={level}", "--pref", $"Level={level}",
            "--pref", $"TotalUnlockLevel={level}", "--script", file, "--frames", $"{frame + 200}", "--dump-prefs");
        return new Run(process, finish, frame, [.. middle, briefing, end]);
    }

    /// <summary>The frame on which the route, played headless at 60 frames a second, reaches the finish line.</summary>
    private static int? FinishFrame(int level)
    {
        using var play = new PlayFixture(frameTime: Pebble.Desktop.WindowHost.ScriptFrameTime);
        play.StartLevel(level);
        play.CloseBriefing();
        return LevelRoutes.Play(play, level);
    }
}
