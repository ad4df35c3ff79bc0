using static Quillo.Tools.Paint;

namespace Quillo.Tools;

/// <summary>
/// The ball shop's pieces: the shade laid over a locked ball and the pagination dot. Their
/// translucency is in the pixels, so the carousel's fade (which sets the alpha of every graphic of a
/// ball) keeps a locked ball's shade as see-through at the centre as it was drawn.
/// </summary>
internal static class ShopArt
{
    public static void WriteAll(string dir)
    {
        Png.WriteSprite(Path.Combine(dir, "lock_shade.png"), LockShade());
        Png.WriteSprite(Path.Combine(dir, "dot.png"), Dot());
    }

    /// <summary>A navy disc over the ball, dark enough for the white lock to read, light enough to show the ball's pattern; a faint white rim like the steering buttons'.</summary>
    private static Canvas LockShade()
    {
        var c = new Canvas(180, 180);
        Sdf disc = (x, y) => Canvas.Circle(x, y, 90, 90, 87);
        c.Fill(disc, Navy.WithAlpha(0.55f));
        c.Fill((x, y) => MathF.Abs(disc(x, y) + 2f) - 2f, White.WithAlpha(0.35f));
        return c;
    }

    /// <summary>A small white disc in a larger square, so the dot is a fair target for a finger; the scene tints it.</summary>
    private static Canvas Dot()
    {
        var c = new Canvas(48, 48);
        c.Fill((x, y) => Canvas.Circle(x, y, 24, 24, 13), White);
        return c;
    }
}
