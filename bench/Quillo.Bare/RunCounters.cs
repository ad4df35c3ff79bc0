using System.Diagnostics;
using System.Globalization;
using System.Runtime.InteropServices;

namespace BenchSupport;

/// <summary>
/// What else happened while a timed stretch ran, to tell slow code from a slow machine: the calling
/// thread's CPU time and context switches, the CPU it started and ended on, collections, and the
/// methods the JIT compiled meanwhile (on any thread: the tier-up worker's recompiles count too).
/// Shared by the game's bench and the bare loop, so both report the same counters.
/// </summary>
internal readonly struct RunCounters
{
    private readonly long _ticks, _cpuNs, _processCpuUs, _voluntary, _involuntary, _jitted;
    private readonly TimeSpan _jitTime;
    private readonly int _gc0, _gc1, _gc2, _cpu;
    private readonly double _sinceStartMs, _probeUs;

    private RunCounters(bool _)
    {
        _sinceStartMs = (DateTime.Now - Process.GetCurrentProcess().StartTime).TotalMilliseconds;
        Probe();
        _probeUs = Probe();
        _cpu = sched_getcpu();
        _gc0 = GC.CollectionCount(0);
        _gc1 = GC.CollectionCount(1);
        _gc2 = GC.CollectionCount(2);
        _jitted = System.Runtime.JitInfo.GetCompiledMethodCount();
        _jitTime = System.Runtime.JitInfo.GetCompilationTime();
        (_voluntary, _involuntary) = Switches();
        _processCpuUs = ProcessCpuUs();
        _cpuNs = ThreadCpuNs();
        _ticks = Stopwatch.GetTimestamp();
    }

    /// <summary>Takes the counters now; <see cref="Since"/> gives what changed from here.</summary>
    public static RunCounters Start() => new(true);

    /// <summary>"key=value" pairs of what changed since <paramref name="start"/>, for a result line.</summary>
    public static string Since(RunCounters start)
    {
        var ticks = Stopwatch.GetTimestamp();
        var cpuNs = ThreadCpuNs();
        var processCpuUs = ProcessCpuUs();
        var (voluntary, involuntary) = Switches();
        var jitted = System.Runtime.JitInfo.GetCompiledMethodCount();
        var jitTime = System.Runtime.JitInfo.GetCompilationTime();
        var wallMs = (ticks - start._ticks) * 1000.0 / Stopwatch.Frequency;
        var probeUs = Probe();
        return string.Create(CultureInfo.InvariantCulture,
            $"start_ms={start._sinceStartMs:0} wall_ms={wallMs:0.00} thread_cpu_ms={(cpuNs - start._cpuNs) / 1e6:0.00} process_cpu_ms={(processCpuUs - start._processCpuUs) / 1e3:0.00} cpu_first={start._cpu} cpu_last={sched_getcpu()} switches={voluntary - start._voluntary}/{involuntary - start._involuntary} gc={GC.CollectionCount(0) - start._gc0}/{GC.CollectionCount(1) - start._gc1}/{GC.CollectionCount(2) - start._gc2} jitted={jitted - start._jitted} jit_ms={(jitTime - start._jitTime).TotalMilliseconds:0.0} probe_us={start._probeUs:0}/{probeUs:0} wide_walk_us={Probes()}");
    }

    /// <summary>
    /// "key=value" pairs of how the frames' times spread, from the timestamps taken after each frame
    /// (<paramref name="stamps"/>[0] is taken before the first): the median, the slowest, and the
    /// time of the frames' first and second halves.
    /// </summary>
    public static string Spread(long[] stamps, int frames)
    {
        var each = new double[frames];
        for (var i = 0; i < frames; i++) each[i] = (stamps[i + 1] - stamps[i]) * 1e6 / Stopwatch.Frequency;
        var half = (stamps[frames / 2] - stamps[0]) * 1e3 / Stopwatch.Frequency;
        var rest = (stamps[frames] - stamps[frames / 2]) * 1e3 / Stopwatch.Frequency;
        // The three slowest frames, each with its number: a frame that does something once stands out.
        var order = new int[frames];
        for (var i = 0; i < frames; i++) order[i] = i;
        var times = (double[])each.Clone();
        Array.Sort(times, order);
        var slowest = string.Join(",", Enumerable.Range(1, Math.Min(3, frames)).Select(k => string.Create(CultureInfo.InvariantCulture, $"{times[frames - k]:0}@{order[frames - k]}")));
        return string.Create(CultureInfo.InvariantCulture,
            $"frame_median_us={times[frames / 2]:0.0} frame_p90_us={times[frames * 9 / 10]:0.0} slowest_us={slowest} halves_ms={half:0.0}/{rest:0.0}");
    }

    /// <summary>
    /// Times a fixed piece of arithmetic that touches no memory: how fast this CPU runs right now.
    /// When it is slow too, a slow figure was the machine's (a shared core, a lower clock), not the code's.
    /// </summary>
    [System.Runtime.CompilerServices.MethodImpl(System.Runtime.CompilerServices.MethodImplOptions.NoInlining | System.Runtime.CompilerServices.MethodImplOptions.AggressiveOptimization)]
    private static double Probe()
    {
        var t = Stopwatch.GetTimestamp();
        uint x = 2463534242;
        var f = 1f;
        for (var i = 0; i < 400_000; i++)
        {
            x ^= x << 13;
            x ^= x >> 17;
            x ^= x << 5;
            f = f * 0.999f + (x & 0xff);
        }
        var us = (Stopwatch.GetTimestamp() - t) * 1e6 / Stopwatch.Frequency;
        return f == 12345f ? -us : us;
    }

    private static int[]? _chase;

    /// <summary>
    /// Times many independent operations at once and a walk through 4 MiB in random order: unlike
    /// <see cref="Probe"/>, these slow down when another thread shares the core or the caches.
    /// </summary>
    [System.Runtime.CompilerServices.MethodImpl(System.Runtime.CompilerServices.MethodImplOptions.NoInlining | System.Runtime.CompilerServices.MethodImplOptions.AggressiveOptimization)]
    public static string Probes()
    {
        if (_chase is null)
        {
            _chase = new int[1 << 20];
            var order = new int[_chase.Length];
            for (var i = 0; i < order.Length; i++) order[i] = i;
            var random = new Random(7);
            random.Shuffle(order);
            for (var i = 0; i < order.Length; i++) _chase[order[i]] = order[(i + 1) % order.Length];
        }
        var t = Stopwatch.GetTimestamp();
        float a = 1, b = 2, c = 3, d = 4, e = 5, g = 6, h = 7, k = 8;
        for (var i = 0; i < 200_000; i++)
        {
            a = a * 0.999f + 1; b = b * 0.998f + 1; c = c * 0.997f + 1; d = d * 0.996f + 1;
            e = e * 0.995f + 1; g = g * 0.994f + 1; h = h * 0.993f + 1; k = k * 0.992f + 1;
        }
        var wide = (Stopwatch.GetTimestamp() - t) * 1e6 / Stopwatch.Frequency;
        t = Stopwatch.GetTimestamp();
        var p = 0;
        for (var i = 0; i < 200_000; i++) p = _chase[p];
        var walk = (Stopwatch.GetTimestamp() - t) * 1e6 / Stopwatch.Frequency;
        var sum = a + b + c + d + e + g + h + k + p;
        return string.Create(CultureInfo.InvariantCulture, $"{(sum == 1 ? -wide : wide):0}/{walk:0}");
    }

    private static long ThreadCpuNs()
    {
        if (!OperatingSystem.IsLinux() || clock_gettime(ThreadCpuClock, out var t) != 0) return 0;
        return t.Seconds * 1_000_000_000 + t.Nanoseconds;
    }

    private static long ProcessCpuUs()
    {
        if (!OperatingSystem.IsLinux() || getrusage(RusageSelf, out var u) != 0) return 0;
        return (u.UserSeconds + u.SystemSeconds) * 1_000_000 + u.UserMicros + u.SystemMicros;
    }

    private static (long Voluntary, long Involuntary) Switches()
    {
        if (!OperatingSystem.IsLinux() || getrusage(RusageThread, out var u) != 0) return (0, 0);
        return (u.Nvcsw, u.Nivcsw);
    }

    private const int ThreadCpuClock = 3;   // CLOCK_THREAD_CPUTIME_ID
    private const int RusageThread = 1;     // RUSAGE_THREAD
    private const int RusageSelf = 0;

    [StructLayout(LayoutKind.Sequential)]
    private struct TimeSpec
    {
        public long Seconds, Nanoseconds;
    }

    [StructLayout(LayoutKind.Sequential)]
    private struct Rusage
    {
        public long UserSeconds, UserMicros, SystemSeconds, SystemMicros;
        public long MaxRssKib, Ixrss, Idrss, Isrss, Minflt, Majflt, Nswap, Inblock, Oublock, Msgsnd, Msgrcv, Nsignals, Nvcsw, Nivcsw;
    }

    [DllImport("libc")]
    private static extern int clock_gettime(int clock, out TimeSpec time);

    [DllImport("libc")]
    private static extern int getrusage(int who, out Rusage usage);

    [DllImport("libc")]
    private static extern int sched_getcpu();
}
