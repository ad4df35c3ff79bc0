using System.Diagnostics;
using System.Runtime.InteropServices;
using Xunit;

namespace TestSupport;

/// <summary>
/// Runs a command against a folder that lies on a disk of its own, full to the last byte: a small
/// tmpfs in a private mount namespace, so it is gone with the command and no other process sees it.
/// The disk starts with a copy of a seed folder; what the command left there is copied out after.
/// Where this machine lets no process mount a disk of its own, the calling test is skipped.
/// </summary>
/// <remarks>Shared by the engine's and the game's tests (linked into both projects).</remarks>
internal static class FullDisk
{
    public sealed record Outcome(int ExitCode, string Output, string Error);

    [DllImport("libc", EntryPoint = "geteuid")]
    private static extern uint GetEffectiveUserId();

    /// <summary>Whether this process runs as root (Unix only).</summary>
    public static bool IsRoot => GetEffectiveUserId() == 0;

    private const string Script = """
        disk=$1; seed=$2; after=$3; shift 3
        mount -t tmpfs -o size=256k tmpfs "$disk" || exit 97
        cp -a "$seed"/. "$disk"/
        cat /dev/zero > "$disk/filler" 2>/dev/null
        "$@"
        status=$?
        rm -f "$disk/filler"
        cp -a "$disk"/. "$after"/
        exit $status
        """;

    /// <summary>Runs <paramref name="command"/> with <paramref name="disk"/> (an empty folder) made a full disk holding a copy of <paramref name="seed"/>; afterwards <paramref name="after"/> holds what the disk held.</summary>
    public static Outcome Run(string seed, string disk, string after, string[] command)
    {
        if (!OperatingSystem.IsLinux()) Assert.Skip("a disk of its own is made the Linux way");
        if (!Installed("unshare")) Assert.Skip("unshare is not there to make a full disk");
        Directory.CreateDirectory(disk);
        Directory.CreateDirectory(after);
        // Root may mount in a private namespace; anyone else needs a user namespace of their own too.
        string[] unshare = IsRoot ? ["unshare", "--mount", "--propagation", "private"] : ["unshare", "--map-root-user", "--mount", "--propagation", "private"];
        var run = Execute([.. unshare, "sh", "-c", Script, "sh", disk, seed, after, .. command]);
        if (run.ExitCode == 97 || run.Error.StartsWith("unshare:", StringComparison.Ordinal))
            Assert.Skip($"this machine lets no test mount a small disk of its own: {run.Error.Trim()}");
        return run;
    }

    public static bool Installed(string tool) =>
        (Environment.GetEnvironmentVariable("PATH") ?? "").Split(':').Any(dir => dir.Length > 0 && File.Exists(Path.Combine(dir, tool)));

    /// <summary>Runs a command to its end.</summary>
    public static Outcome Execute(string[] command)
    {
        var start = new ProcessStartInfo(command[0]) { RedirectStandardOutput = true, RedirectStandardError = true, UseShellExecute = false };
        foreach (var a in command[1..]) start.ArgumentList.Add(a);
        using var p = Process.Start(start)!;
        var output = p.StandardOutput.ReadToEndAsync();
        var error = p.StandardError.ReadToEndAsync();
        if (!p.WaitForExit(120_000))
        {
            p.Kill(entireProcessTree: true);
            throw new TimeoutException($"{string.Join(' ', command)} did not stop");
        }
        return new Outcome(p.ExitCode, output.Result, error.Result);
    }
}
