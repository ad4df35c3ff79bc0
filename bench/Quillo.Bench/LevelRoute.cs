namespace Quillo.Bench;

/// <summary>
/// The level tests' routes (<c>tests/Quillo.Tests/levels/routes/LevelNN.route</c>, copied next to the
/// bench), read by the same code as the tests read them (<see cref="RouteFile"/>).
/// </summary>
internal static class LevelRoute
{
    public static string Folder => Path.Combine(AppContext.BaseDirectory, "routes");

    public static string FileOf(int level, string? folder = null) => Path.Combine(folder ?? Folder, RouteFile.NameOf(level));

    public static IReadOnlyList<Hold> Read(int level, string? folder = null)
    {
        var file = FileOf(level, folder);
        return RouteFile.Read(file, file);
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
