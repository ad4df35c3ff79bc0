using Pebble.Desktop;
using Quillo.Tests.launcher;
using TestSupport;

namespace Quillo.Tests.window;

/// <summary>
/// What the window shows is the picture the game draws: a read-back of the window's back buffer,
/// inside the letterbox, equals the saved screenshot pixel for pixel, at any window size and in
/// full-screen.
/// </summary>
public sealed class WindowPictureTests
{
    public static TheoryData<int, int, bool> Windows => new()
    {
        { 540, 960, false },
        { 1280, 720, false },
        { 601, 777, false },
        { 540, 960, true },
    };

    [Theory]
    [MemberData(nameof(Windows))]
    public void The_window_shows_exactly_what_the_screenshot_saves(int width, int height, bool fullscreen)
    {
        Display.Require();
        var profile = GameProcess.NewProfile();
        string Shot(string name) => Path.Combine(profile, name + ".png");
        // The briefing has it all: a translucent overlay, the card's soft shadow, white captions on
        // buttons. Then play, with the HUD's translucent pills over the level.
        var lines = new List<string>
        {
            $"40 screenshot {Shot("briefing")}", $"40 window-shot {Shot("briefing-window")}",
            "50 click Canvas/MissionPanel/Close", "60 touch-down 60 600", "90 touch-up",
            $"100 screenshot {Shot("play")}", $"100 window-shot {Shot("play-window")}", "110 quit",
        };
        if (fullscreen) lines.InsertRange(0, ["10 key-down F11", "11 key-up F11"]);
        var script = Path.Combine(profile, "window.script");
        File.WriteAllLines(script, lines);

        var r = GameProcess.Run("--data-dir", profile, "--seed", $"{GameFixture.Seed}", "--window", $"{width}x{height}", "--scene", "PlayScene",
            "--pref", "SelectLevel=1", "--pref", "Level=1", "--pref", "TotalUnlockLevel=1", "--pref", "isRateUSShow=1", "--script", script, "--frames", "200");

        Assert.Equal(0, r.ExitCode);
        Assert.DoesNotContain(r.OutputLines, l => l.StartsWith("script line", StringComparison.Ordinal));
        foreach (var moment in new[] { "briefing", "play" })
        {
            var window = Screenshots.Read(Shot(moment + "-window"));
            var frame = Screenshots.Read(Shot(moment));
            if (fullscreen) Assert.True(window.Width > width || window.Height > height, $"full-screen, the window is still {window.Width}x{window.Height}");
            else Assert.Equal((width, height), (window.Width, window.Height));
            Assert.True(frame.Opaque, $"the {moment} screenshot has see-through pixels");

            var (ax, ay, aw, ah) = Letterbox.Fit(window.Width, window.Height);
            Assert.Equal((aw, ah), (frame.Width, frame.Height));
            var differ = 0;
            var first = "";
            for (var y = 0; y < ah; y++)
                for (var x = 0; x < aw; x++)
                {
                    var shown = window.Rgb[(ay + y) * window.Width + ax + x];
                    var drawn = frame.Rgb[y * aw + x];
                    if (shown == drawn) continue;
                    if (differ++ == 0) first = $"at ({x}, {y}) the window shows #{shown:X6} where the game drew #{drawn:X6}";
                }
            Assert.True(differ == 0, $"{moment} in a {window.Width}x{window.Height} window: {differ} pixels differ; {first}");
            // The bars around the play area are black.
            if (ax > 0) Assert.Equal(0, window.Rgb[window.Height / 2 * window.Width + ax / 2]);
            if (ay > 0) Assert.Equal(0, window.Rgb[ay / 2 * window.Width + window.Width / 2]);
        }
    }
}
