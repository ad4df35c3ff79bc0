using System.Reflection.PortableExecutable;
using System.Runtime.InteropServices;

namespace Quillo.Bench;

/// <summary>
/// Which build of the game a figure comes from: a plain build (the JIT compiles as it plays), or one
/// published for a platform (its own runtime beside it, code precompiled by ReadyToRun).
/// </summary>
internal static class BuildKind
{
    /// <summary>The runtime identifier a build for this machine is published for, e.g. "linux-x64".</summary>
    public static string PlatformRid =>
        $"{(OperatingSystem.IsWindows() ? "win" : OperatingSystem.IsMacOS() ? "osx" : "linux")}-{RuntimeInformation.OSArchitecture.ToString().ToLowerInvariant()}";

    /// <summary>How this process's game code was built, in words for a report.</summary>
    public static string OfThisProcess()
    {
        var engine = typeof(Pebble.App).Assembly.Location;
        var precompiled = false;
        using (var pe = new PEReader(File.OpenRead(engine)))
            precompiled = pe.PEHeaders.CorHeader?.ManagedNativeHeaderDirectory.Size > 0;
        // A self-contained build carries the runtime's own assemblies next to the game's.
        var selfContained = Path.GetDirectoryName(typeof(object).Assembly.Location) == Path.GetDirectoryName(engine);
        var composite = Directory.EnumerateFiles(AppContext.BaseDirectory, "*.r2r.dll").Any();
        if (!precompiled) return selfContained ? "self-contained, JIT" : "plain build, JIT";
        return $"{(selfContained ? "published, self-contained" : "published")}, precompiled (ReadyToRun{(composite ? " composite" : "")})";
    }
}
