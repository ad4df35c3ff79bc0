using System.Diagnostics;
using System.Globalization;
using Pebble.Desktop;

namespace Quillo.Bench;

/// <summary>
/// The game against a bare Raylib-cs + Aether program (bench/Quillo.Bare) on the same levels: headless
/// frame cost on the route, window CPU per frame, start-up to the first frame and exit, and peak
/// memory. Every figure comes from a fresh process; the two sides take turns, run after run, and the
/// table shows the medians and their ratios against the goals.
/// </summary>
internal static class SideBySide
{
    private sealed class Figures
    {
        public readonly Dictionary<string, List<double>> Game = new();
        public readonly Dictionary<string, List<double>> Bare = new();

        public void Add(bool game, string key, double value)
        {
            var d = game ? Game : Bare;
            if (!d.TryGetValue(key, out var list)) d[key] = list = new List<double>();
            list.Add(value);
        }

        public static double Median(Dictionary<string, List<double>> d, string key)
        {
            if (!d.TryGetValue(key, out var list) || list.Count == 0) return double.NaN;
            var sorted = list.OrderBy(v => v).ToList();
            return sorted.Count % 2 == 1 ? sorted[sorted.Count / 2] : (sorted[sorted.Count / 2 - 1] + sorted[sorted.Count / 2]) / 2;
        }
    }

