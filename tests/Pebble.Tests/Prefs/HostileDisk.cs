using System.Runtime.InteropServices;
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

    [DllImport("libc", EntryPoint = "geteuid")]
    private static extern uint GetEffectiveUserId();

    private static bool IsRoot => GetEffectiveUserId() == 0;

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
        if (IsRoot)
        {
            if (!Installed("setpriv")) Assert.Skip("running as root, and setpriv is not there to drop the rights that ignore permissions");
            Must(ChildProcess.Run(["chown", "-R", $"{Nobody}:{Nobody}", temp.Path]), "chown");
            command = ["setpriv", $"--reuid={Nobody}", $"--regid={Nobody}", "--clear-groups", .. command];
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

    /// <summary>
    /// A small disk of its own (a tmpfs in a private mount namespace, gone with the process) holding a
    /// copy of the store, filled to the last byte; the store's files are copied out afterwards.
    /// </summary>
    [SupportedOSPlatform("linux")]
    private static Outcome OnAFullDisk(TempFolder temp, string store, string[] writes)
    {
        if (!Installed("unshare")) Assert.Skip("unshare is not there to make a full disk");
        var disk = temp.Combine("disk");
        var after = temp.Combine("after");
        Directory.CreateDirectory(disk);
        Directory.CreateDirectory(after);
        const string Script = """
            disk=$1; store=$2; after=$3; shift 3
            mount -t tmpfs -o size=256k tmpfs "$disk" || exit 97
            cp -a "$store"/. "$disk"/
            cat /dev/zero > "$disk/filler" 2>/dev/null
            "$@"
            status=$?
            rm -f "$disk/filler"
            cp -a "$disk"/. "$after"/
            exit $status
            """;
        string[] unshare = IsRoot ? ["unshare", "--mount", "--propagation", "private"] : ["unshare", "--map-root-user", "--mount", "--propagation", "private"];
        string[] command = [.. unshare, "sh", "-c", Script, "sh", disk, store, after, .. ChildProcess.Command(["probe", disk, .. writes])];
        var run = ChildProcess.Run(command);
        if (run.ExitCode == 97 || run.Error.Contains("unshare failed", StringComparison.Ordinal) || run.Error.Contains("Operation not permitted", StringComparison.Ordinal))
            Assert.Skip($"this machine lets no test mount a small disk of its own: {run.Error.Trim()}");
        return new Outcome(Lines(Must(run, "the probe on a full disk")), after);
    }

    private static (int ExitCode, string Output, string Error) Must((int ExitCode, string Output, string Error) run, string what)
    {
        if (run.ExitCode != 0) throw new Xunit.Sdk.XunitException($"{what} failed ({run.ExitCode}): {run.Error}{run.Output}");
        return run;
    }

    private static string[] Lines((int ExitCode, string Output, string Error) run) =>
        run.Output.Split('\n', StringSplitOptions.RemoveEmptyEntries | StringSplitOptions.TrimEntries);

    private static bool Installed(string tool) =>
        (Environment.GetEnvironmentVariable("PATH") ?? "").Split(':').Any(dir => dir.Length > 0 && File.Exists(Path.Combine(dir, tool)));
}
