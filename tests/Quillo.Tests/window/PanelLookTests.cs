/*
 * Measures panels and texts in a game window opened by each test. The ribbon test shows a panel,
 * waits for its intros and takes a screenshot; Band turns the ribbon sprite's opaque rows into
 * screen rows, Ink finds the white rows of the picture between them, and the two middles are
 * compared. The wrapping test compares no picture: it gathers texts with the font size and width
 * they are shown at, has TextLayout.Wrap break them with the window's glyph metrics, and inspects
 * neighbouring lines.
 */
using Pebble;
using Raylib_cs;

namespace Quillo.Tests.window;

/// <summary>
/// How the panels look in the window: their titles sit centred on their ribbons' bands, and no text
/// ends a wrapped paragraph on a lone word, measured with the window's own font.
/// </summary>
[Collection("App")]
public sealed class PanelLookTests
{
    public static TheoryData<string, string, string> Ribbons => new()
    {
        // the panel shown, its ribbon, the title on it
        { "Canvas/MissionPanel", "Canvas/MissionPanel/Close/Ribbon", "Canvas/MissionPanel/Title" },
        { "Canvas/VictoryPanel", "Canvas/VictoryPanel/Card/Ribbon", "Canvas/VictoryPanel/Card/Ribbon/Caption" },
        { "Canvas/DefeatPanel", "Canvas/DefeatPanel/Card/Ribbon", "Canvas/DefeatPanel/Card/Ribbon/Caption" },
        { "Canvas/RatePanel", "Canvas/RatePanel/Card/Ribbon", "Canvas/RatePanel/Card/Ribbon/Caption" },
    };

    [Theory]
    [MemberData(nameof(Ribbons))]
    public void A_title_sits_in_the_middle_of_its_ribbons_band(string panel, string ribbon, string title)
    {
        using var game = new GameWindow();
        game.StartLevel(7);
        game.Object(panel).SetActive(true);
        // A panel with an intro grows its card in, ribbon and title with it: measure once it has settled.
        var intros = new List<PanelIntro>();
        // A panel without a PanelIntro leaves the list empty, and TrueForAll is true on an empty
        // list, so the wait below ends without a special case.
        game.Object(panel).GetComponentsInChildren(intros);
        Assert.True(game.StepUntil(() => intros.TrueForAll(i => i.Done), 90), $"{panel}: its intro did not end in 90 frames");
        game.Step();
        // The picture is named after the last part of the path: Canvas/RatePanel gives
        // ribbon-RatePanel.
        var shot = game.Screenshot("ribbon-" + panel.Split('/')[^1]);

        var (bandTop, bandBottom) = Band(game.OnScreen(ribbon));
        var (inkTop, inkBottom) = Ink(shot, game.OnScreen(ribbon), bandTop, bandBottom);
        var band = (bandTop + bandBottom) / 2f;
        var ink = (inkTop + inkBottom) / 2f;
        // Ink's bottom is the last white row itself, while Band's is the edge below the last
        // opaque row, so the two middles can differ by half a pixel even for centred text. The 2
        // px tolerance takes that in along with rounding.
        Assert.True(Math.Abs(ink - band) <= 2f, $"{title}: the text's middle is at {ink:0.#} px, the band's at {band:0.#} px (band {bandTop:0.#}-{bandBottom:0.#}, text {inkTop}-{inkBottom})");
    }

    /// <summary>The ribbon band's top and bottom on screen, read from the ribbon sprite's middle column.</summary>
    private static (float Top, float Bottom) Band((float X, float Y, float Width, float Height) rect)
    {
        var image = Raylib.LoadImage(Path.Combine(GameFixture.Assets, "UI", "ribbon.png"));
        try
        {
            int top = -1, bottom = -1;
            for (var y = 0; y < image.Height; y++)
            {
                // Rows with alpha under 200 don't count, so faint edges can't widen the band. The
                // first row that passes sets the top and the last one the bottom, whatever lies
                // between.
                if (Raylib.GetImageColor(image, image.Width / 2, y).A < 200) continue;
                if (top < 0) top = y;
                bottom = y;
            }
            // Image rows scale to the height the ribbon is drawn at. With a 100-row image drawn 50
            // px high at Y 200, opaque rows 10 to 79 give 205 to 240; the + 1 takes in the whole
            // of the last row.
            var scale = rect.Height / image.Height;
            return (rect.Y + top * scale, rect.Y + (bottom + 1) * scale);
        }
        finally { Raylib.UnloadImage(image); }
    }