    public static int Run(string[] args)
    {
        var headlessLevels = new List<int> { 25 };
        var windowLevels = new List<int> { 25, 1 };
        var runs = 5;
        var windowFrames = 600;
        var published = true;
        for (var i = 0; i < args.Length; i++)
        {
            switch (args[i])
            {
                case "--runs": runs = int.Parse(args[++i], CultureInfo.InvariantCulture); break;
                case "--window-frames": windowFrames = int.Parse(args[++i], CultureInfo.InvariantCulture); break;
                case "--levels": windowLevels = FingerprintRun.ParseLevels(args[++i]); headlessLevels = windowLevels; break;
                case "--no-published": published = false; break;
                // Only the start-up and memory rows: many runs of them in a few minutes.
                case "--start-only": headlessLevels.Clear(); windowLevels.Clear(); break;
                default: Console.Error.WriteLine($"unknown option {args[i]}"); return 2;
            }
        }
        var window = WindowHost.DisplayAvailable(out var noDisplay);
        if (!window) Console.WriteLine($"no window figures: {noDisplay}");

        var bench = typeof(SideBySide).Assembly.Location;
        var game = Path.Combine(AppContext.BaseDirectory, "Quillo.dll");
        var bare = BarePath();
        var work = Directory.CreateTempSubdirectory("quillo-side-by-side-").FullName;
        var profile = Path.Combine(work, "profile");
        var levelFiles = new Dictionary<int, string>();
        foreach (var level in headlessLevels.Union(windowLevels))
        {
            levelFiles[level] = Path.Combine(work, $"level{level:00}.txt");
            LevelExport.Write(level, levelFiles[level]);
        }
        // The headless figure of the builds a player gets: both sides published the same way.
        var publishedBench = published && headlessLevels.Count > 0 ? Publish(BenchProject("Quillo.Bench"), Path.Combine(work, "published", "bench")) : null;
        var publishedBare = published ? Publish(BenchProject("Quillo.Bare"), Path.Combine(work, "published", "bare")) : null;
        // Start-up and memory of the game as a player gets it, started by its own launcher.
        var publishedGame = published && window ? Publish(GameProject(), Path.Combine(work, "published", "game")) : null;
        // A profile past its first run, so start-up is the everyday one. Each build has its own, as a
        // player's does: a start in a window leaves what it compiled there for the next one, so the
        // second start leaves what an everyday start compiles.
        var publishedProfile = Path.Combine(work, "profile-published");
        for (var i = 0; i < 2; i++)
        {
            Child("dotnet", game, "--scene", "HomeScene", "--frames", "1", "--data-dir", profile, window ? "--offline" : "--headless");
            if (publishedGame is not null) Child(publishedGame, "--scene", "HomeScene", "--frames", "1", "--data-dir", publishedProfile, "--offline");
        }

        var f = new Figures();
        for (var run = 1; run <= runs; run++)
        {
            Console.Write($"run {run} of {runs}:");
            // Sides alternate which goes first, so a slow spell of the machine falls on both.
            foreach (var gameFirst in run % 2 == 0 ? new[] { true, false } : new[] { false, true })
            {
                foreach (var level in headlessLevels)
                {
                    var r = gameFirst ? Child("dotnet", bench, "child-headless", $"{level}") : Child("dotnet", bare, "headless", levelFiles[level]);
                    f.Add(gameFirst, $"headless {level}", r["us_per_frame"]);
                    if (publishedBench is null || publishedBare is null) continue;
                    r = gameFirst ? Child(publishedBench, "child-headless", $"{level}") : Child(publishedBare, "headless", levelFiles[level]);
                    f.Add(gameFirst, $"published headless {level}", r["us_per_frame"]);
                }
                if (!window) continue;
                foreach (var level in windowLevels)
                {
                    var r = gameFirst ? Child("dotnet", bench, "child-window", $"{level}", $"{windowFrames}") : Child("dotnet", bare, "window", levelFiles[level], $"{windowFrames}");
                    f.Add(gameFirst, $"window {level}", r["cpu_ms_per_frame"]);
                    f.Add(gameFirst, $"window wall {level}", r["wall_ms_per_frame"]);
                }
                var s = gameFirst
                    ? Child("dotnet", bench, "measure", "dotnet", game, "--scene", "HomeScene", "--frames", "1", "--data-dir", profile, "--offline")
                    : Child("dotnet", bench, "measure", "dotnet", bare, "hello");
                f.Add(gameFirst, "start", s["wall_ms"]);
                f.Add(gameFirst, "memory", s["peak_mib"]);
                if (publishedGame is null || publishedBare is null) continue;
                var ps = gameFirst
                    ? Child("dotnet", bench, "measure", publishedGame, "--scene", "HomeScene", "--frames", "1", "--data-dir", publishedProfile, "--offline")
                    : Child("dotnet", bench, "measure", publishedBare, "hello");
                f.Add(gameFirst, "start published", ps["wall_ms"]);
                f.Add(gameFirst, "memory published", ps["peak_mib"]);
            }
            Console.WriteLine(" done");
        }
        Directory.Delete(work, recursive: true);

        Console.WriteLine();
        Console.WriteLine("every run, in order (game | bare):");
        foreach (var key in f.Game.Keys)
            Console.WriteLine($"  {key} ({Unit(key)}): {Runs(f.Game, key)} | {Runs(f.Bare, key)}");
        Console.WriteLine();
        Console.WriteLine($"medians of {runs} interleaved runs, each in a fresh process");
        Console.WriteLine("| what | the game | bare loop | ratio | goal |");
        Console.WriteLine("|---|---|---|---|---|");
        foreach (var level in headlessLevels)
        {
            var g = Figures.Median(f.Game, $"headless {level}");
            var b = Figures.Median(f.Bare, $"headless {level}");
            Row($"level {level} headless on its route, first run, plain build: JIT (simulated s per wall s)", $"{g:0.0} us a frame ({1e6 / 60 / g:0})", $"{b:0.0} us a frame ({1e6 / 60 / b:0})", g / b, "≥ 1,000 simulated s per wall s, ≤ 1× the bare loop");
            if (!published) continue;
            g = Figures.Median(f.Game, $"published headless {level}");
            b = Figures.Median(f.Bare, $"published headless {level}");
            Row($"level {level} headless on its route, first run, published build: self-contained, precompiled (simulated s per wall s)", $"{g:0.0} us a frame ({1e6 / 60 / g:0})", $"{b:0.0} us a frame ({1e6 / 60 / b:0})", g / b, "≥ 1,000 simulated s per wall s, ≤ 1× the bare loop");
        }
        if (window)
        {
            foreach (var level in windowLevels)
            {
                var g = Figures.Median(f.Game, $"window {level}");
                var b = Figures.Median(f.Bare, $"window {level}");
                Row($"level {level} in a window, CPU per frame", $"{g:0.00} ms", $"{b:0.00} ms", g / b, "≤ 1.25×");
            }
            StartRows(f, "", "start to first frame and exit (home scene; bare: hello window)", "peak memory of that run");
            if (publishedGame is not null)
                StartRows(f, " published", "the same, both sides published (self-contained, precompiled, own launcher)", "peak memory of that run, both published");
            Console.WriteLine();
            foreach (var level in windowLevels)
                Console.WriteLine(string.Create(CultureInfo.InvariantCulture, $"wall time per frame in the window, level {level}: game {Figures.Median(f.Game, $"window wall {level}"):0.00} ms, bare {Figures.Median(f.Bare, $"window wall {level}"):0.00} ms (60 a second is 16.67 ms)"));
        }
        return 0;
    }

    /// <summary>The start-up and peak-memory rows of one kind of build (<paramref name="suffix"/> names its figures).</summary>
    private static void StartRows(Figures f, string suffix, string start, string memory)
    {
        var gs = Figures.Median(f.Game, "start" + suffix);
        var bs = Figures.Median(f.Bare, "start" + suffix);
        Row(start, $"{gs / 1000:0.000} s", $"{bs / 1000:0.000} s", gs / bs, "≤ 1.5×");
        var gm = Figures.Median(f.Game, "memory" + suffix);
        var bm = Figures.Median(f.Bare, "memory" + suffix);
        Row(memory, $"{gm:0} MiB", $"{bm:0} MiB", gm / bm, "≤ 1.3×");
    }

