namespace Pebble;

/// <summary>A renderer that can hand over the frame it has drawn.</summary>
public interface IFrameCapture
{
    /// <summary>Copies the last drawn play area into <paramref name="rgb"/> (rows from the top), scaled to width × height; false when nothing was drawn yet.</summary>
    bool CaptureInto(Span<byte> rgb, int width, int height);
}

/// <summary>
/// A picture of the screen, 8-bit RGB without alpha, as wide and high as the play area. Taken after
/// the frame is drawn (a routine waiting for the end of the frame), it shows what the player sees.
/// </summary>
public sealed class ScreenImage
{
    public ScreenImage(int width, int height)
    {
        if (width < 1 || height < 1) throw new ArgumentOutOfRangeException(nameof(width), $"{width}x{height} is no image size");
        Width = width;
        Height = height;
        Rgb = new byte[width * height * 3];
    }

    public int Width { get; }
    public int Height { get; }

    /// <summary>Pixels, three bytes each, rows from the top.</summary>
    public byte[] Rgb { get; }

    /// <summary>
    /// Reads the screen of the running application. Without a renderer (headless) the picture is
    /// black, at the play area's size all the same.
    /// </summary>
    public static ScreenImage Capture(App app)
    {
        var image = new ScreenImage(app.Screen.Width, app.Screen.Height);
        if (app.Renderer is IFrameCapture capture) capture.CaptureInto(image.Rgb, image.Width, image.Height);
        return image;
    }

    public byte[] EncodeToPng() => PngEncoder.Encode(Rgb, Width, Height, 3);
}
