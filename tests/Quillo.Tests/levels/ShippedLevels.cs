using Pebble;

namespace Quillo.Tests.levels;

/// <summary>The level layouts as they ship: child n of the level holder is level n; child 0 is never played.</summary>
internal static class ShippedLevels
{
    public const string Holder = "Prefab/Levels/Levels";

    /// <summary>The level numbers the holder lists, read from its file without booting the game.</summary>
    public static IEnumerable<int> Numbers
    {
        get
        {
            var lines = File.ReadAllLines(Path.Combine(GameFixture.Assets, "Prefab", "Levels", "Levels.template"));
            var copies = lines.Count(l => l.TrimStart().StartsWith("template Prefab/Levels/", StringComparison.Ordinal));
            return Enumerable.Range(1, copies);
        }
    }
}
