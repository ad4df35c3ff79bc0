namespace Pebble.Desktop;

/// <summary>The portrait play area inside a window of any size: as large as fits, centred, bars around it.</summary>
public static class Letterbox
{
    /// <summary>Width over height of the play area.</summary>
    public const float Aspect = 9f / 16f;

    /// <summary>The play area in window pixels; never smaller than one pixel each way.</summary>
    public static (int X, int Y, int Width, int Height) Fit(int windowWidth, int windowHeight, float aspect = Aspect)
    {
        windowWidth = Math.Max(1, windowWidth);
        windowHeight = Math.Max(1, windowHeight);
        int w, h;
        if ((float)windowWidth / windowHeight > aspect)
        {
            h = windowHeight;
            w = Math.Clamp((int)MathF.Round(h * aspect), 1, windowWidth);
        }
        else
        {
            w = windowWidth;
            h = Math.Clamp((int)MathF.Round(w / aspect), 1, windowHeight);
        }
        return ((windowWidth - w) / 2, (windowHeight - h) / 2, w, h);
    }
}
