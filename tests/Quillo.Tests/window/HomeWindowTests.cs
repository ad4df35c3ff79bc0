/*
 * Plays the home screen in a real window through taps on object paths, and judges it by labels,
 * component state, stored values and screenshots. Each test makes its own profile folder, and a
 * WindowGame opened on that folder keeps its settings there, which is how one test carries state
 * across a restart. The share test reads the written picture back from the same folder and
 * compares it with the window's frame. The tests share the "App" collection, so they do not run at
 * the same time as the other test classes in it.
 */
using System.Buffers.Binary;
using Quillo.Tests.launcher;
using Quillo.Tests.levels;
using Raylib_cs;
using TestSupport;

namespace Quillo.Tests.window;

/// <summary>The home screen in a real window: the loop through a level and back, the settings across a restart, the share.</summary>
[Collection("App")]
public sealed class HomeWindowTests
{
    [Fact]
    public void A_new_player_goes_from_the_splash_to_the_home_screen_wins_two_levels_and_sees_the_grid_and_both_labels_follow()
    {
        Display.Require();
        var profile = GameProcess.NewProfile();
        using var g = new WindowGame(profile);

        // A new profile makes the splash restart once before its three-second bar runs, so the
        // limit of 600 frames leaves ample room.
        Assert.True(g.StepUntil(() => g.App.Scene.Name == "HomeScene", 600), "the splash did not open the home screen");
        g.Step(5);
        g.Screenshot(Screenshots.Named("home-first.png"));
        Assert.Equal(("50", "1"), (g.TextOf("Canvas/Diamond/Count"), g.TextOf("Canvas/Mission/Count")));

        // Level 1 from the grid.
        g.Tap("Canvas/BottomPanel/MissionBtn");
        g.Tap("Canvas/MissionPanel/Card/Grid/Level1");
        g.Win(1);
        g.Tap("Canvas/VictoryPanel/Card/Home");
        Assert.True(g.StepUntil(() => g.App.Scene.Name == "HomeScene", 120));
        g.Step(2);
        var wallet = g.Store.GetInt("DiamondScore");
        // A new wallet holds 50, the value checked on the first visit, so anything above it was
        // banked by level 1.
        Assert.True(wallet > 50, $"level 1 banked nothing: the wallet holds {wallet}");
        Assert.Equal((wallet.ToString(System.Globalization.CultureInfo.InvariantCulture), "2"), (g.TextOf("Canvas/Diamond/Count"), g.TextOf("Canvas/Mission/Count")));

        // Level 2 from the start control, which plays the level the win moved on to.
        g.Tap("Canvas/Play");
        g.Win(2);
        g.Tap("Canvas/VictoryPanel/Card/Home");
        Assert.True(g.StepUntil(() => g.App.Scene.Name == "HomeScene", 120));
        g.Step(2);
        // Level 2's mission is about planks; whatever diamonds it banked, the wallet shows.
        Assert.True(g.Store.GetInt("DiamondScore") >= wallet);
        Assert.Equal((g.Store.GetInt("DiamondScore").ToString(System.Globalization.CultureInfo.InvariantCulture), "3"), (g.TextOf("Canvas/Diamond/Count"), g.TextOf("Canvas/Mission/Count")));
        g.Tap("Canvas/BottomPanel/MissionBtn");
        g.Step(2);
        g.Screenshot(Screenshots.Named("home-grid-after-wins.png"));

        // The grid paints the level to play next in red. After two wins that is level 3; level 2
        // stays open for a replay and level 4 is still locked.
        var red = new Pebble.Color(1f, 0f, 0f, 1f);
        Assert.Equal(red, g.Object("Canvas/MissionPanel/Card/Grid/Level3").GetComponent<Pebble.Image>()!.Color);
        Assert.True(g.Object("Canvas/MissionPanel/Card/Grid/Level2").GetComponent<Pebble.Button>()!.Interactable);
        Assert.False(g.Object("Canvas/MissionPanel/Card/Grid/Level4").GetComponent<Pebble.Button>()!.Interactable);
        foreach (var shot in new[] { "home-first.png", "home-grid-after-wins.png" }) Screenshots.AssertLooksDrawn(Screenshots.Named(shot));
        Assert.DoesNotContain(g.Log.Lines, l => l.Contains(" failed: ", StringComparison.Ordinal));
    }

