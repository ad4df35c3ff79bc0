/*
 * Starts the game on stored level numbers that contradict each other or lie outside 1 to 25, and
 * checks the level that starts, the repaired numbers and the single log line. The theory goes
 * straight into the play scene, wins there and starts again to show that the repair lasts; the
 * last test takes the home screen's play button instead.
 */
using Pebble;

namespace Quillo.Tests.play;

/// <summary>
/// Profiles that older builds tore while saving a win (the level numbers written one by one, then
/// the game killed) start and play: the level numbers are put right once, with one log line.
/// </summary>
[Collection("App")]
public sealed class TornProfileTests : IDisposable
{
    private readonly PlayFixture _f = new();

    public void Dispose() => _f.Dispose();

    /// <summary>
    /// The order matters: the arrays in Torn are matched to these keys by index, and Stored returns
    /// its tuple in the same order.
    /// </summary>
    private static readonly string[] Numbers = ["Level", "SelectLevel", "TotalUnlockLevel"];

    private (int, int, int) Stored() => (_f.Store.GetInt("Level"), _f.Store.GetInt("SelectLevel"), _f.Store.GetInt("TotalUnlockLevel"));

    /// <summary>Stored "Level", "SelectLevel", "TotalUnlockLevel"; the level that starts and the levels then open; what the log says.</summary>
    public static TheoryData<int[], int, int, string> Torn => new()
    {
        { [30, 25, 25], 25, 25, "The stored level numbers disagreed (\"Level\" 30, \"SelectLevel\" 25, \"TotalUnlockLevel\" 25): they are now 25, 25 and 25" },
        { [27, 26, 26], 1, 25, "The stored level 26 is not a level from 1 to 25: level 1 starts instead (\"TotalUnlockLevel\" 25)" },
        { [8, 8, 7], 8, 8, "The stored level numbers disagreed (\"Level\" 8, \"SelectLevel\" 8, \"TotalUnlockLevel\" 7): they are now 8, 8 and 8" },
        { [0, 0, 2], 1, 2, "The stored level 0 is not a level from 1 to 25: level 1 starts instead (\"TotalUnlockLevel\" 2)" },
        { [-3, -3, 0], 1, 1, "The stored level -3 is not a level from 1 to 25: level 1 starts instead (\"TotalUnlockLevel\" 1)" },
    };

    /// <summary>
    /// Two repairs traced: [8, 8, 7] plays level 8 and raises the unlock count to 8, while [27, 26,
    /// 26] falls back to level 1 and lowers the count to 25.
    /// </summary>
    [Theory]
    [MemberData(nameof(Torn))]
    public void A_torn_profile_starts_a_level_that_exists_says_so_once_and_wins_on_from_there(int[] stored, int plays, int unlocked, string line)
    {
        // StartOn first stores a consistent profile, so the torn numbers are written in
        // beforeStart, after the scene is built but before a component starts and reads them.
        _f.StartOn(Layout.Level(plays).Mission(m => (m.diamond, m.diamondNumber) = (true, 2)).With("Prefab/Blocks/Finish", 0, -4), beforeStart: () =>
        {
            for (var i = 0; i < Numbers.Length; i++) _f.Store.SetInt(Numbers[i], stored[i]);
        });

        Assert.Equal("Mission : " + plays, _f.Game.TextOf("Canvas/MissionPanel/Title"));
        Assert.NotNull(_f.App.FindObjectOfType<Mission>());
        Assert.Contains("level---" + plays, _f.Log);
        Assert.Equal([line], _f.Log.Where(l => l.StartsWith("The stored level", StringComparison.Ordinal)));
        Assert.Equal((plays, plays, unlocked), Stored());

        _f.CloseBriefing();
        // Two diamonds meet the mission's goal, so reaching the finish line counts as a win.
        _f.Store.SetInt("LevelDiamond", 2);
        Assert.True(_f.StepUntil(() => _f.Frozen, 5f));
        // Level 25 wraps round to 1 and keeps 25 levels open; winning level 8 with 8 open gives 9,
        // 9 and 9; winning level 1 with 25 open gives 2, 2 and 25.
        var next = plays == 25 ? 1 : plays + 1;
        Assert.Equal((next, next, Math.Max(unlocked, Math.Min(next, 25))), Stored());

        // The profile is whole now: the next start has nothing to say about it.
        var lines = _f.Log.Count;
        _f.App.LoadScene("PlayScene");
        _f.Step(3);
        Assert.Contains("level---" + next, _f.LogSince(lines));
        Assert.DoesNotContain(_f.LogSince(lines), l => l.StartsWith("The stored level", StringComparison.Ordinal));
        Assert.Empty(_f.Failures);
    }

    [Fact]
    public void A_profile_stuck_on_level_26_opens_the_home_screen_and_its_play_button_starts_level_1()
    {
        using var home = new home.HomeFixture();
        home.Returning(wallet: 300, select: 26, unlocked: 26);
        // Makes the same 27, 26, 26 profile as the theory's second row, stored before the home
        // screen opens.
        home.Store.SetInt("Level", 27);
        home.Open();

        home.Tap("Canvas/Play");
        home.Step();

        Assert.Equal("PlayScene", home.App.Scene.Name);
        Assert.Single(home.App.Log.Lines, l => l.StartsWith("The stored level 26 is not a level from 1 to 25", StringComparison.Ordinal));
        Assert.Contains("level---1", home.App.Log.Lines);
        Assert.Equal("Mission : 1", home.Game.TextOf("Canvas/MissionPanel/Title"));
        Assert.Equal((1, 1, 25), (home.Store.GetInt("Level"), home.Store.GetInt("SelectLevel"), home.Store.GetInt("TotalUnlockLevel")));
        // The repair touches the level numbers only; the wallet keeps its 300.
        Assert.Equal(300, home.Store.GetInt("DiamondScore"));
    }
}
