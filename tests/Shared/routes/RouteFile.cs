using System.Globalization;

namespace TestSupport;

/// <summary>One hold of a route: the side held (−1 left, 1 right, 0 nothing) for so many seconds.</summary>
internal readonly record struct Hold(int Side, float Seconds)
{
    /// <summary>The hold's length in frames of 1/60 s, rounded.</summary>
    public int Frames => (int)MathF.Round(Seconds * 60f);
}

/// <summary>
/// A level's route file (<c>tests/Quillo.Tests/levels/routes/LevelNN.route</c>): steps separated by
/// spaces, "L2.5 -0.5 R1" holds the left half of the screen 2.5 s, lets go 0.5 s, holds the right
/// half 1 s. Lines starting with '#' are comments.
/// </summary>
/// <remarks>Shared by the level tests and the bench (linked into both projects), so both read a route the same way.</remarks>
internal static class RouteFile
{
    public static string NameOf(int level) => $"Level{level:00}.route";

    /// <summary>The holds in <paramref name="file"/>; a bad step is reported as "<paramref name="what"/>: ...".</summary>
    public static IReadOnlyList<Hold> Read(string file, string what)
    {
        var holds = new List<Hold>();
        foreach (var line in File.ReadAllLines(file))
        {
            var text = line.Trim();
            if (text.Length == 0 || text[0] == '#') continue;
            foreach (var step in text.Split(' ', StringSplitOptions.RemoveEmptyEntries))
            {
                var side = step[0] switch { 'L' => -1, 'R' => 1, '-' => 0, _ => throw new FormatException($"{what}: bad step '{step}'") };
                if (!float.TryParse(step.AsSpan(1), NumberStyles.Float, CultureInfo.InvariantCulture, out var seconds) || !(seconds > 0))
                    throw new FormatException($"{what}: '{step}' needs a positive number of seconds");
                holds.Add(new Hold(side, seconds));
            }
        }
        return holds;
    }

    /// <summary>
    /// The holds as input-script lines for a window at 60 frames a second, the first hold on
    /// <paramref name="first"/>: a finger on the left or right fifth of a play area of
    /// <paramref name="width"/> by <paramref name="height"/> pixels. Also returns the frame the route ends on.
    /// </summary>
    public static (List<string> Lines, int End) Script(IReadOnlyList<Hold> holds, int first, int width = 540, int height = 960)
    {
        var lines = new List<string>();
        var frame = first;
        foreach (var hold in holds)
        {
            if (hold.Side != 0) lines.Add(TouchDown(frame, hold.Side, width, height));
            frame += hold.Frames;
            if (hold.Side != 0) lines.Add($"{frame} touch-up");
        }
        return (lines, frame);
    }

    /// <summary>
    /// A script's touch-down on frame <paramref name="frame"/> on the left (side &lt; 0) or right side of
    /// a play area of <paramref name="width"/> by <paramref name="height"/> pixels: at 60 or 420 of 540
    /// pixels across, 600 of 960 down, and the same share of any other size.
    /// </summary>
    public static string TouchDown(int frame, int side, int width = 540, int height = 960) =>
        $"{frame} touch-down {(side < 0 ? 60 : 420) * width / 540} {600 * height / 960}";
}
