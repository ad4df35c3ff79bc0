using System.Globalization;

namespace Quillo.Tests.levels;

/// <summary>
/// A way through each level, as a player would steer it, in <c>levels/routes/LevelNN.route</c>: hold
/// the left (L) or right (R) half of the screen for so many seconds, or let go (-). Lines starting
/// with '#' are comments. Most holds end against a wall, so a route does not hang on split-second
/// timing; where a level has moving parts, a let-go waits for them.
/// </summary>
internal static class LevelRoutes
{
    public readonly record struct Hold(int Side, float Seconds);

    public static string FileOf(int level) => Path.Combine(AppContext.BaseDirectory, "levels", "routes", $"Level{level:00}.route");

    /// <summary>The holds of a level's route: "L2.5 -0.5 R1" is left 2.5 s, let go 0.5 s, right 1 s.</summary>
    public static IReadOnlyList<Hold> Of(int level)
    {
        var file = FileOf(level);
        if (!File.Exists(file)) throw new FileNotFoundException($"level {level} has no route: write one in tests/Quillo.Tests/levels/routes/{Path.GetFileName(file)}", file);
        var holds = new List<Hold>();
        foreach (var line in File.ReadAllLines(file))
        {
            var text = line.Trim();
            if (text.Length == 0 || text[0] == '#') continue;
            foreach (var step in text.Split(' ', StringSplitOptions.RemoveEmptyEntries))
            {
                var side = step[0] switch { 'L' => -1, 'R' => 1, '-' => 0, _ => throw new FormatException($"level {level}: bad step '{step}'") };
                if (!float.TryParse(step.AsSpan(1), NumberStyles.Float, CultureInfo.InvariantCulture, out var seconds) || !(seconds > 0))
                    throw new FormatException($"level {level}: '{step}' needs a positive number of seconds");
                holds.Add(new Hold(side, seconds));
            }
        }
        return holds;
    }
}
