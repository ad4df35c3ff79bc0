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
        var published = false;
        for (var i = 0; i < args.Length; i++)
        {
            switch (args[i])
            {
                case "--runs": runs = int.Parse(args[++i], CultureInfo.InvariantCulture); break;
                case "--window-frames": windowFrames = int.Parse(args[++i], CultureInfo.InvariantCulture); break;
                case "--levels": windowLevels = FingerprintRun.ParseLevels(args[++i]); headlessLevels = windowLevels; break;
                case "--published": published = true; break;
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
        // A profile past its first run, so start-up is the everyday one.
        Child("dotnet", game, "--scene", "HomeScene", "--frames", "1", "--data-dir", profile, window ? "--offline" : "--headless");
        // Both sides as a player gets them: published for this platform, precompiled (ReadyToRun), started by their own launchers.
        var (publishedGame, publishedBare) = published && window ? Publish(work) : ("", "");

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
                if (publishedGame.Length == 0) continue;
                var ps = gameFirst
                    ? Child("dotnet", bench, "measure", publishedGame, "--scene", "HomeScene", "--frames", "1", "--data-dir", profile, "--offline")
                    : Child("dotnet", bench, "measure", publishedBare, "hello");
                f.Add(gameFirst, "start published", ps["wall_ms"]);
                f.Add(gameFirst, "memory published", ps["peak_mib"]);
            }
            Console.WriteLine(" done");
        }
        Directory.Delete(work, recursive: true);

        Console.WriteLine();
        Console.WriteLine($"medians of {runs} interleaved runs, each in a fresh process");
        Console.WriteLine("| what | the game | bare loop | ratio | goal |");
        Console.WriteLine("|---|---|---|---|---|");
        foreach (var level in headlessLevels)
        {
            var g = Figures.Median(f.Game, $"headless {level}");
            var b = Figures.Median(f.Bare, $"headless {level}");
            Row($"level {level} headless on its route, first run (simulated s per wall s)", $"{g:0.0} us a frame ({1e6 / 60 / g:0})", $"{b:0.0} us a frame ({1e6 / 60 / b:0})", g / b, "≥ 1,000 simulated s per wall s, ≤ 1× the bare loop");
        }
        if (window)
        {
            foreach (var level in windowLevels)
            {
                var g = Figures.Median(f.Game, $"window {level}");
                var b = Figures.Median(f.Bare, $"window {level}");
                Row($"level {level} in a window, CPU per frame", $"{g:0.00} ms", $"{b:0.00} ms", g / b, "≤ 1.25×");
            }
            var gs = Figures.Median(f.Game, "start");
            var bs = Figures.Median(f.Bare, "start");
            Row("start to first frame and exit (home scene; bare: hello window)", $"{gs / 1000:0.000} s", $"{bs / 1000:0.000} s", gs / bs, "≤ 1.5×");
            var gm = Figures.Median(f.Game, "memory");
            var bm = Figures.Median(f.Bare, "memory");
            Row("peak memory of that run", $"{gm:0} MiB", $"{bm:0} MiB", gm / bm, "≤ 1.3×");
            if (publishedGame.Length > 0)
            {
                var pgs = Figures.Median(f.Game, "start published");
                var pbs = Figures.Median(f.Bare, "start published");
                Row("the same, both sides published (ReadyToRun, own launcher)", $"{pgs / 1000:0.000} s", $"{pbs / 1000:0.000} s", pgs / pbs, "≤ 1.5×");
                var pgm = Figures.Median(f.Game, "memory published");
                var pbm = Figures.Median(f.Bare, "memory published");
                Row("peak memory of that run, both published", $"{pgm:0} MiB", $"{pbm:0} MiB", pgm / pbm, "≤ 1.3×");
            }
            Console.WriteLine();
            foreach (var level in windowLevels)
                Console.WriteLine(string.Create(CultureInfo.InvariantCulture, $"wall time per frame in the window, level {level}: game {Figures.Median(f.Game, $"window wall {level}"):0.00} ms, bare {Figures.Median(f.Bare, $"window wall {level}"):0.00} ms (60 a second is 16.67 ms)"));
        }
        return 0;
    }

    private static void Row(string what, string game, string bare, double ratio, string goal)
        => Console.WriteLine(string.Create(CultureInfo.InvariantCulture, $"| {what} | {game} | {bare} | {ratio:0.00}× | {goal} |"));

    /// <summary>The bare program, built beside the bench: bench/Quillo.Bare/bin/CONFIG/TFM/.</summary>
    private static string BarePath()
    {
        var dir = new DirectoryInfo(AppContext.BaseDirectory.TrimEnd(Path.DirectorySeparatorChar));
        var tfm = dir.Name;
        var config = dir.Parent!.Name;
        var benchRoot = dir.Parent.Parent!.Parent!.Parent!.FullName;
        var path = Path.Combine(benchRoot, "Quillo.Bare", "bin", config, tfm, "Quillo.Bare.dll");
        if (!File.Exists(path)) throw new FileNotFoundException($"the bare program is not built: {path}");
        return path;
    }

    /// <summary>
    /// Publishes the game and the bare program the same way (Release, this platform, ReadyToRun) into
    /// the work folder; the paths of their launchers.
    /// </summary>
    private static (string Game, string Bare) Publish(string work)
    {
        var repo = Path.GetFullPath(Path.Combine(Path.GetDirectoryName(BarePath())!, "..", "..", "..", "..", ".."));
        var rid = System.Runtime.InteropServices.RuntimeInformation.RuntimeIdentifier;
        var exe = OperatingSystem.IsWindows() ? ".exe" : "";
        string One(string project, string name)
        {
            var output = Path.Combine(work, "published-" + name);
            var start = new ProcessStartInfo("dotnet") { RedirectStandardOutput = true, RedirectStandardError = true, UseShellExecute = false };
            foreach (var a in new[] { "publish", Path.Combine(repo, project), "-c", "Release", "-r", rid, "-p:PublishReadyToRun=true", "-o", output }) start.ArgumentList.Add(a);
            using var p = Process.Start(start)!;
            var log = p.StandardOutput.ReadToEndAsync();
            var error = p.StandardError.ReadToEndAsync();
            p.WaitForExit();
            if (p.ExitCode != 0) throw new InvalidOperationException($"publishing {project} failed: {error.Result}{log.Result}");
            Console.Write('.');
            return Path.Combine(output, name + exe);
        }
        return (One("src/Quillo", "Quillo"), One("bench/Quillo.Bare", "Quillo.Bare"));
    }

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
