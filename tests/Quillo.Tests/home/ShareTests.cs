/*
 * Follows a share from the button to its results: a screenshot written to the fixture's cache
 * folder, then a ShareCard in the scene whose request carries the file, subject and text. The
 * tests tap through HomeFixture or call ShareOnSocialMedia.instance directly, which needs the home
 * screen open first. They check the file's bytes, the card's texts, the clipboard and the log. The
 * last test makes the write fail and expects no card.
 */
using System.Buffers.Binary;
using Pebble;

namespace Quillo.Tests.home;

/// <summary>The share button: the screenshot file, the subject and text, and the share card with its buttons.</summary>
[Collection("App")]
public sealed class ShareTests : IDisposable
{
    private readonly HomeFixture _f = new();

    public void Dispose() => _f.Dispose();

    /// <summary>
    /// The name is fixed, so a second share writes to the same path as the first.
    /// </summary>
    private string Shot => Path.Combine(_f.Game.Cache, "sharedimg.png");

    /// <summary>
    /// Null when no card is open. It yields a single card even if several are, so tests that care
    /// about the number walk the scene roots instead.
    /// </summary>
    private ShareCard? Card => _f.App.FindObjectOfType<ShareCard>();

    /// <summary>
    /// The links come from the settings while the wording is spelled out, so a new link passes but
    /// a changed word or line break fails.
    /// </summary>
    [Fact]
    public void The_invitation_is_exactly_the_games_text_with_both_store_links()
    {
        _f.Open();
        var s = _f.Game.Settings;
        Assert.Equal("It's an amazing Game. \nLet's play and enjoy \nDownload it now\n\nAndroid :\n" + s.android_rate_URL + "\n\nIPhone :\n" + s.iOS_rate_URL,
            ShareOnSocialMedia.Message);
        Assert.StartsWith("It's an amazing Game. \n", ShareOnSocialMedia.Message, StringComparison.Ordinal);
        Assert.EndsWith("\n" + s.iOS_rate_URL, ShareOnSocialMedia.Message, StringComparison.Ordinal);
    }

    [Fact]
    public void The_share_button_writes_the_screen_as_an_rgb_png_and_opens_the_card_with_the_picture_subject_and_text()
    {
        _f.Returning();
        _f.Open();
        var from = _f.App.Log.Lines.Count;
        var clicks = _f.Clicks;

        _f.Tap("Canvas/BottomPanel/ShareBtn");

        Assert.Equal(clicks + 1, _f.Clicks);
        Assert.Contains("take screenshot and send message", _f.LogSince(from));
        // A PNG starts with an 8-byte signature and a 4-byte chunk length, so the first chunk's
        // type is at 12, its big-endian width at 16 and height at 20. Bytes 24 and 25 are the bit
        // depth, 8, and the colour type, where 2 means RGB without alpha.
        var png = File.ReadAllBytes(Shot);
        Assert.Equal(("IHDR", 1080, 1920, 8, 2),
            (System.Text.Encoding.ASCII.GetString(png, 12, 4), BinaryPrimitives.ReadInt32BigEndian(png.AsSpan(16)), BinaryPrimitives.ReadInt32BigEndian(png.AsSpan(20)), (int)png[24], (int)png[25]));
        var card = Card ?? throw new Xunit.Sdk.XunitException("no share card");
        Assert.Equal([Shot], card.Request!.Files);
        Assert.Equal(("Quillo", ShareOnSocialMedia.Message), (card.Request.Subject, card.Request.Text));
        Assert.Equal(("Quillo", ShareOnSocialMedia.Message), (_f.Game.TextOf("ShareCard/Card/Subject"), _f.Game.TextOf("ShareCard/Card/Text")));
        Assert.Equal(Shot, _f.Object("ShareCard/Card/Picture/Shot").GetComponent<Image>()!.Sprite!.FilePath);
        Assert.Equal(_f.Game.Settings.android_rate_URL, ShareOnSocialMedia.instance!.ShareUrl);
    }

