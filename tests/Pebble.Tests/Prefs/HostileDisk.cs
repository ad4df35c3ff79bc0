using System.Runtime.Versioning;

namespace Pebble.Tests.Prefs;

/// <summary>
/// Runs the store's probe (tests/PrefsChild) in a process of its own on a disk that refuses it
/// something a player's disk can refuse: a read-only folder, a file it may not read, a full disk.
/// Where this machine cannot set that up, the test is skipped with the reason.
/// </summary>
internal static class HostileDisk
{
    public enum Trouble { ReadOnlyFolder, UnreadableFile, FullDisk }

    /// <summary>What the probe printed, and the folder that holds the store's files after it ran.</summary>
    public sealed record Outcome(string[] Lines, string FolderAfter)
    {
        public string[] Log => Lines.Where(l => l.StartsWith("log ", StringComparison.Ordinal)).Select(l => l[4..]).ToArray();
        public string Store => Lines.Single(l => l.StartsWith("store ", StringComparison.Ordinal))[6..];
        public string[] Read => Lines.Where(l => l.StartsWith("read ", StringComparison.Ordinal)).Select(l => l[5..]).ToArray();
        public string[] Saved => Lines.Where(l => l.StartsWith("saved ", StringComparison.Ordinal)).Select(l => l[6..]).ToArray();
    }

    // Folder permissions do not bind root, so as root the probe runs as the unprivileged "nobody".
    private const string Nobody = "65534";

    /// <summary>Runs the probe on the store in <paramref name="store"/> (a folder inside <paramref name="temp"/>) with <paramref name="trouble"/>, writing <paramref name="writes"/>.</summary>
    public static Outcome Probe(TempFolder temp, string store, Trouble trouble, params string[] writes)
    {
        if (!OperatingSystem.IsLinux()) Assert.Skip("these disk troubles are set up the Linux way");
        return OperatingSystem.IsLinux() ? ProbeOnLinux(temp, store, trouble, writes) : throw new PlatformNotSupportedException();
    }

    [SupportedOSPlatform("linux")]
    private static Outcome ProbeOnLinux(TempFolder temp, string store, Trouble trouble, string[] writes)
    {
        return trouble switch
        {
            Trouble.ReadOnlyFolder => Unprivileged(temp, store, () => File.SetUnixFileMode(store, UnixFileMode.UserRead | UnixFileMode.UserExecute), writes),
            Trouble.UnreadableFile => Unprivileged(temp, store, () => File.SetUnixFileMode(Path.Combine(store, SqlitePreferenceStore.FileName), UnixFileMode.None), writes),
            _ => OnAFullDisk(temp, store, writes),
        };
    }

    [SupportedOSPlatform("linux")]
    private static Outcome Unprivileged(TempFolder temp, string store, Action restrict, string[] writes)
    {
        string[] command = ChildProcess.Command(["probe", store, .. writes]);
        if (TestSupport.FullDisk.IsRoot)
        {
            if (!TestSupport.FullDisk.Installed("setpriv")) Assert.Skip("running as root, and setpriv is not there to drop the rights that ignore permissions");
            string[] asNobody = ["setpriv", $"--reuid={Nobody}", $"--regid={Nobody}", "--clear-groups"];
            // A checkout in a private folder (a clone into mktemp -d, say) is out of nobody's reach:
            // the probe then runs from a copy of its build inside the test's own folder.
            if (ChildProcess.Run([.. asNobody, "test", "-r", ChildProcess.Assembly]).ExitCode != 0)
            {
                var copy = Path.Combine(temp.Path, "probe-build");
                CopyFolder(Path.GetDirectoryName(ChildProcess.Assembly)!, copy);
                command = [ChildProcess.DotnetHost, Path.Combine(copy, Path.GetFileName(ChildProcess.Assembly)), "probe", store, .. writes];
            }
            Must(ChildProcess.Run(["chown", "-R", $"{Nobody}:{Nobody}", temp.Path]), "chown");
            command = [.. asNobody, .. command];
        }
        restrict();
        try
        {
            return new Outcome(Lines(Must(ChildProcess.Run(command), "the probe")), store);
        }
        finally
        {
            foreach (var file in Directory.GetFiles(store)) File.SetUnixFileMode(file, UnixFileMode.UserRead | UnixFileMode.UserWrite);
            File.SetUnixFileMode(store, UnixFileMode.UserRead | UnixFileMode.UserWrite | UnixFileMode.UserExecute);
        }
    }

    /// <summary>The probe on a full disk of its own holding a copy of the store; the store's files are copied out afterwards.</summary>
    [SupportedOSPlatform("linux")]
    private static Outcome OnAFullDisk(TempFolder temp, string store, string[] writes)
    {
        var disk = temp.Combine("disk");
        var after = temp.Combine("after");
        var run = TestSupport.FullDisk.Run(store, disk, after, ChildProcess.Command(["probe", disk, .. writes]));
        return new Outcome(Lines(Must((run.ExitCode, run.Output, run.Error), "the probe on a full disk")), after);
    }

    private static (int ExitCode, string Output, string Error) Must((int ExitCode, string Output, string Error) run, string what)
    {
        if (run.ExitCode != 0) throw new Xunit.Sdk.XunitException($"{what} failed ({run.ExitCode}): {run.Error}{run.Output}");
        return run;
    }

    private static string[] Lines((int ExitCode, string Output, string Error) run) =>
        run.Output.Split('\n', StringSplitOptions.RemoveEmptyEntries | StringSplitOptions.TrimEntries);

    private static void CopyFolder(string from, string to)
    {
        foreach (var dir in Directory.GetDirectories(from, "*", SearchOption.AllDirectories))
            Directory.CreateDirectory(Path.Combine(to, Path.GetRelativePath(from, dir)));
        Directory.CreateDirectory(to);
        foreach (var file in Directory.GetFiles(from, "*", SearchOption.AllDirectories))
            File.Copy(file, Path.Combine(to, Path.GetRelativePath(from, file)));
    }
}