    /// <summary>The rows of white text inside the band, across the band's middle half.</summary>
    private static (int Top, int Bottom) Ink(string shot, (float X, float Y, float Width, float Height) rect, float bandTop, float bandBottom)
    {
        var picture = Screenshots.Read(shot);
        int top = -1, bottom = -1;
        // Staying between the band's edges and in the middle half of the width keeps white pixels
        // elsewhere on the panel out of the measurement.
        for (var y = (int)bandTop; y <= (int)bandBottom; y++)
            for (var x = (int)(rect.X + rect.Width * 0.25f); x < (int)(rect.X + rect.Width * 0.75f); x++)
            {
                var c = picture.Rgb[y * picture.Width + x];
                // A pixel counts as text only when red, green and blue are all at least 235. One
                // such pixel is enough for its row, hence the break.
                if ((c >> 16 & 255) < 235 || (c >> 8 & 255) < 235 || (c & 255) < 235) continue;
                if (top < 0) top = y;
                bottom = y;
                break;
            }
        Assert.True(top >= 0, "no white text on the ribbon's band");
        return (top, bottom);
    }

    [Fact]
    public void No_text_the_game_shows_wraps_a_lone_word_onto_its_last_line()
    {
        using var game = new GameWindow();
        var metrics = game.Host.Renderer.GlyphMetrics;
        var texts = new List<(string Where, string Text, float Size, float Width)>();
        foreach (var scene in game.App.BuildScenes)
        {
            game.App.LoadSceneNow(scene);
            // The width is read while this scene is loaded, because it comes from the label's
            // laid-out rectangle and not from the text.
            foreach (var label in Labels(game.App))
                if (label.WordWrap) texts.Add((label.GameObject.Path, label.Text, label.FontSize, UiLayout.SpaceOf(label.GameObject).Rect.Width));
        }
        game.StartLevel(1);
        // What the game writes into labels: every level's mission, and each reason for a loss.
        var briefing = game.Object("Canvas/MissionPanel/Text").GetComponent<Label>()!;
        var width = UiLayout.SpaceOf(briefing.GameObject).Rect.Width;
        var levels = game.App.Resources.Load<GameObject>("Prefab/Levels/Levels")!;
        // Missions are read straight from the prefab, so no level has to be played. They are
        // measured at the size and width of the briefing label, and children without a Mission are
        // skipped.
        foreach (var level in levels.Transform.Children)
            if (level.GameObject.GetComponent<Mission>() is { } mission) texts.Add((level.GameObject.Name, mission.defination, briefing.FontSize, width));
        var defeat = game.Object("Canvas/DefeatPanel").GetComponent<LevelResult>()!;
        var reason = defeat.message!;
        var reasonWidth = UiLayout.SpaceOf(reason.GameObject).Rect.Width;
        // missedMessage is a format string, so it is filled with a sample list of missed items
        // before it is measured.
        foreach (var text in new[] { defeat.hazardMessage, defeat.cameraMessage, defeat.missedFallback, string.Format(System.Globalization.CultureInfo.InvariantCulture, defeat.missedMessage, "2/3 diamonds and 0/1 rings") })
            texts.Add(("the defeat message", text, reason.FontSize, reasonWidth));

        var lines = new List<TextLine>();
        var lonely = new List<string>();
        foreach (var (where, text, size, w) in texts)
        {
            if (string.IsNullOrWhiteSpace(text) || w <= 0f) continue;
            TextLayout.Wrap(text, size, w, wrap: true, metrics, lines);
            // Starts at the second line, since a text that fits on one line has no line above to
            // compare with.
            for (var i = 1; i < lines.Count; i++)
            {
                var last = Line(text, lines[i]);
                var above = Line(text, lines[i - 1]);
                // A paragraph ends at the text's last line or where a newline follows, after any
                // spaces.
                var endsParagraph = i == lines.Count - 1 || text.AsSpan(lines[i].Start + lines[i].Length).TrimStart(' ').StartsWith("\n");
                // False when a newline ends the line above: a word put on its own line on purpose
                // is no wrap. "Well done\nplayer" passes, while "Well done" / "player" broken at a
                // space is reported.
                var continues = !text.AsSpan(lines[i - 1].Start + lines[i - 1].Length).TrimStart(' ').StartsWith("\n");
                // The line above must hold a space too, or it would have no second word to share
                // with the last line.
                if (endsParagraph && continues && last.Length > 0 && !last.Contains(' ') && above.Contains(' '))
                    lonely.Add($"{where}: '{above}' / '{last}'");
            }
        }
        // Keeps the test from passing because the gathering above found next to nothing.
        Assert.True(texts.Count > 40, $"only {texts.Count} texts were looked at");
        Assert.True(lonely.Count == 0, "a lone word on the last line of: " + string.Join("; ", lonely));
    }

    private static string Line(string text, TextLine line) => text.Substring(line.Start, line.Length);

    /// <summary>
    /// Inactive objects are included, so that texts on panels that start closed are checked as
    /// well.
    /// </summary>
    private static IEnumerable<Label> Labels(App app)
    {
        var found = new List<Label>();
        foreach (var root in app.Scene.Roots) root.GetComponentsInChildren(found, includeInactive: true);
        return found;
    }
}
