/*
 * Taps the rate button in a headless game process and checks that the store link is logged and no
 * browser launch is attempted. An in-process game first supplies the button's screen position,
 * which goes into a touch script that the real process then plays.
 */
using Pebble;

namespace Quillo.Tests.launcher;

/// <summary>A headless run (a server, a test) never starts the machine's browser; it says what it would open.</summary>
[Collection("App")]
public sealed class HeadlessLinkTests
{
    private const string Rate = "Canvas/RatePanel/Card/Rate";

    /// <summary>Where a player taps the rate prompt's rate button on a 1080×1920 screen.</summary>
    private static (int X, int Y) RateButton()
    {
        using var game = new GameFixture();
        game.Store.SetInt("TotalUnlockLevel", 2);
        game.Start("PlayScene");
        var button = game.Object(Rate);
        // Taken from the live layout, so the tap follows the button if the template moves it.
        var centre = UiLayout.CanvasOf(button)!.CanvasToScreen(UiLayout.SpaceOf(button).Rect.Center);
        return ((int)centre.X, (int)centre.Y);
    }

    [Fact]
    public void The_rate_button_of_a_headless_run_logs_the_store_page_instead_of_opening_a_browser()
    {
        var (x, y) = RateButton();
        var profile = GameProcess.NewProfile();
        var script = Path.Combine(profile, "rate.script");
        // The press at 20 and the release at 22 both fall well inside the 40 frames of the run.
        File.WriteAllLines(script, [$"20 touch-down {x} {y}", "22 touch-up"]);

        var r = GameProcess.Run("--headless", "--data-dir", profile, "--scene", "PlayScene", "--frames", "40", "--script", script,
            "--pref", "TotalUnlockLevel=2", "--pref", "SelectLevel=2", "--pref", "Level=2");

        Assert.Equal(0, r.ExitCode);
        var storePage = GameSettings.Load(GameFixture.Assets).android_rate_URL;
        // AbsoluteUri is the normalised form of the address, which may differ from the text in the
        // settings.
        Assert.Contains($"A headless run opens no browser; the link would open {new Uri(storePage).AbsoluteUri}", r.OutputLines);
        Assert.DoesNotContain(r.OutputLines, l => l.StartsWith("Could not open", StringComparison.Ordinal));
    }
}
