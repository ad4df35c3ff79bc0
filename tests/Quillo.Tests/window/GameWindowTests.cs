using Quillo.Tests.launcher;
using Raylib_cs;

namespace Quillo.Tests.window;

/// <summary>The game in a real window, driven by an input script, judged by its screenshots.</summary>
public sealed class GameWindowTests
{
    [Fact]
    public void The_demo_scene_opens_in_a_window_and_its_buttons_work_under_a_script()
    {
        Display.Require();
        var profile = GameProcess.NewProfile();
        var shots = Path.Combine(AppContext.BaseDirectory, "screenshots");
        Directory.CreateDirectory(shots);
        var before = Path.Combine(shots, "demo-start.png");
        var after = Path.Combine(shots, "demo-sound-on.png");
        var script = Path.Combine(profile, "demo.script");
        File.WriteAllLines(script, [
            $"20 screenshot {before}",
            "30 click Canvas/Panel/SoundButton",
            "40 click Canvas/Panel/ClickButton",
            $"50 screenshot {after}",
            "60 quit",
        ]);

        var r = GameProcess.Run("--data-dir", profile, "--script", script, "--frames", "600", "--dump-prefs");

        Assert.Equal(0, r.ExitCode);
        Assert.Contains("""{"key":"SFX","type":"string","value":"ON"}""", r.OutputLines);
        foreach (var shot in new[] { before, after })
        {
            var (width, height, colours) = Inspect(shot);
            Assert.True(height > width, $"{shot} is {width}x{height}, not portrait");
            Assert.InRange(width / (float)height, 0.55f, 0.58f);
            Assert.True(colours > 50, $"{shot} has only {colours} colours: the frame looks blank");
        }
        Assert.NotEqual(File.ReadAllBytes(before), File.ReadAllBytes(after));   // the label changed to "ON"
    }

    private static (int Width, int Height, int Colours) Inspect(string png)
    {
        Assert.True(File.Exists(png), $"no screenshot at {png}");
        var image = Raylib.LoadImage(png);
        try
        {
            var seen = new HashSet<uint>();
            for (var y = 0; y < image.Height; y += 3)
            for (var x = 0; x < image.Width; x += 3)
            {
                var c = Raylib.GetImageColor(image, x, y);
                seen.Add((uint)(c.R << 16 | c.G << 8 | c.B));
            }
            return (image.Width, image.Height, seen.Count);
        }
        finally { Raylib.UnloadImage(image); }
    }
}
