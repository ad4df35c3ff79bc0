namespace Quillo.Tests.levels;

/// <summary>
/// A way through each level, as a player would steer it: hold the left (L) or right (R) half of the
/// screen for so many seconds, or let go (-). Most holds end against a wall, so a route does not
/// depend on split-second timing.
/// </summary>
internal static class LevelRoutes
{
    public readonly record struct Hold(int Side, float Seconds);

    private static readonly Dictionary<int, string> Routes = new()
    {
        [1] = "L2.5 R2.5 L2.5 R2.5 L2.5 R2.5",
        [2] = "R2.5 L2.5 R2.5 L2.5 R2.5",
        [3] = "R2.5 L2.5 R2.5 L2.5 R2.5",
        [4] = "L2.5 R2.5 L2.5 R2.5 L2.5 R2.5",
        [5] = "R2.5 L2.5 R2.5 L2.5 R2.5",
    };

    public static IEnumerable<int> Levels => Routes.Keys;

    /// <summary>The holds of a level's route: "L2.5 -0.5 R1" is left 2.5 s, let go 0.5 s, right 1 s.</summary>
    public static IReadOnlyList<Hold> Of(int level)
    {
        var holds = new List<Hold>();
        foreach (var step in Routes[level].Split(' ', StringSplitOptions.RemoveEmptyEntries))
        {
            var side = step[0] switch { 'L' => -1, 'R' => 1, '-' => 0, _ => throw new FormatException($"level {level}: bad step '{step}'") };
            holds.Add(new Hold(side, float.Parse(step[1..], System.Globalization.CultureInfo.InvariantCulture)));
        }
        return holds;
    }
}