    /// <summary>
    /// Publishes a project for this machine as the game is published (see Quillo.csproj) into
    /// <paramref name="output"/>, and returns the program to run.
    /// </summary>
    private static string Publish(string csproj, string output)
    {
        var rid = BuildKind.PlatformRid;
        var project = Path.GetFileNameWithoutExtension(csproj);
        Console.WriteLine($"publishing {project} for {rid} (the first time takes a minute or two: the runtime is precompiled with it)");
        var start = new ProcessStartInfo("dotnet") { RedirectStandardOutput = true, RedirectStandardError = true, UseShellExecute = false };
        // Self-contained given on the command line too, so that the projects it references (the game is one) are built the same way.
        foreach (var a in new[] { "publish", csproj, "-c", "Release", "-r", rid, "--self-contained", "-o", output, "--nologo", "-v", "quiet" }) start.ArgumentList.Add(a);
        using var p = Process.Start(start)!;
        var text = p.StandardOutput.ReadToEndAsync();
        var error = p.StandardError.ReadToEndAsync();
        p.WaitForExit();
        if (p.ExitCode != 0) throw new InvalidOperationException($"publishing {project} failed ({p.ExitCode}): {error.Result}{text.Result}");
        var program = Path.Combine(output, OperatingSystem.IsWindows() ? $"{project}.exe" : project);
        if (!File.Exists(program)) throw new FileNotFoundException($"publishing {project} made no program", program);
        return program;
    }

    private static string Unit(string key)
        => key.Contains("headless", StringComparison.Ordinal) ? "us a frame" : key.StartsWith("window", StringComparison.Ordinal) ? "ms a frame" : key.StartsWith("memory", StringComparison.Ordinal) ? "MiB" : "ms";

    private static string Runs(Dictionary<string, List<double>> d, string key)
        => d.TryGetValue(key, out var list) ? string.Join(' ', list.Select(v => v.ToString("0.0", CultureInfo.InvariantCulture))) : "";

    private static void Row(string what, string game, string bare, double ratio, string goal)
        => Console.WriteLine(string.Create(CultureInfo.InvariantCulture, $"| {what} | {game} | {bare} | {ratio:0.00}× | {goal} |"));

    /// <summary>The bare program, built beside the bench: bench/Quillo.Bare/bin/CONFIG/TFM/.</summary>
    private static string BarePath()
    {
        var dir = new DirectoryInfo(AppContext.BaseDirectory.TrimEnd(Path.DirectorySeparatorChar));
        var path = Path.Combine(BenchFolder(), "Quillo.Bare", "bin", dir.Parent!.Name, dir.Name, "Quillo.Bare.dll");
        if (!File.Exists(path)) throw new FileNotFoundException($"the bare program is not built: {path}");
        return path;
    }

    private static string BenchProject(string name) => Path.Combine(BenchFolder(), name, $"{name}.csproj");

    private static string GameProject() => Path.Combine(BenchFolder(), "..", "src", "Quillo", "Quillo.csproj");

    /// <summary>The repository's bench/ folder, four levels above this build's bench/Quillo.Bench/bin/CONFIG/TFM/.</summary>
    private static string BenchFolder()
        => new DirectoryInfo(AppContext.BaseDirectory.TrimEnd(Path.DirectorySeparatorChar)).Parent!.Parent!.Parent!.Parent!.FullName;

    /// <summary>Runs a child to its end and reads the key=value pairs of its "result" line.</summary>
    private static Dictionary<string, double> Child(string program, params string[] args)
    {
        var start = new ProcessStartInfo(program) { RedirectStandardOutput = true, RedirectStandardError = true, UseShellExecute = false };
        foreach (var a in args) start.ArgumentList.Add(a);
        using var p = Process.Start(start)!;
        var output = p.StandardOutput.ReadToEndAsync();
        var error = p.StandardError.ReadToEndAsync();
        p.WaitForExit();
        if (p.ExitCode != 0) throw new InvalidOperationException($"{string.Join(' ', args)} exited with {p.ExitCode}: {error.Result}{output.Result}");
        Console.Write('.');
        var values = new Dictionary<string, double>();
        foreach (var line in output.Result.Split('\n'))
        {
            if (!line.StartsWith("result ", StringComparison.Ordinal)) continue;
            foreach (var pair in line[7..].Split(' ', StringSplitOptions.RemoveEmptyEntries))
            {
                var eq = pair.IndexOf('=');
                if (double.TryParse(pair[(eq + 1)..], NumberStyles.Float, CultureInfo.InvariantCulture, out var v)) values[pair[..eq]] = v;
            }
        }
        return values;
    }
}
