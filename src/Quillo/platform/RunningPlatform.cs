namespace Quillo;

/// <summary>
/// The platform the game runs on, as far as the game cares: the version check reads the Android
/// entries of the version record on Android and the other entries everywhere else. The desktop is
/// not Android; the build setting "running_platform" can say otherwise, to try the Android entries.
/// </summary>
public enum RunningPlatform
{
    Desktop,
    Android,
    IOS,
}
