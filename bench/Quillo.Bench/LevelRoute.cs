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
}
