using System.Runtime;

namespace Quillo;

/// <summary>
/// The methods the last start compiled, recorded in the profile folder, so that the next start has
/// them compiled on another core ahead of their first call: while the main thread waits on the window
/// opening, the first frame's code is made. Only code that is not precompiled is recorded; a file
/// that cannot be written or read is passed over by the runtime.
/// </summary>
internal static class StartupJitProfile
{
    public const string FileName = "startup.jitprofile";

    private static Task? _stopping;

    /// <summary>Plays the last start's profile and records this one's.</summary>
    public static void Start(string dataDir)
    {
        ProfileOptimization.SetProfileRoot(dataDir);
        ProfileOptimization.StartProfile(FileName);
    }

    /// <summary>
    /// Ends the recording, since what follows the start is not the start's. The file is written on a
    /// worker (it takes about 10 ms) while the game goes on. Called from the main thread only.
    /// </summary>
    public static void Stop() => _stopping ??= Task.Run(() => ProfileOptimization.StartProfile(null));

    /// <summary>Waits until the file is written, so that the process does not end in the middle of it.</summary>
    public static void Finish() => _stopping?.Wait();
}
