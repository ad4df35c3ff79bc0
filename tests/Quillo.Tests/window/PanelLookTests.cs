using Raylib_cs;

namespace Quillo.Tests.window;

/// <summary>How the panels look in the window: their titles sit centred on their ribbons' bands.</summary>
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
        game.Step(90);
        var shot = game.Screenshot("ribbon-" + panel.Split('/')[^1]);

        var (bandTop, bandBottom) = Band(game.OnScreen(ribbon));
        var (inkTop, inkBottom) = Ink(shot, game.OnScreen(ribbon), bandTop, bandBottom);
        var band = (bandTop + bandBottom) / 2f;
        var ink = (inkTop + inkBottom) / 2f;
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
                if (Raylib.GetImageColor(image, image.Width / 2, y).A < 200) continue;
                if (top < 0) top = y;
                bottom = y;
            }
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
        for (var y = (int)bandTop; y <= (int)bandBottom; y++)
        for (var x = (int)(rect.X + rect.Width * 0.25f); x < (int)(rect.X + rect.Width * 0.75f); x++)
        {
            var c = picture.Rgb[y * picture.Width + x];
            if ((c >> 16 & 255) < 235 || (c >> 8 & 255) < 235 || (c & 255) < 235) continue;
            if (top < 0) top = y;
            bottom = y;
            break;
        }
        Assert.True(top >= 0, "no white text on the ribbon's band");
        return (top, bottom);
    }
}
