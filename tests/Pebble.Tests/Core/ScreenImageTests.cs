/*
 * Checks that PngEncoder output is read back unchanged by raylib, that a headless capture has the
 * screen's size, and that bad buffers are refused. Header fields are read at fixed PNG offsets:
 * width at 16, height at 20, bit depth at 24 and colour type at 25.
 */
using System.Buffers.Binary;
using System.IO.Compression;
using Raylib_cs;

namespace Pebble.Tests.Core;

[Collection("App")]
public sealed class ScreenImageTests
{
    [Fact]
    public void Encoded_pixels_read_back_exactly_as_rgb_without_alpha()
    {
        // The sides differ, so swapped axes show, and a row of 21 bytes is no multiple of four, so
        // stray row padding would show too.
        const int w = 7, h = 5;
        var rgb = new byte[w * h * 3];
        // 251 is prime and there are only 105 bytes, so every byte gets a different value and a
        // shifted row or swapped channel cannot pass.
        for (var i = 0; i < rgb.Length; i++) rgb[i] = (byte)(i * 37 % 251);

        var png = PngEncoder.Encode(rgb, w, h, 3);

        Assert.Equal((w, h, 8, 2), (BinaryPrimitives.ReadInt32BigEndian(png.AsSpan(16)), BinaryPrimitives.ReadInt32BigEndian(png.AsSpan(20)), png[24], png[25]));
        // Raylib picks its decoder by the file's extension, so the name must end in .png.
        var file = Path.GetTempFileName() + ".png";
        File.WriteAllBytes(file, png);
        {
            var image = Raylib.LoadImage(file);
            try
            {
                Assert.Equal((w, h), (image.Width, image.Height));
                for (var y = 0; y < h; y++)
                    for (var x = 0; x < w; x++)
                    {
                        var c = Raylib.GetImageColor(image, x, y);
                        // Rows are packed without gaps: x 2, y 1 starts at (1 * 7 + 2) * 3 = 27.
                        var o = (y * w + x) * 3;
                        Assert.Equal((rgb[o], rgb[o + 1], rgb[o + 2], (byte)255), (c.R, c.G, c.B, c.A));
                    }
            }
            finally
            {
                // The pixels live in native memory that is not garbage collected, so they are
                // released even when an assertion throws.
                Raylib.UnloadImage(image);
                File.Delete(file);
            }
        }
    }

    [Fact]
    public void A_headless_capture_is_a_black_picture_of_the_play_areas_size()
    {
        using var t = new TestApp();
        t.App.Screen.Width = 1080;
        t.App.Screen.Height = 1920;
        var shot = ScreenImage.Capture(t.App);
        Assert.Equal((1080, 1920), (shot.Width, shot.Height));
        Assert.All(shot.Rgb, b => Assert.Equal(0, b));

        var png = shot.EncodeToPng();
        Assert.Equal(1080, BinaryPrimitives.ReadInt32BigEndian(png.AsSpan(16)));
        Assert.Equal(1920, BinaryPrimitives.ReadInt32BigEndian(png.AsSpan(20)));
        Assert.Equal(2, png[25]);   // truecolour, no alpha channel
    }

    [Theory]
    [InlineData(0, 1, 3)]
    [InlineData(2, 2, 5)]
    [InlineData(2, 2, 3)]
    public void Pixel_buffers_that_do_not_match_their_size_are_refused(int w, int h, int channels)
    {
        // Seven bytes fit none of the cases, which work out to 0, 20 and 12 bytes.
        var wrong = new byte[7];
        Assert.ThrowsAny<ArgumentException>(() => PngEncoder.Encode(wrong, w, h, channels));
    }
}
