namespace Quillo.Tools;

/// <summary>Art of the small demo scene: a glossy ball, a rounded panel and a button face.</summary>
internal static class DemoArt
{
    public static void WriteAll(string assets)
    {
        var dir = Path.Combine(assets, "Demo");
        Png.Write(Path.Combine(dir, "ball.png"), Ball(256, Rgba.Hex("#FF7A45"), Rgba.Hex("#C2331B")));
        Png.Write(Path.Combine(dir, "panel.png"), Rounded(640, 400, 48, Rgba.Hex("#FFFFFF").WithAlpha(0.92f), Rgba.Hex("#E7ECF7")));
        Png.Write(Path.Combine(dir, "platform.png"), Rounded(512, 64, 32, Rgba.Hex("#5B6B8C"), Rgba.Hex("#3B4763")));
        // White to grey, so each button tints it with its own colour.
        Png.Write(Path.Combine(dir, "button.png"), Rounded(480, 140, 70, Rgba.Hex("#FFFFFF"), Rgba.Hex("#C9CED8")));
    }

    /// <summary>A ball lit from the top left, with a rim shadow and a highlight.</summary>
    public static Canvas Ball(int size, Rgba light, Rgba dark)
    {
        var c = new Canvas(size, size);
        var r = size * 0.47f;
        var mid = size / 2f;
        c.Fill((x, y) => Canvas.Circle(x, y, mid, mid, r), (x, y) =>
        {
            var dx = (x - (mid - r * 0.35f)) / (r * 1.6f);
            var dy = (y - (mid - r * 0.35f)) / (r * 1.6f);
            return light.Mix(dark, Math.Clamp(MathF.Sqrt(dx * dx + dy * dy), 0, 1));
        });
        c.Fill((x, y) => Canvas.Circle(x, y, mid - r * 0.38f, mid - r * 0.42f, r * 0.22f), (_, _) => new Rgba(1, 1, 1, 0.55f));
        return c;
    }

    /// <summary>A rounded rectangle with a vertical gradient.</summary>
    public static Canvas Rounded(int w, int h, float radius, Rgba top, Rgba bottom)
    {
        var c = new Canvas(w, h);
        c.Fill((x, y) => Canvas.RoundedBox(x, y, w / 2f, h / 2f, w / 2f - 2, h / 2f - 2, radius), (_, y) => top.Mix(bottom, y / h));
        return c;
    }
}
