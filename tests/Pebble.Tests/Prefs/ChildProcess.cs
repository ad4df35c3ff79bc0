using System.Diagnostics;
using System.Reflection;

namespace Pebble.Tests.Prefs;

/// <summary>The store's helper process (tests/PrefsChild), started the way a player starts the game.</summary>
internal static class ChildProcess
{
    public static string Assembly =>
        typeof(ChildProcess).Assembly.GetCustomAttributes<AssemblyMetadataAttribute>()
            .Single(a => a.Key == "PrefsChildPath").Value
        ?? throw new InvalidOperationException("the test build did not record where PrefsChild is");

    public static string DotnetHost =>
        Environment.GetEnvironmentVariable("DOTNET_HOST_PATH") is { Length: > 0 } host ? host
        : Environment.ProcessPath is { } self && Path.GetFileNameWithoutExtension(self) == "dotnet" ? self
        : "dotnet";

    /// <summary>A start of <paramref name="program"/> with its output redirected.</summary>
    public static ProcessStartInfo StartInfo(string program, IEnumerable<string> args)
    {
        var start = new ProcessStartInfo(program)
        {
            RedirectStandardOutput = true,
            RedirectStandardError = true,
            UseShellExecute = false,
        };
        foreach (var a in args) start.ArgumentList.Add(a);
        return start;
    }

    /// <summary>The child with these arguments, as a command line (the host first).</summary>
    public static string[] Command(params string[] args) => [DotnetHost, Assembly, .. args];

    /// <summary>Runs a command to its end; its exit code, standard output and standard error.</summary>
    public static (int ExitCode, string Output, string Error) Run(string[] command)
    {
        using var p = Process.Start(StartInfo(command[0], command[1..]))!;
        var output = p.StandardOutput.ReadToEndAsync();
        var error = p.StandardError.ReadToEndAsync();
        if (!p.WaitForExit(60_000))
        {
            p.Kill(entireProcessTree: true);
            throw new TimeoutException($"{string.Join(' ', command)} did not stop");
        }
        return (p.ExitCode, output.Result, error.Result);
    }
}
