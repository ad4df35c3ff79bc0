using System.Diagnostics;
using BenchmarkDotNet.Running;
using Quillo.Bench;

// dotnet run -c Release --project bench/Quillo.Bench -- throughput [objects] [seconds]
//     simulated seconds of a busy scene per wall-clock second, headless
// dotnet run -c Release --project bench/Quillo.Bench -- play [level]
//     frame cost of the real play scene while a level is played, headless
// dotnet run -c Release --project bench/Quillo.Bench -- home [seconds]
//     frame cost and allocations of the home screen left open with its level grid, headless
// dotnet run -c Release --project bench/Quillo.Bench -- spawner [level] [minutes]
//     frame cost against body count while a ball-dropping obstacle fills a level, headless
// dotnet run -c Release --project bench/Quillo.Bench -- route [level] [runs]
//     a level played on its route headless: the first run and the warm runs, simulated s per wall s
// dotnet run -c Release --project bench/Quillo.Bench -- fingerprint [levels] [--save FILE] [--against FILE]
//     plays levels on their routes and hashes every body's place every few frames, to prove a
//     change left the simulation bit for bit the same
// xvfb-run -a dotnet run -c Release --project bench/Quillo.Bench -- side-by-side [--runs N] [--levels 25,1] [--window-frames N] [--no-published] [--start-only]
//     the game against a bare Raylib-cs + Aether loop on the same levels, interleaved, as ratios
//     (the headless rows, start-up and memory also with both sides published as the game ships)
// dotnet run -c Release --project bench/Quillo.Bench -- export LEVEL FILE
//     writes a level as the game built it for the bare loop (bench/Quillo.Bare)
// dotnet run -c Release --project bench/Quillo.Bench -- carousel [frames]
//     frame cost of a shop-like carousel with 9 and 500 panels, culling off and on, resting and dragged
// dotnet run -c Release --project bench/Quillo.Bench -- version-soak [minutes] [healthy|failing|shipped] [latency ms] [--realtime]
//     memory and reads in flight while the home screen's version check reads from the local server
// dotnet run -c Release --project bench/Quillo.Bench -- bdn [BenchmarkDotNet arguments]
//     the BenchmarkDotNet suite (frame cost and allocations)
if (args.Length > 0 && args[0] == "bdn")
{
    BenchmarkSwitcher.FromAssembly(typeof(FrameBenchmarks).Assembly).Run(args[1..]);
    return 0;
}
if (args.Length == 0 || args[0] == "throughput")
{
    var objects = args.Length > 1 ? int.Parse(args[1], System.Globalization.CultureInfo.InvariantCulture) : 200;
    var simulated = args.Length > 2 ? double.Parse(args[2], System.Globalization.CultureInfo.InvariantCulture) : 600;
    Throughput(objects, simulated);
    return 0;
}
if (args[0] == "play")
{
    PlayRun.Run(args.Length > 1 ? int.Parse(args[1], System.Globalization.CultureInfo.InvariantCulture) : 1);
    return 0;
}
if (args[0] == "route")
{
    var level = args.Length > 1 ? int.Parse(args[1], System.Globalization.CultureInfo.InvariantCulture) : 25;
    var runs = args.Length > 2 ? int.Parse(args[2], System.Globalization.CultureInfo.InvariantCulture) : 5;
    return RouteRun.Run(level, runs);
}
if (args[0] == "side-by-side") return SideBySide.Run(args[1..]);
if (args[0] == "child-headless") return ChildRuns.Headless(int.Parse(args[1], System.Globalization.CultureInfo.InvariantCulture));
if (args[0] == "child-window") return ChildRuns.Window(int.Parse(args[1], System.Globalization.CultureInfo.InvariantCulture), int.Parse(args[2], System.Globalization.CultureInfo.InvariantCulture));
if (args[0] == "measure") return ChildRuns.Measure(args[1], args[2..]);
if (args[0] == "export")
{
    LevelExport.Write(int.Parse(args[1], System.Globalization.CultureInfo.InvariantCulture), args[2]);
    return 0;
}
if (args[0] == "fingerprint") return FingerprintRun.Run(args[1..]);
if (args[0] == "carousel")
{
    CarouselRun.Run(args.Length > 1 ? int.Parse(args[1], System.Globalization.CultureInfo.InvariantCulture) : 3000);
    return 0;
}
if (args[0] == "home")
{
    HomeRun.Run(args.Length > 1 ? int.Parse(args[1], System.Globalization.CultureInfo.InvariantCulture) : 30);
    return 0;
}
if (args[0] == "spawner")
{
    var level = args.Length > 1 ? int.Parse(args[1], System.Globalization.CultureInfo.InvariantCulture) : 15;
    var minutes = args.Length > 2 ? int.Parse(args[2], System.Globalization.CultureInfo.InvariantCulture) : 10;
    return SpawnerRun.Run(level, minutes);
}
if (args[0] == "version-soak")
{
    var rest = args[1..].Where(a => a != "--realtime").ToArray();
    var minutes = rest.Length > 0 ? int.Parse(rest[0], System.Globalization.CultureInfo.InvariantCulture) : 60;
    var server = rest.Length > 1 ? rest[1] : "healthy";
    var latency = rest.Length > 2 ? double.Parse(rest[2], System.Globalization.CultureInfo.InvariantCulture) : 20;
    return VersionSoak.Run(minutes, server, latency, 1f / 60f, realTime: args.Contains("--realtime"));
}
Console.Error.WriteLine("usage: side-by-side [--runs N] [--published] | play [level] | route [level] [runs] | fingerprint [levels] [--save FILE] [--against FILE] | home [seconds] | spawner [level] [minutes] | carousel [frames] | version-soak [minutes] [healthy|failing|shipped] [latency ms] [--realtime] | throughput [objects] [simulated seconds] | bdn [BenchmarkDotNet arguments]");
return 2;

static void Throughput(int objects, double simulatedSeconds)
{
    const float frame = 1f / 60f;
    using var app = BusyScene.Boot(objects);
    for (var i = 0; i < 600; i++) app.Frame(frame);   // warm up the JIT and the lists
    var frames = (long)(simulatedSeconds / frame);
    var gcBefore = GC.CollectionCount(0);
    var allocatedBefore = GC.GetAllocatedBytesForCurrentThread();
    var sw = Stopwatch.StartNew();
    for (long i = 0; i < frames; i++) app.Frame(frame);
    sw.Stop();
    var allocated = GC.GetAllocatedBytesForCurrentThread() - allocatedBefore;
    Console.WriteLine($"objects: {objects}, frames: {frames} of 1/60 s ({simulatedSeconds:0} s simulated)");
    Console.WriteLine($"wall time: {sw.Elapsed.TotalSeconds:0.000} s, {sw.Elapsed.TotalMicroseconds / frames:0.0} us per frame");
    Console.WriteLine($"simulated seconds per wall-clock second: {simulatedSeconds / sw.Elapsed.TotalSeconds:0}");
    Console.WriteLine($"allocated in steady state: {allocated / (double)frames:0.0} bytes per frame; gen-0 collections: {GC.CollectionCount(0) - gcBefore}");
}
