namespace Quillo;

/// <summary>
/// Names of every preference key the game stores, and the link settings. The keys are fixed; the
/// links are build settings read from the settings file shipped with the game.
/// </summary>
public static class ResourceManager
{
    public const string IsGameLoadedFirst = "isgameloadedfirst";
    public const string DiamondScore = "DiamondScore";
    public const string LevelDiamond = "LevelDiamond";
    public const string LevelPlatForm = "LevelPlatForm";
    public const string LevelCircleBaring = "LevelCircleBaring";
    public const string LevelCrossObject = "LevelCrossObject";
    public const string LevelHexagon = "LevelHexagon";
    public const string TotalUnlockLevel = "TotalUnlockLevel";
    public const string Level = "Level";
    public const string SelectLevel = "SelectLevel";
    public const string CurrentSelectedBall = "currentSelectedBall";
    public const string TargetBall = "targetBall";

    /// <summary>Stem of the ball lock keys; ball k's key is the stem followed by k in plain decimal.</summary>
    public const string IsBallLockCheck = "isBallLockCheck";

    public const string SOUND_EFFECT = "SFX";
    public const string BG_MUSIC = "background_music";
    public const string VIBRATE = "vibrate";
    public const string ShowAppUpdate = "showAppUpdate";
    public const string IS_RATE_SHOW = "isRateUSShow";
    public const string SplashScreen = "SplashScreen";

    /// <summary>Store page of the game for Android: opened by the rate action on every platform, and shared.</summary>
    public static string android_rate_URL => GameSettings.Current.android_rate_URL;

    /// <summary>Store page of the game for iOS, shared in the invitation text.</summary>
    public static string iOS_rate_URL => GameSettings.Current.iOS_rate_URL;

    /// <summary>The privacy policy page.</summary>
    public static string privacy_URL => GameSettings.Current.privacy_URL;

    /// <summary>The lock key of the ball with shop index <paramref name="ball"/>.</summary>
    public static string BallLockKey(int ball) => IsBallLockCheck + ball.ToString(System.Globalization.CultureInfo.InvariantCulture);
}
