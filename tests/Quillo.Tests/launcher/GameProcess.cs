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

    /// <summary>Runs the game with its environment changed first (variables set or removed).</summary>
    public static Result Run(string[] args, Action<IDictionary<string, string?>> environment) => RunGame(GameDll, args, environment);

    /// <summary>Runs the game built as <paramref name="dll"/> (a copy of the game, <see cref="CopyOfTheGame"/>).</summary>
    public static Result RunGame(string dll, string[] args, Action<IDictionary<string, string?>>? environment = null)
    {
        var start = new ProcessStartInfo("dotnet") { RedirectStandardOutput = true, RedirectStandardError = true, UseShellExecute = false };
        start.ArgumentList.Add(dll);
        foreach (var a in args) start.ArgumentList.Add(a);
        environment?.Invoke(start.Environment);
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

    /// <summary>
    /// A copy of the built game in a folder of its own, with its assets changed by
    /// <paramref name="editAssets"/> (a designer's mistake to try); the path of its Quillo.dll.
    /// The native libraries are not copied but linked.
    /// </summary>
    public static string CopyOfTheGame(Action<string> editAssets)
    {
        var from = AppContext.BaseDirectory;
        var root = Directory.CreateTempSubdirectory("quillo-game-").FullName;
        foreach (var file in Directory.GetFiles(from)) File.Copy(file, Path.Combine(root, Path.GetFileName(file)));
        Directory.CreateSymbolicLink(Path.Combine(root, "runtimes"), Path.Combine(from, "runtimes"));
        var assets = Path.Combine(from, "assets");
        foreach (var dir in Directory.GetDirectories(assets, "*", SearchOption.AllDirectories))
            Directory.CreateDirectory(Path.Combine(root, "assets", Path.GetRelativePath(assets, dir)));
        foreach (var file in Directory.GetFiles(assets, "*", SearchOption.AllDirectories))
            File.Copy(file, Path.Combine(root, "assets", Path.GetRelativePath(assets, file)));
        editAssets(Path.Combine(root, "assets"));
        return Path.Combine(root, "Quillo.dll");
    }

    /// <summary>A fresh profile folder, removed when the test run ends (a failed test's folder goes too; its log is in the test output).</summary>
    public static string NewProfile()
    {
        var profile = Directory.CreateTempSubdirectory("quillo-profile-").FullName;
        lock (Profiles)
        {
            if (Profiles.Count == 0) AppDomain.CurrentDomain.ProcessExit += (_, _) => RemoveProfiles();
            Profiles.Add(profile);
        }
        return profile;
    }

    private static readonly List<string> Profiles = new();

    private static void RemoveProfiles()
    {
        lock (Profiles)
            foreach (var profile in Profiles)
            {
                try { Directory.Delete(profile, recursive: true); }
                catch (Exception e) when (e is IOException or UnauthorizedAccessException) { }
            }
    }
}
