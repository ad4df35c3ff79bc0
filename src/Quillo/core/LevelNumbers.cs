using System.Globalization;
using Pebble;

namespace Quillo;

/// <summary>
/// The profile's level numbers: "Level" and "SelectLevel" hold the same level, from 1 to
/// <see cref="LastLevel"/>, and "TotalUnlockLevel" is at least that level and at most the last.
/// </summary>
/// <remarks>
/// Earlier builds wrote a won level's numbers one by one, so a run killed halfway could leave them
/// apart for good (seen: "Level" 30 with "SelectLevel" 25, and "SelectLevel" 26, which no layout
/// has). Such a profile is put right when a level starts, in one group, with one log line; a
/// profile that is whole is left exactly as it is.
/// </remarks>
public static class LevelNumbers
{
    public const int FirstLevel = 1;
    public const int LastLevel = 25;

    /// <summary>Puts torn level numbers right before a level starts; true when it had to.</summary>
    public static bool Repair()
    {
        var level = Prefs.GetInt(ResourceManager.Level);
        var select = Prefs.GetInt(ResourceManager.SelectLevel);
        var unlocked = Prefs.GetInt(ResourceManager.TotalUnlockLevel);
        var inRange = select is >= FirstLevel and <= LastLevel;
        if (inRange && level == select && unlocked >= select && unlocked <= LastLevel) return false;

        // The level to play is the one the play scene builds; a number no level has starts the first.
        var play = inRange ? select : FirstLevel;
        var open = Math.Clamp(unlocked, play, LastLevel);
        Prefs.Group(() =>
        {
            Prefs.SetInt(ResourceManager.Level, play);
            Prefs.SetInt(ResourceManager.SelectLevel, play);
            Prefs.SetInt(ResourceManager.TotalUnlockLevel, open);
        });
        Debug.Log(inRange
            ? $"The stored level numbers disagreed (\"Level\" {N(level)}, \"SelectLevel\" {N(select)}, \"TotalUnlockLevel\" {N(unlocked)}): they are now {N(play)}, {N(play)} and {N(open)}"
            : $"The stored level {N(select)} is not a level from {N(FirstLevel)} to {N(LastLevel)}: level {N(play)} starts instead (\"TotalUnlockLevel\" {N(open)})");
        return true;
    }

    private static string N(int value) => value.ToString(CultureInfo.InvariantCulture);
}
