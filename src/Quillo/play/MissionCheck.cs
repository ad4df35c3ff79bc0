namespace Quillo;

/// <summary>
/// The completion tests of the finish line. Each test names one or two goal kinds: it holds when the
/// progress of each named kind reached its target and every other kind's target is 0. The first test
/// that holds decides; when none does, the mission failed.
/// </summary>
public static class MissionCheck
{
    public const string Failed = "Mision Failed";

    private readonly record struct Test(string Log, GoalKind First, GoalKind? Second = null);

    private static readonly Test[] Tests =
    [
        new("Mision Complated by Diamond", GoalKind.Diamond),
        new("Mision Complated by platform", GoalKind.Platform),
        new("Mision Complated by BARING", GoalKind.Ring),
        new("Mision Complated by CROSS OBJECT", GoalKind.Cross),
        new("Mision Complated by HEXAGON OBJECT", GoalKind.Hexagon),
        new("Mision Complated by diamond and platform", GoalKind.Diamond, GoalKind.Platform),
        new("Mision Complated by diamond and BARING", GoalKind.Diamond, GoalKind.Ring),
        new("Mision Complated by PLATFORM and BARING", GoalKind.Platform, GoalKind.Ring),
        new("Mision Complated by BARING and CROSS", GoalKind.Ring, GoalKind.Cross),
        new("Mision Complated by diamond and CROSS", GoalKind.Diamond, GoalKind.Cross),
        new("Mision Complated by PLATFORM and CROSS", GoalKind.Platform, GoalKind.Cross),
        new("Mision Complated by PLATFORM and HEXAGON", GoalKind.Platform, GoalKind.Hexagon),
        new("Mision Complated by BRING and HEXAGON", GoalKind.Ring, GoalKind.Hexagon),
        new("Mision Complated by CROSS and HEXAGON", GoalKind.Cross, GoalKind.Hexagon),
        new("Mision Complated by DIAMONDS and HEXAGON", GoalKind.Diamond, GoalKind.Hexagon),
    ];

    /// <summary>
    /// The log line of the first completion test that holds, or null when none does.
    /// <paramref name="targets"/> and <paramref name="progress"/> are indexed by <see cref="GoalKind"/>.
    /// </summary>
    public static string? Passed(ReadOnlySpan<int> targets, ReadOnlySpan<int> progress)
    {
        foreach (var test in Tests)
            if (Holds(test, targets, progress)) return test.Log;
        return null;
    }

    private static bool Holds(in Test test, ReadOnlySpan<int> targets, ReadOnlySpan<int> progress)
    {
        for (var k = 0; k < Goals.Count; k++)
        {
            var kind = (GoalKind)k;
            var named = kind == test.First || kind == test.Second;
            if (named ? progress[k] < targets[k] : targets[k] != 0) return false;
        }
        return true;
    }
}
