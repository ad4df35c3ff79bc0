using Raylib_cs;

namespace Quillo.Tests.window;

internal static class Screenshots
{
    /// <summary>Where the window tests put their pictures, to be looked at (made when missing).</summary>
    public static string Folder
    {
        get
        {
            var dir = Path.Combine(AppContext.BaseDirectory, "screenshots");
            Directory.CreateDirectory(dir);
            return dir;
        }
    }

    /// <summary>The picture called <paramref name="name"/> in <see cref="Folder"/>.</summary>
    public static string Named(string name) => Path.Combine(Folder, name);

    /// <summary>A portrait play area with more than a handful of colours: something was drawn.</summary>
    public static void AssertLooksDrawn(string shot)
    {
        var (width, height, colours) = Inspect(shot);
        Assert.True(height > width, $"{shot} is {width}x{height}, not portrait");
        Assert.InRange(width / (float)height, 0.55f, 0.58f);
        Assert.True(colours > 50, $"{shot} has only {colours} colours: the frame looks blank");
    }

    /// <summary>A PNG's pixels as 0xRRGGBB, rows from the top, and whether every pixel is fully opaque.</summary>
    public static (int Width, int Height, int[] Rgb, bool Opaque) Read(string png)
    {
        Assert.True(File.Exists(png), $"no picture at {png}");
        var image = Raylib.LoadImage(png);
        try
        {
            var rgb = new int[image.Width * image.Height];
            var opaque = true;
            for (var y = 0; y < image.Height; y++)
                for (var x = 0; x < image.Width; x++)
                {
                    var c = Raylib.GetImageColor(image, x, y);
                    rgb[y * image.Width + x] = c.R << 16 | c.G << 8 | c.B;
                    opaque &= c.A == 255;
                }
            return (image.Width, image.Height, rgb, opaque);
        }
        finally { Raylib.UnloadImage(image); }
    }

    private static (int Width, int Height, int Colours) Inspect(string png)
    {
        Assert.True(File.Exists(png), $"no screenshot at {png}");
        var image = Raylib.LoadImage(png);
        try
        {
            var seen = new HashSet<uint>();
            for (var y = 0; y < image.Height; y += 3)
                for (var x = 0; x < image.Width; x += 3)
                {
                    var c = Raylib.GetImageColor(image, x, y);
                    seen.Add((uint)(c.R << 16 | c.G << 8 | c.B));
                }
            return (image.Width, image.Height, seen.Count);
        }
        finally { Raylib.UnloadImage(image); }
    }
}
