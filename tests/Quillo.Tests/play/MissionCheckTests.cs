namespace Quillo.Tests.play;

/// <summary>
/// Whether a run over the finish line met the mission: the level's target counts against what the
/// attempt collected, both listed as diamonds, platforms, rings, crosses, hexagons.
/// </summary>
public sealed class MissionCheckTests
{
    private const string Failed = "Mision Failed";

    public static TheoryData<int[], int[], string> Cases => new()
    {
        // One goal kind: enough of it wins, whatever else was picked up on the way.
        { [3, 0, 0, 0, 0], [3, 0, 0, 0, 0], "Mision Complated by Diamond" },
        { [3, 0, 0, 0, 0], [2, 0, 0, 0, 0], Failed },
        { [3, 0, 0, 0, 0], [3, 5, 4, 2, 1], "Mision Complated by Diamond" },
        { [3, 0, 0, 0, 0], [9, 0, 0, 0, 0], "Mision Complated by Diamond" },
        { [0, 2, 0, 0, 0], [0, 2, 0, 0, 0], "Mision Complated by platform" },
        { [0, 2, 0, 0, 0], [7, 1, 7, 7, 7], Failed },
        { [0, 0, 3, 0, 0], [0, 0, 3, 0, 0], "Mision Complated by BARING" },
        { [0, 0, 0, 2, 0], [0, 0, 0, 2, 0], "Mision Complated by CROSS OBJECT" },
        { [0, 0, 0, 0, 4], [0, 0, 0, 0, 4], "Mision Complated by HEXAGON OBJECT" },
        { [0, 0, 0, 0, 4], [0, 0, 0, 3, 0], Failed },

        // Two goal kinds: both must be reached; a target of one kind blocks every one-kind test.
        { [3, 2, 0, 0, 0], [3, 2, 0, 0, 0], "Mision Complated by diamond and platform" },
        { [3, 2, 0, 0, 0], [3, 1, 0, 0, 0], Failed },
        { [3, 2, 0, 0, 0], [2, 2, 0, 0, 0], Failed },
        { [3, 0, 1, 0, 0], [3, 0, 1, 0, 0], "Mision Complated by diamond and BARING" },
        { [0, 2, 1, 0, 0], [0, 2, 1, 0, 0], "Mision Complated by PLATFORM and BARING" },
        { [0, 0, 1, 2, 0], [0, 0, 1, 2, 0], "Mision Complated by BARING and CROSS" },
        { [3, 0, 0, 2, 0], [3, 0, 0, 2, 0], "Mision Complated by diamond and CROSS" },
        { [0, 2, 0, 2, 0], [0, 2, 0, 2, 0], "Mision Complated by PLATFORM and CROSS" },
        { [0, 2, 0, 0, 3], [0, 2, 0, 0, 3], "Mision Complated by PLATFORM and HEXAGON" },
        { [0, 0, 1, 0, 2], [0, 0, 1, 0, 2], "Mision Complated by BRING and HEXAGON" },
        { [0, 0, 0, 2, 3], [0, 0, 0, 2, 3], "Mision Complated by CROSS and HEXAGON" },
        { [3, 0, 0, 0, 3], [5, 0, 0, 0, 3], "Mision Complated by DIAMONDS and HEXAGON" },
        { [3, 0, 0, 0, 3], [5, 0, 0, 0, 2], Failed },

        // Three goal kinds are never met, however much was collected.
        { [1, 1, 1, 0, 0], [9, 9, 9, 9, 9], Failed },
        { [0, 0, 1, 1, 1], [9, 9, 9, 9, 9], Failed },
        { [1, 1, 1, 1, 1], [9, 9, 9, 9, 9], Failed },

        // A mission without any target is met by the first test, even with nothing collected.
        { [0, 0, 0, 0, 0], [0, 0, 0, 0, 0], "Mision Complated by Diamond" },
    };

    [Theory]
    [MemberData(nameof(Cases))]
    public void The_finish_line_wins_exactly_when_every_goal_kind_of_the_mission_is_reached(int[] targets, int[] collected, string log)
    {
        Assert.Equal(log, MissionCheck.Passed(targets, collected) ?? Failed);
    }
}
