/*
 * Runs one of three modes chosen by the first argument and returns the exit code, 2 for an unknown
 * mode. Both playing modes load a level, turn its holds into one side per frame with Sides, and
 * feed those to BareLevel.Frame at a constant 1/60 second, so the simulation does not depend on
 * real time. Headless times the physics alone and stops at the finish; Window also draws the
 * sprites and measures CPU and wall time. Each ends with a single result line of key=value pairs.
 */
using System.Diagnostics;
using System.Globalization;
using System.Numerics;
using BenchSupport;
using Quillo.Bare;
using Raylib_cs;

// The bare side of the side-by-side bench: Raylib-cs and Aether.Physics2D and nothing else.
//   Quillo.Bare hello                      open a window, draw one frame, close (start-up and memory)
//   Quillo.Bare headless LEVEL-FILE        play the exported level's route without a window
//   Quillo.Bare window LEVEL-FILE FRAMES   play it in a 540x960 window and draw every sprite
// A level file is written by `Quillo.Bench export LEVEL FILE` from the game's own level.
const float FrameTime = 1f / 60f;

switch (args.Length > 0 ? args[0] : "")
{
    case "hello":
        Raylib.SetTraceLogLevel(TraceLogLevel.Error);
        Raylib.SetConfigFlags(ConfigFlags.ResizableWindow | ConfigFlags.VSyncHint);
        Raylib.InitWindow(540, 960, "bare");
        Raylib.SetTargetFPS(60);
        Raylib.BeginDrawing();
        Raylib.ClearBackground(Color.SkyBlue);
        Raylib.DrawText("hello", 200, 400, 40, Color.White);
        Raylib.EndDrawing();
        Raylib.CloseWindow();
        return 0;
    case "headless":
        return Headless(args[1]);
    case "window":
        return Window(args[1], int.Parse(args[2], CultureInfo.InvariantCulture));
    default:
        Console.Error.WriteLine("usage: hello | headless LEVEL-FILE | window LEVEL-FILE FRAMES");
        return 2;
}

// Each hold becomes a run of equal entries, rounded to whole frames: 0.5 seconds gives 30. A hold
// shorter than half a frame gives none.
static int[] Sides(BareLevel level)
{
    var sides = new List<int>();
    foreach (var (side, seconds) in level.Holds)
        for (var i = 0; i < (int)MathF.Round(seconds / FrameTime); i++) sides.Add(side);
    return sides.ToArray();
}

static int Headless(string file)
{
    var level = BareLevel.Load(file);
    var sides = Sides(level);
    // One longer than the route, because entry 0 is the time before the first frame. It is
    // allocated before the counters start, so it is not part of what they measure.
    var stamps = new long[sides.Length + 1];
    var counters = RunCounters.Start();
    var sw = Stopwatch.StartNew();
    stamps[0] = Stopwatch.GetTimestamp();
    var frames = 0;
    foreach (var side in sides)
    {
        level.Frame(FrameTime, side);
        frames++;
        stamps[frames] = Stopwatch.GetTimestamp();
        if (level.Finished) break;
    }
    sw.Stop();
    var during = RunCounters.Since(counters) + " " + RunCounters.Spread(stamps, frames);
    var us = sw.Elapsed.TotalMicroseconds / frames;
    // sim_per_wall is how many times faster than real time the route ran: at 100 µs per frame,
    // 16667 / 100 gives 167.
    Console.WriteLine(string.Create(CultureInfo.InvariantCulture, $"result frames={frames} us_per_frame={us:0.00} sim_per_wall={1e6 / 60 / us:0} bodies={level.World.BodyList.Count} finished={level.Finished} {during}"));
    return 0;
}

