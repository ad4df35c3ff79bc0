using System.Globalization;

namespace Quillo.Bench;

/// <summary>
/// A level's route as the level tests keep it (<c>tests/Quillo.Tests/levels/routes/LevelNN.route</c>,
/// copied next to the bench): "L2.5 -0.5 R1" holds the left half 2.5 s, lets go 0.5 s, holds the right half 1 s.
/// </summary>
internal readonly record struct Hold(int Side, float Seconds);

internal static class LevelRoute
{
    public static string Folder => Path.Combine(AppContext.BaseDirectory, "routes");

    public static string FileOf(int level, string? folder = null) => Path.Combine(folder ?? Folder, $"Level{level:00}.route");

    public static IReadOnlyList<Hold> Read(int level, string? folder = null)
    {
        var file = FileOf(level, folder);
        var holds = new List<Hold>();
        foreach (var line in File.ReadAllLines(file))
        {
            var text = line.Trim();
            if (text.Length == 0 || text[0] == '#') continue;
            foreach (var step in text.Split(' ', StringSplitOptions.RemoveEmptyEntries))
            {
                var side = step[0] switch { 'L' => -1, 'R' => 1, '-' => 0, _ => throw new FormatException($"{file}: bad step '{step}'") };
                if (!float.TryParse(step.AsSpan(1), NumberStyles.Float, CultureInfo.InvariantCulture, out var seconds) || !(seconds > 0))
                    throw new FormatException($"{file}: '{step}' needs a positive number of seconds");
                holds.Add(new Hold(side, seconds));
            }
        }
        return holds;
    }

    /// <summary>The route as one side per frame at <paramref name="frameTime"/> (−1 left, 1 right, 0 nothing held).</summary>
    public static int[] Frames(IReadOnlyList<Hold> holds, float frameTime)
    {
        var frames = new List<int>();
        foreach (var hold in holds)
        {
            var n = (int)MathF.Round(hold.Seconds / frameTime);
            for (var i = 0; i < n; i++) frames.Add(hold.Side);
        }
        return frames.ToArray();
    }
}
