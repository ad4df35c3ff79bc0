using Pebble;

namespace Quillo;

/// <summary>
/// The values a new installation starts with, written once, when the home screen starts for the
/// very first time, as one group: a run cut short leaves all of them or none. "isgameloadedfirst",
/// the mark that the others are in place, comes last.
/// </summary>
public static class FirstRunDefaults
{
    public const int StartingDiamonds = 50;

    /// <summary>
    /// Writes the defaults if "isgameloadedfirst" reads 0 and reports whether it did. The ball lock
    /// keys belong to the shop, which knows how many balls there are: <paramref name="setBallLocks"/>
    /// writes them, between "currentSelectedBall" and "targetBall".
    /// </summary>
    public static bool Apply(Action setBallLocks)
    {
        if (Prefs.GetInt(ResourceManager.IsGameLoadedFirst) != 0) return false;
        Prefs.Group(() =>
        {
            Prefs.SetInt(ResourceManager.DiamondScore, StartingDiamonds);
            Prefs.SetString(ResourceManager.BG_MUSIC, "ON");
            Prefs.SetString(ResourceManager.SOUND_EFFECT, "ON");
            Prefs.SetString(ResourceManager.VIBRATE, "ON");
            Prefs.SetInt(ResourceManager.TotalUnlockLevel, 1);
            Prefs.SetInt(ResourceManager.Level, 1);
            Prefs.SetInt(ResourceManager.SelectLevel, 1);
            Prefs.SetInt(ResourceManager.CurrentSelectedBall, 0);
            setBallLocks();
            Prefs.SetInt(ResourceManager.TargetBall, 0);
            Prefs.SetInt(ResourceManager.IsGameLoadedFirst, 1);
        });
        return true;
    }
}