    [Fact]
    public void Settings_switched_off_in_the_window_are_off_again_after_a_restart()
    {
        Display.Require();
        var profile = GameProcess.NewProfile();
        // The first game is disposed before the second opens on the same profile, so the second
        // can only know the settings from what was saved in the folder.
        using (var g = new WindowGame(profile, "HomeScene"))
        {
            g.Step(3);
            g.Tap("Canvas/BottomPanel/SettingsBtn");
            g.Tap("Canvas/SettingPanel/Content/MusicBgBtn");
            g.Tap("Canvas/SettingPanel/Content/VibrateBgBtn");
            g.Step(2);
            g.Screenshot(Screenshots.Named("home-settings.png"));
        }
        using (var g = new WindowGame(profile, "HomeScene"))
        {
            g.Step(3);
            g.Tap("Canvas/BottomPanel/SettingsBtn");
            g.Step(2);
            g.Screenshot(Screenshots.Named("home-settings-after-restart.png"));
            string IconOf(string toggle) => g.Object($"Canvas/SettingPanel/Content/{toggle}/Icon").GetComponent<Pebble.Image>()!.Sprite!.ResourcePath;
            // Sound was not tapped and must still be on, which shows that each switch is stored
            // separately. The camera's audio source is checked as well, because a correct icon
            // alone would not prove that the music is silent.
            Assert.Equal(("UI/icon_sound_on", "UI/icon_music_off", "UI/icon_vibrate_off"), (IconOf("SoundBgBtn"), IconOf("MusicBgBtn"), IconOf("VibrateBgBtn")));
            Assert.True(g.Object("Main Camera").GetComponent<Pebble.AudioSource>()!.Mute);
        }
        Screenshots.AssertLooksDrawn(Screenshots.Named("home-settings.png"));
        Screenshots.AssertLooksDrawn(Screenshots.Named("home-settings-after-restart.png"));
    }

    [Fact]
    public void The_shared_picture_is_the_frame_the_player_saw_as_an_rgb_png_of_the_play_areas_size_and_the_card_shows_it()
    {
        Display.Require();
        var profile = GameProcess.NewProfile();
        using var g = new WindowGame(profile, "HomeScene");
        g.Step(5);

        g.Tap("Canvas/BottomPanel/ShareBtn");
        // The picture was taken at the end of the frame just drawn: the same frame, read back.
        var seen = Screenshots.Named("home-share-frame.png");
        // No frame may be stepped between the tap and this screenshot: the share card would be
        // drawn in the next ones and the two pictures would differ.
        g.Screenshot(seen);
        var shared = Path.Combine(profile, "cache", "sharedimg.png");
        var png = File.ReadAllBytes(shared);
        var area = g.Window.PlayArea;
        // In a PNG, 8 signature bytes and 8 bytes of chunk length and type come before the header
        // data. Width is therefore at byte 16 and height at 20, both big-endian, so 540 is stored
        // as 00 00 02 1C. Byte 24 is the bit depth, 8, and byte 25 the colour type, where 2 means
        // RGB without alpha.
        Assert.Equal((area.Width, area.Height, 8, 2), (BinaryPrimitives.ReadInt32BigEndian(png.AsSpan(16)), BinaryPrimitives.ReadInt32BigEndian(png.AsSpan(20)), (int)png[24], (int)png[25]));
        Screenshots.AssertLooksDrawn(shared);
        AssertSamePicture(seen, shared);

        // The card gets its frames only now, after the comparison above is done.
        g.Step(3);
        g.Screenshot(Screenshots.Named("home-share-card.png"));
        Screenshots.AssertLooksDrawn(Screenshots.Named("home-share-card.png"));
        g.Tap("ShareCard/Card/Copy");
        Assert.Equal(ShareOnSocialMedia.Message, g.Window.ClipboardText);
        g.Tap("ShareCard/Card/Close");
        Assert.Null(g.App.FindObjectOfType<ShareCard>());
    }

    /// <summary>
    /// Compares two picture files by size and then by a grid of sampled pixels. Alpha is left out,
    /// since the shared picture has no alpha channel to compare.
    /// </summary>
    private static void AssertSamePicture(string a, string b)
    {
        var x = Raylib.LoadImage(a);
        var y = Raylib.LoadImage(b);
        try
        {
            // Equal sizes come first because the loop takes its bounds from the first picture and
            // reads both at the same coordinates.
            Assert.Equal((x.Width, x.Height), (y.Width, y.Height));
            // Every seventh pixel in each direction is about one in 49; a picture of 540 by 960
            // gives 78 × 138 = 10,764 samples, enough to notice a shifted or flipped image.
            for (var py = 0; py < x.Height; py += 7)
                for (var px = 0; px < x.Width; px += 7)
                {
                    var c = Raylib.GetImageColor(x, px, py);
                    var d = Raylib.GetImageColor(y, px, py);
                    Assert.True((c.R, c.G, c.B) == (d.R, d.G, d.B), $"pixel ({px}, {py}) is {(c.R, c.G, c.B)} on screen and {(d.R, d.G, d.B)} in the shared picture");
                }
        }
        finally
        {
            // Raylib images live in native memory that the garbage collector does not free, so
            // they are released even when a pixel check throws.
            Raylib.UnloadImage(x);
            Raylib.UnloadImage(y);
        }
    }
}
