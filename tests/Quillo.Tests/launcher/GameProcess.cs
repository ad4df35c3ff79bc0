using System.Diagnostics;

namespace Quillo.Tests.launcher;

/// <summary>Runs the built game as its own process, as a player or tester would.</summary>
internal static class GameProcess
{
    public sealed record Result(int ExitCode, string Output, string Error)
    {
        public string[] OutputLines => Output.Split('\n', StringSplitOptions.RemoveEmptyEntries | StringSplitOptions.TrimEntries);
    }

    public static string GameDll => Path.Combine(AppContext.BaseDirectory, "Quillo.dll");

    public static Result Run(params string[] args) => Run(args, _ => { });

    /// <summary>Runs the game in the background: the task ends with the run.</summary>
    public static Task<Result> Start(params string[] args) => Task.Factory.StartNew(() => Run(args), TaskCreationOptions.LongRunning);

    /// <summary>Runs the game with its environment changed first (variables set or removed).</summary>
    public static Result Run(string[] args, Action<IDictionary<string, string?>> environment)
    {
        var start = new ProcessStartInfo("dotnet") { RedirectStandardOutput = true, RedirectStandardError = true, UseShellExecute = false };
        start.ArgumentList.Add(GameDll);
        foreach (var a in args) start.ArgumentList.Add(a);
        environment(start.Environment);
        using var p = Process.Start(start)!;
        var output = p.StandardOutput.ReadToEndAsync();
        var error = p.StandardError.ReadToEndAsync();
        if (!p.WaitForExit(120_000))
        {
            p.Kill(entireProcessTree: true);
            throw new TimeoutException($"the game did not stop: {string.Join(' ', args)}");
        }
        return new Result(p.ExitCode, output.Result, error.Result);
    }

    public static string NewProfile() => Directory.CreateTempSubdirectory("quillo-profile-").FullName;
}