static int Window(string file, int maxFrames)
{
    var level = BareLevel.Load(file);
    var sides = Sides(level);
    Raylib.SetTraceLogLevel(TraceLogLevel.Error);
    Raylib.SetConfigFlags(ConfigFlags.ResizableWindow | ConfigFlags.VSyncHint);
    Raylib.InitWindow(540, 960, "bare");
    Raylib.SetTargetFPS(60);
    // Keyed by path, so sprites with the same file share one texture. Loading needs the graphics
    // context that InitWindow creates.
    var textures = new Dictionary<string, Texture2D>();
    Texture2D TextureOf(string path)
    {
        if (textures.TryGetValue(path, out var t)) return t;
        t = Raylib.LoadTexture(path);
        Raylib.SetTextureFilter(t, TextureFilter.Bilinear);
        return textures[path] = t;
    }
    // Loading up front, dropped iron's picture included, keeps file reads out of the measured
    // frames.
    foreach (var s in level.Sprites) TextureOf(s.File);
    TextureOf(level.DroppedLook.File);
    var background = new Color((byte)(level.Background.R * 255), (byte)(level.Background.G * 255), (byte)(level.Background.B * 255), (byte)255);

    const int Warmup = 30;
    var frames = Math.Min(maxFrames, sides.Length);
    var process = Process.GetCurrentProcess();
    TimeSpan cpuStart = default;
    var wall = new Stopwatch();
    for (var f = 0; f < frames && !Raylib.WindowShouldClose(); f++)
    {
        // The first 30 frames are played but not measured; a full run of 300 leaves 270 in the
        // averages.
        if (f == Warmup)
        {
            // Process caches its figures, so it must be refreshed before each reading.
            process.Refresh();
            cpuStart = process.TotalProcessorTime;
            wall.Start();
        }
        level.Frame(FrameTime, sides[f]);
        var w = Raylib.GetScreenWidth();
        var h = Raylib.GetScreenHeight();
        // Pixels per world unit, with OrthographicSize as half the visible height: 960 pixels and
        // a size of 5 give 96.
        var ppu = h / (2f * level.OrthographicSize);
        var eye = level.Camera.Position;
        Raylib.BeginDrawing();
        Raylib.ClearBackground(background);
        foreach (var s in level.Sprites)
        {
            var tex = TextureOf(s.File);
            float x = s.X, y = s.Y, angle = s.Angle;
            if (s.Body is { } body)
            {
                // Turns the sprite's offset by the body's rotation, so an off-centre sprite
                // circles with its body. Body rotation is in radians, sprite angles in degrees.
                var (sin, cos) = MathF.SinCos(body.Rotation);
                x = body.Position.X + s.X * cos - s.Y * sin;
                y = body.Position.Y + s.X * sin + s.Y * cos;
                angle += body.Rotation * 180f / MathF.PI;
            }
            var sw = MathF.Abs(s.Width) * ppu;
            var sh = MathF.Abs(s.Height) * ppu;
            // A negative size mirrors the picture through the source rectangle, while the
            // destination uses the absolute size.
            var src = new Rectangle(0, 0, s.Width < 0 ? -tex.Width : tex.Width, s.Height < 0 ? -tex.Height : tex.Height);
            // World y points up and screen y down, hence the subtraction here and the negated
            // angle below. The rectangle is placed by its centre, matching the half-size origin.
            var dst = new Rectangle(w * 0.5f + (x - eye.X) * ppu, h * 0.5f - (y - eye.Y) * ppu, sw, sh);
            Raylib.DrawTexturePro(tex, src, dst, new Vector2(sw * 0.5f, sh * 0.5f), -angle, new Color(s.R, s.G, s.B, s.A));
        }
        Raylib.EndDrawing();
    }
    wall.Stop();
    process.Refresh();
    var cpu = process.TotalProcessorTime - cpuStart;
    var measured = frames - Warmup;
    // Textures belong to the graphics context, so they go before the window closes.
    foreach (var t in textures.Values) Raylib.UnloadTexture(t);
    Raylib.CloseWindow();
    Console.WriteLine(string.Create(CultureInfo.InvariantCulture, $"result frames={measured} cpu_ms_per_frame={cpu.TotalMilliseconds / measured:0.00} wall_ms_per_frame={wall.Elapsed.TotalMilliseconds / measured:0.00}"));
    return 0;
}
