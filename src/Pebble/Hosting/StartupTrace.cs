using System.Diagnostics;
using System.Globalization;

namespace Pebble;

/// <summary>
/// Marks along the start of a run, written to standard error when the launcher turns them on: the
/// time since the process started and the resident memory (now and its peak) at each mark, so a
/// slow or heavy start can be taken apart phase by phase. Off, a mark costs one test of a flag.
/// </summary>
public static class StartupTrace
{
    private static bool _enabled;
    private static DateTime _processStart;
    private static double _last;

    public static void Enable()
    {
        _enabled = true;
        _processStart = Process.GetCurrentProcess().StartTime.ToUniversalTime();
        Mark("main");
    }

    /// <summary>Writes "startup PHASE at T ms (+D ms), rss R MiB, peak P MiB, managed heap M MiB" (M: what the managed heap holds, garbage included).</summary>
    public static void Mark(string phase)
    {
        if (!_enabled) return;
        var at = (DateTime.UtcNow - _processStart).TotalMilliseconds;
        var (rss, peak) = Resident();
        var managed = GC.GetTotalMemory(forceFullCollection: false) / 1048576.0;
        Console.Error.WriteLine(string.Create(CultureInfo.InvariantCulture, $"startup {phase} at {at:0} ms (+{at - _last:0} ms), rss {rss:0.0} MiB, peak {peak:0.0} MiB, managed heap {managed:0.0} MiB"));
        _last = at;
    }

    private static (double Rss, double Peak) Resident()
    {
        double rss = 0, peak = 0;
        try
        {
            foreach (var line in File.ReadLines("/proc/self/status"))
            {
                if (line.StartsWith("VmRSS:", StringComparison.Ordinal)) rss = Kib(line) / 1024.0;
                else if (line.StartsWith("VmHWM:", StringComparison.Ordinal)) peak = Kib(line) / 1024.0;
            }
        }
        catch (IOException) { }
        catch (UnauthorizedAccessException) { }
        return (rss, peak);
    }

    private static long Kib(string line) => long.Parse(line.AsSpan(6).Trim().TrimEnd("kB").Trim(), CultureInfo.InvariantCulture);
}
