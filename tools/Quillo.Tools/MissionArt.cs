using static Quillo.Tools.Paint;

namespace Quillo.Tools;

/// <summary>The mission goal icons of the HUD and the briefing: the world pieces in full colour,
/// lifted off the panel by a soft shadow. The game shows them at their own pixel size, which is
/// chosen so each sits inside the HUD's 120-unit pill with room to spare.</summary>
internal static class MissionArt
{
    public static void WriteAll(string assets)
    {
        var dir = Path.Combine(assets, "MissionAssest");
        Png.WriteSprite(Path.Combine(dir, "Diamond3x.png"), Icon(88, 88, 80, 80, 1.02f, Props.GemShape, Props.Gem));
        Png.WriteSprite(Path.Combine(dir, "MisiPlatform.png"), Icon(112, 48, 200, 50, 0.53f, Props.PlankShape, Props.Plank));
        Png.WriteSprite(Path.Combine(dir, "CircleBaring.png"), Icon(88, 88, 100, 100, 0.76f, Props.RingShape, (c, f) => Props.Ring(c, f, Rgba.Hex("#FFC43D"))));
        Png.WriteSprite(Path.Combine(dir, "CrossObject.png"), Icon(88, 88, 100, 100, 0.76f, Props.CrossShape, Props.Cross));
        Png.WriteSprite(Path.Combine(dir, "Hexagon.png"), Icon(88, 88, 100, 100, 0.76f, Props.HexagonShape, (c, f) => Props.Hexagon(c, f, Rgba.Hex("#1FC8C8"))));
    }

    /// <summary>A piece drawn in a design of <paramref name="dw"/> × <paramref name="dh"/> units, scaled and centred
    /// a little above the middle to leave room for its shadow.</summary>
    private static Canvas Icon(int w, int h, float dw, float dh, float scale, Func<Frame, Sdf> shape, Action<Canvas, Frame> paint)
    {
        var c = new Canvas(w, h);
        var f = new Frame(w / 2f - dw * scale / 2, h / 2f - dh * scale / 2 - 2.5f, scale);
        Shadow(c, shape(f), 0, 4, 6, 0.22f);
        paint(c, f);
        return c;
    }
}