    [Fact]
    public void The_cards_buttons_copy_the_text_name_the_pictures_folder_and_close_the_card()
    {
        _f.Returning();
        _f.Open();
        _f.Tap("Canvas/BottomPanel/ShareBtn");
        // Taken once the card is open, so the share button's own click is left out and the final
        // count must be unchanged.
        var clicks = _f.Clicks;

        _f.Tap("ShareCard/Card/Copy");
        Assert.Equal(ShareOnSocialMedia.Message, Quillo.Platform.Clipboard.GetText());
        Assert.Equal("Text copied", _f.Game.TextOf("ShareCard/Card/Status"));

        var from = _f.App.Log.Lines.Count;
        _f.Tap("ShareCard/Card/Folder");
        Assert.Equal([$"Would open the folder {Path.GetFullPath(_f.Game.Cache)}"], _f.LogSince(from));
        Assert.Equal("Folder opened", _f.Game.TextOf("ShareCard/Card/Status"));

        // The card covers the home screen: a finger on the share button beneath it reaches nothing.
        var under = _f.Object("Canvas/BottomPanel/ShareBtn");
        // The button's centre is converted to screen pixels and touched through the host, so the
        // card gets its chance to catch the finger.
        var centre = UiLayout.CanvasOf(under)!.CanvasToScreen(UiLayout.SpaceOf(under).Rect.Center);
        _f.Host.TouchDown(centre.X, centre.Y);
        _f.Step();
        _f.Host.TouchUp();
        _f.Step();
        // A touch that got through would have opened a second card.
        Assert.Equal(1, _f.App.Scene.Roots.Count(r => r.GetComponent<ShareCard>() is not null));
        _f.Tap("ShareCard/Card/Close");
        Assert.Null(Card);
        Assert.Equal(clicks, _f.Clicks);   // the sheet is the system's, not the game's: no game sounds
    }

    [Fact]
    public void Two_shares_in_one_frame_capture_that_frame_twice_and_open_two_cards()
    {
        _f.Returning();
        _f.Open();
        var from = _f.App.Log.Lines.Count;

        // Both calls come before the step, so they fall in the same frame, and that one step must
        // finish both shares.
        ShareOnSocialMedia.instance!.OnShareButtonClick();
        ShareOnSocialMedia.instance.OnShareButtonClick();
        _f.Step();

        Assert.Equal(2, _f.LogSince(from).Count(l => l == "take screenshot and send message"));
        var cards = new List<ShareCard>();
        foreach (var root in _f.App.Scene.Roots) root.GetComponentsInChildren(cards);
        Assert.Equal(2, cards.Count);
        Assert.True(File.Exists(Shot));
    }

    [Fact]
    public void A_screenshot_that_cannot_be_written_shares_nothing_and_says_why_in_one_line()
    {
        // A cache path below an ordinary file cannot be created, which makes the write fail
        // without touching permissions. The random name keeps runs from colliding.
        var blocker = Path.Combine(Path.GetTempPath(), "quillo-tests", Guid.NewGuid().ToString("N"));
        Directory.CreateDirectory(Path.GetDirectoryName(blocker)!);
        File.WriteAllText(blocker, "a file where the cache folder should be");
        try
        {
            // Disposed at the end of the try block, before the blocking file is deleted.
            using var f = new HomeFixture(cache: Path.Combine(blocker, "cache"));
            f.Returning();
            f.Open();
            f.Step();
            var from = f.App.Log.Lines.Count;

            f.Tap("Canvas/BottomPanel/ShareBtn");
            f.Step();

            var lines = f.LogSince(from);
            Assert.Equal("take screenshot and send message", lines[0]);
            Assert.Single(lines, l => l.StartsWith("The screenshot could not be written", StringComparison.Ordinal));
            // Exactly two lines: the usual announcement and the one reason. More would mean the
            // failure was reported twice or followed by other output.
            Assert.Equal(2, lines.Length);
            Assert.Null(f.App.FindObjectOfType<ShareCard>());
            Assert.Empty(f.Failures);
        }
        finally { File.Delete(blocker); }
    }
}
