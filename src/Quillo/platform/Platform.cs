using Quillo.Testing;

namespace Quillo;

/// <summary>
/// The outside services the game reaches, one implementation of each chosen by the launcher (or a
/// test) when the game is booted.
/// </summary>
public static class Platform
{
    public static IVibration Vibration { get; set; } = new CountingVibration();

    public static IAdNetwork Ads { get; set; } = new ScriptedAdNetwork();

    public static IReachability Reachability { get; set; } = new ChosenReachability(online: false);

    public static ILinkOpener LinkOpener { get; set; } = new RecordingLinkOpener();

    public static IAnalytics Analytics { get; set; } = new RecordingAnalytics();

    public static IPushMessaging Messaging { get; set; } = new ScriptedMessaging();

    public static IShareSheet ShareSheet { get; set; } = new ShareCardSheet();

    public static IClipboard Clipboard { get; set; } = new MemoryClipboard();

    public static IFolderOpener FolderOpener { get; set; } = new LoggingFolderOpener();

    /// <summary>The platform's word on whether the internet is reachable: the game's one online test.</summary>
    public static bool Online => Reachability.IsReachable;
}
