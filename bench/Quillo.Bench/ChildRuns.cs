using System.Diagnostics;
using System.Globalization;
using System.Runtime.InteropServices;
using Pebble;
using Pebble.Desktop;

namespace Quillo.Bench;

/// <summary>
/// The game's side of the side-by-side bench, each run in a process of its own so that every figure
/// starts cold, as a player's would. Each prints one "result key=value ..." line.
/// </summary>
internal static class ChildRuns
{
    /// <summary>Level <paramref name="level"/> headless on its route, first run of the process.</summary>
    public static int Headless(int level)
    {
        var r = RouteRun.Once(level, LevelRoute.Read(level));
        Console.WriteLine(string.Create(CultureInfo.InvariantCulture, $"result frames={r.Frames} us_per_frame={r.PerFrameUs:0.00} sim_per_wall={r.SimPerWall:0} won={r.Won} {r.Counters}"));
        return 0;
    }

    /// <summary>
    /// The level in a 540×960 window, as the launcher runs it (audio included), its route played by
    /// an input script from frame 3; prints the process's CPU time per frame after the first 30.
    /// </summary>
    public static int Window(int level, int maxFrames)
    {
        const int Warmup = 30;
        using var game = RouteGame.Start(level, window: true, out var audio);
        var app = game.App;
        var (route, frame) = RouteFile.Script(LevelRoute.Read(level), 3);
        var lines = new List<string> { "2 click Canvas/MissionPanel/Close" };
        lines.AddRange(route);
        var frames = Math.Min(maxFrames, frame);
        using (var window = new WindowHost(app, "Quillo"))
        {
            window.Script = new InputScriptPlayer(InputScript.Parse(lines), window.Touches);
            var process = Process.GetCurrentProcess();
            TimeSpan cpuStart = default;
            var wall = new Stopwatch();
            for (var f = 0; f < frames; f++)
            {
                if (f == Warmup)
                {
                    process.Refresh();
                    cpuStart = process.TotalProcessorTime;
                    wall.Start();
                }
                if (!window.Step()) break;
            }
            wall.Stop();
            process.Refresh();
            var cpu = process.TotalProcessorTime - cpuStart;
            var measured = frames - Warmup;
            Console.WriteLine(string.Create(CultureInfo.InvariantCulture, $"result frames={measured} cpu_ms_per_frame={cpu.TotalMilliseconds / measured:0.00} wall_ms_per_frame={wall.Elapsed.TotalMilliseconds / measured:0.00}"));
        }
        audio?.Dispose();
        return 0;
    }

    /// <summary>
    /// Runs a program to its end and prints its wall time, CPU time and peak resident memory (from
    /// the kernel's account of this process's waited-for children: this process has only that one).
    /// </summary>
    public static int Measure(string program, string[] args)
    {
        var start = new ProcessStartInfo(program) { RedirectStandardOutput = true, RedirectStandardError = true, UseShellExecute = false };
        foreach (var a in args) start.ArgumentList.Add(a);
        var sw = Stopwatch.StartNew();
        using var p = Process.Start(start)!;
        var output = p.StandardOutput.ReadToEndAsync();
        var error = p.StandardError.ReadToEndAsync();
        p.WaitForExit();
        sw.Stop();
        if (p.ExitCode != 0)
        {
            Console.Error.WriteLine($"{program} exited with {p.ExitCode}: {error.Result}{output.Result}");
            return 1;
        }
        if (getrusage(RusageChildren, out var usage) != 0) throw new InvalidOperationException("getrusage failed");
        var cpuMs = (usage.UserSeconds + usage.SystemSeconds) * 1000.0 + (usage.UserMicros + usage.SystemMicros) / 1000.0;
        Console.WriteLine(string.Create(CultureInfo.InvariantCulture, $"result wall_ms={sw.Elapsed.TotalMilliseconds:0.0} cpu_ms={cpuMs:0.0} peak_mib={usage.MaxRssKib / 1024.0:0.0}"));
        return 0;
    }

    private const int RusageChildren = -1;

    [StructLayout(LayoutKind.Sequential)]
    private struct Rusage
    {
        public long UserSeconds, UserMicros, SystemSeconds, SystemMicros;
        public long MaxRssKib;
        public long Ixrss, Idrss, Isrss, Minflt, Majflt, Nswap, Inblock, Oublock, Msgsnd, Msgrcv, Nsignals, Nvcsw, Nivcsw;
    }

    [DllImport("libc", SetLastError = true)]
    private static extern int getrusage(int who, out Rusage usage);
}
