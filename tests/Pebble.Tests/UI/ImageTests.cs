/*
 * These tests check the drawing side of the engine by its numbers: the area and texture part an
 * image covers, where text lines break and start, how a camera maps world points to pixels, and
 * which sprites are drawn in what order. Most of them call one method on objects built on the spot
 * and compare the result with a table row worked out by hand. Only the draw order test starts an
 * app, because the list is collected from loaded objects. UI rects and text have y pointing up,
 * while the camera's screen pixels have y pointing down.
 */
using System.Buffers.Binary;
using System.Numerics;
using Pebble.Tests.Core;

namespace Pebble.Tests.UI;

public sealed class ImageTests
{
    /// <summary>
    /// The setter limits the value to 0..1, so a reader gets the limited value back. NaN has its
    /// own row because it fails every comparison and would pass through a plain clamp; it must read
    /// as 0.
    /// </summary>
    [Theory]
    [InlineData(0.25f, 0.25f)]
    [InlineData(0.3f, 0.3f)]
    [InlineData(1f, 1f)]
    [InlineData(0f, 0f)]
    [InlineData(-0.5f, 0f)]
    [InlineData(1.0001f, 1f)]
    [InlineData(42f, 1f)]
    [InlineData(float.PositiveInfinity, 1f)]
    [InlineData(float.NegativeInfinity, 0f)]
    [InlineData(float.NaN, 0f)]
    public void FillAmountIsClampedOnSet(float set, float read)
    {
        var image = new Image { FillAmount = set };
        Assert.Equal(read, image.FillAmount);
    }

    /// <summary>
    /// The aspect step comes first and the fill then cuts what is left. In the last row a 10×10
    /// sprite fits into 200×100 as 100×100, centred at x = 50; half of it is 50 wide and shows the
    /// texture up to u = 0.5. With FillMethod.None the amount has no effect, as the first row shows
    /// with 0.25.
    /// </summary>
    [Theory]
    // fill method, amount, preserve aspect, sprite w×h, expected rect (rect is 0,0,200,100), expected uv max
    [InlineData(FillMethod.None, 0.25f, false, 10, 10, 0, 0, 200, 100, 1, 1)]
    [InlineData(FillMethod.Horizontal, 0.25f, false, 10, 10, 0, 0, 50, 100, 0.25f, 1)]
    [InlineData(FillMethod.Vertical, 0.5f, false, 10, 10, 0, 0, 200, 50, 1, 0.5f)]
    [InlineData(FillMethod.Horizontal, 0f, false, 10, 10, 0, 0, 0, 100, 0, 1)]
    [InlineData(FillMethod.None, 1f, true, 10, 10, 50, 0, 100, 100, 1, 1)]
    [InlineData(FillMethod.None, 1f, true, 400, 100, 0, 25, 200, 50, 1, 1)]
    [InlineData(FillMethod.Horizontal, 0.5f, true, 10, 10, 50, 0, 50, 100, 0.5f, 1)]
    public void DrawnAreaAppliesAspectThenFill(FillMethod method, float amount, bool preserve, int spriteW, int spriteH,
        float x, float y, float w, float h, float uvX, float uvY)
    {
        var image = new Image
        {
            Sprite = new Sprite("s", "s.png", spriteW, spriteH),
            FillMethod = method,
            FillAmount = amount,
            PreserveAspect = preserve,
        };
        var (rect, uvMin, uvMax) = image.DrawnArea(new UiRect(0, 0, 200, 100));
        Assert.Equal(new UiRect(x, y, w, h), rect);
        // The fill keeps the left or bottom end of the sprite, so just the upper uv corner moves.
        Assert.Equal(Vector2.Zero, uvMin);
        Assert.Equal(new Vector2(uvX, uvY), uvMax);
    }

    /// <summary>
    /// A slice above zero changes what a fill does: 0.4 of 200 still gives a width of 80, but the
    /// uv range stays 0..1. Cutting it at 0.4, as for an unsliced image, would lose the sprite's
    /// right end.
    /// </summary>
    [Theory]
    [InlineData(FillMethod.Horizontal, 0.4f, 80, 100)]
    [InlineData(FillMethod.Vertical, 0.5f, 200, 50)]
    [InlineData(FillMethod.None, 0.5f, 200, 100)]
    public void A_sliced_image_fills_by_shrinking_and_keeps_the_whole_sprite_so_both_ends_stay_round(FillMethod method, float amount, float w, float h)
    {
        var image = new Image { Sprite = new Sprite("bar", "bar.png", 64, 64), Slice = 32, FillMethod = method, FillAmount = amount };
        var (rect, uvMin, uvMax) = image.DrawnArea(new UiRect(0, 0, 200, 100));
        Assert.Equal(new UiRect(0, 0, w, h), rect);
        Assert.Equal((Vector2.Zero, Vector2.One), (uvMin, uvMax));
    }

    /// <summary>
    /// The second row has no RectTransform at all. The call without a sprite must not add one, and
    /// the call with a sprite must add one and size it.
    /// </summary>
    [Theory]
    [InlineData(123, 45, true)]
    [InlineData(1, 2048, false)]
    public void SetNativeSizeUsesThePixelSizeReadFromTheFile(int width, int height, bool hasRectTransform)
    {
        var dir = Directory.CreateTempSubdirectory("pebble-image-").FullName;
        // The folder is deleted even when an assertion throws, so failed runs leave nothing
        // behind.
        try
        {
            File.WriteAllBytes(Path.Combine(dir, "icon.png"), PngHeader(width, height));
            var sprite = new ResourceStore(dir).Load<Sprite>("icon");
            Assert.NotNull(sprite);
            var obj = new GameObject("Icon");
            if (hasRectTransform) obj.AddComponent<RectTransform>().SizeDelta = new Vector2(7, 7);
            var image = obj.AddComponent<Image>();
            image.SetNativeSize();
            // Without a sprite there is nothing to size to.
            Assert.Equal(hasRectTransform ? new Vector2(7, 7) : (Vector2?)null, obj.GetComponent<RectTransform>()?.SizeDelta);
            image.Sprite = sprite;
            image.SetNativeSize();
            Assert.Equal(new Vector2(width, height), obj.GetComponent<RectTransform>()!.SizeDelta);
        }
        finally
        {
            Directory.Delete(dir, recursive: true);
        }
    }

    /// <summary>The first bytes of a PNG: all the engine reads to learn its size.</summary>
    private static byte[] PngHeader(int width, int height)
    {
        // The 33 bytes are the 8-byte signature and one whole IHDR chunk: 4 for the length, 4 for
        // the type, 13 of data and 4 for the checksum. What is not written below stays zero,
        // checksum included, and the sprite must load all the same.
        var b = new byte[33];
        new byte[] { 0x89, (byte)'P', (byte)'N', (byte)'G', 0x0D, 0x0A, 0x1A, 0x0A }.CopyTo(b, 0);
        BinaryPrimitives.WriteInt32BigEndian(b.AsSpan(8), 13);
        "IHDR"u8.CopyTo(b.AsSpan(12));
        // The chunk's data starts at byte 16 with width and then height, both big-endian as PNG
        // requires; 2048 is stored as 00 00 08 00.
        BinaryPrimitives.WriteInt32BigEndian(b.AsSpan(16), width);
        BinaryPrimitives.WriteInt32BigEndian(b.AsSpan(20), height);
        return b;
    }
}

public sealed class TextLayoutTests
{
    /// <summary>Every glyph 10 units wide at any size, so widths are easy to reason about.</summary>
    private sealed class Monospace : IGlyphMetrics
    {
        /// <summary>
        /// The size is ignored, so a line's width is its number of code points times 10.
        /// </summary>
        public float Advance(int codepoint, float fontSize) => 10f;
    }

    /// <summary>
    /// The limit is inclusive: "hello world" is 110 wide and stays whole at 110 but breaks at 109.
    /// Spaces at a break belong to neither line, and a newline at the end opens an empty last line.
    /// In the "Hold the left" row, filling greedily would put 440 on the first line and leave
    /// "roll" alone; balancing gives 220 and 260 instead.
    /// </summary>
    [Theory]
    [InlineData("hello world", 60, true, "hello|world")]
    [InlineData("hello world", 200, true, "hello world")]
    [InlineData("hello world", 110, true, "hello world")]
    [InlineData("hello world", 109, true, "hello|world")]
    [InlineData("a b c", 30, true, "a|b c")]
    [InlineData("abcdefghij", 35, true, "abc|def|ghi|j")]
    [InlineData("ab cdefghij", 40, true, "ab|cdef|ghij")]
    [InlineData("hello   world", 60, true, "hello|world")]
    [InlineData("one\ntwo", 1000, true, "one|two")]
    [InlineData("one\n\ntwo", 1000, true, "one||two")]
    [InlineData("end\n", 1000, true, "end|")]
    [InlineData("", 100, true, "")]
    [InlineData("hello world", 10, false, "hello world")]
    [InlineData("no wrap\nbut breaks", 10, false, "no wrap|but breaks")]
    [InlineData("x 😀 y", 30, true, "x|😀 y")]
    // Balanced: as few lines as the width allows, about equally long.
    [InlineData("Hold the left or right half of the screen to roll", 450, true, "Hold the left or right|half of the screen to roll")]
    [InlineData("one two three\nfour five six seven eight", 200, true, "one two three|four five six|seven eight")]
    [InlineData("Keep the ball rolling, meet the mission, then cross the finish line.", 660, true, "Keep the ball rolling, meet the|mission, then cross the finish line.")]
    // No paragraph ends on a lone word ("a b c" above), unless the words before it cannot share its line.
    [InlineData("aa bbbbbbbb c", 80, true, "aa|bbbbbbbb|c")]
    public void WrapBreaksAtSpacesAndInsideWordsOnlyWhenTheyCannotFit(string text, float maxWidth, bool wrap, string expected)
    {
        var lines = new List<TextLine>();
        TextLayout.Wrap(text, 40f, maxWidth, wrap, new Monospace(), lines);
        Assert.Equal(expected, string.Join("|", lines.Select(l => text.Substring(l.Start, l.Length))));
        foreach (var l in lines)
        {
            // Counting runes rather than chars matters for the emoji, which is two chars but one
            // glyph: "😀 y" is 30 wide, not 40.
            var runes = text.Substring(l.Start, l.Length).EnumerateRunes().Count();
            Assert.Equal(runes * 10f, l.Width);
            // A line of one glyph is exempt, since it cannot be split further however narrow the
            // limit is.
            if (wrap && runes > 1) Assert.True(l.Width <= maxWidth, $"line '{text.Substring(l.Start, l.Length)}' is {l.Width} wide");
        }
    }

    [Theory]
    // rect is (0, 0, 200, 100); two lines of height 20; the line is 50 wide
    [InlineData(TextAlignment.TopLeft, 0, 0, 100)]
    [InlineData(TextAlignment.TopLeft, 1, 0, 80)]
    [InlineData(TextAlignment.TopCenter, 0, 75, 100)]
    [InlineData(TextAlignment.TopRight, 0, 150, 100)]
    [InlineData(TextAlignment.MiddleLeft, 0, 0, 70)]
    [InlineData(TextAlignment.MiddleCenter, 1, 75, 50)]
    [InlineData(TextAlignment.MiddleRight, 0, 150, 70)]
    [InlineData(TextAlignment.BottomLeft, 0, 0, 40)]
    [InlineData(TextAlignment.BottomCenter, 1, 75, 20)]
    [InlineData(TextAlignment.BottomRight, 1, 150, 20)]
    public void LinesArePlacedByAlignment(TextAlignment alignment, int line, float x, float top)
    {
        var origin = TextLayout.LineOrigin(new UiRect(0, 0, 200, 100), alignment, line, 2, 50f, 20f);
        Assert.Equal(new Vector2(x, top), origin);
    }
}

public sealed class CameraTests
{
    /// <summary>
    /// The orthographic size is half the visible height, so 9.6 on 1920 pixels gives 960 / 9.6 =
    /// 100 pixels per unit. The point (1, 2) is then 100 right of and 200 above the middle: 540 +
    /// 100 = 640 and 960 − 200 = 760.
    /// </summary>
    [Theory]
    // camera x, y, size, screen w×h, world x, y → screen x, y
    [InlineData(0, 0, 9.6f, 1080, 1920, 0, 0, 540, 960)]
    [InlineData(0, 0, 9.6f, 1080, 1920, 1, 2, 640, 760)]
    [InlineData(0, 0, 9.6f, 1080, 1920, -5.4f, 9.6f, 0, 0)]
    [InlineData(0, 0, 9.6f, 1080, 1920, 5.4f, -9.6f, 1080, 1920)]
    [InlineData(2, 3, 9.6f, 1080, 1920, 2, 3, 540, 960)]
    [InlineData(2, 3, 9.6f, 1080, 1920, 3, 3, 640, 960)]
    [InlineData(0, 0, 9.6f, 540, 960, 1, 1, 320, 430)]
    [InlineData(0, 0, 5f, 1000, 1000, 5, 5, 1000, 0)]
    public void WorldPointsMapToPlayAreaPixelsAndBack(float cx, float cy, float size, float w, float h, float wx, float wy, float sx, float sy)
    {
        var obj = new GameObject("Main Camera");
        obj.Transform.LocalPosition = new Vector3(cx, cy, -10f);
        var camera = obj.AddComponent<Camera>();
        camera.OrthographicSize = size;
        var screen = camera.WorldToScreen(new Vector3(wx, wy, 0f), w, h);
        Assert.Equal(sx, screen.X, 0.01f);
        Assert.Equal(sy, screen.Y, 0.01f);
        var world = camera.ScreenToWorld(screen, w, h);
        Assert.Equal(wx, world.X, 0.001f);
        Assert.Equal(wy, world.Y, 0.001f);
        // The half width follows from the aspect ratio: 9.6 × 1080 / 1920 = 5.4, which is the x of
        // the two corner rows.
        Assert.Equal(size * w / h, camera.HalfWidth(w, h), 0.001f);
    }
}

[Collection("App")]
public sealed class WorldRenderListTests
{
    [Fact]
    public void SpritesDrawBySortingOrderThenTreeOrderSkippingHiddenOnes()
    {
        using var test = new TestApp();
        var sprite = new Sprite("s", "s.png", 10, 10);
        test.Load("world", () =>
        {
            var a = Renderer("A", 1);
            var b = Renderer("B", 0);
            var c = Renderer("C", 1);
            // C hangs under A and D under C, so the two are reached through A and are not in the
            // returned list of roots.
            a.Transform.AttachWhileBuilding(c.Transform);
            var d = Renderer("D", -3);
            c.Transform.AttachWhileBuilding(d.Transform);
            var hidden = Renderer("Hidden", 0);
            hidden.SetActive(false);
            var disabled = Renderer("Disabled", 0);
            disabled.GetComponent<SpriteRenderer>()!.Enabled = false;
            var empty = Renderer("Empty", 0);
            empty.GetComponent<SpriteRenderer>()!.Sprite = null;
            var e = Renderer("E", 0);
            return [a, b, hidden, disabled, empty, e];
        });
        var list = new WorldRenderList();
        list.Collect(test.App);
        // D comes first for its order of −3 although it is nested deepest, so the sorting order
        // outranks the tree. Ties keep tree order: B before E at 0, and the parent A before its
        // child C at 1.
        Assert.Equal("D,B,E,A,C", string.Join(",", list.Items.Select(r => r.Name)));

        GameObject Renderer(string name, int order)
        {
            var obj = new GameObject(name);
            var r = obj.AddComponent<SpriteRenderer>();
            r.Sprite = sprite;
            r.SortingOrder = order;
            return obj;
        }
    }

    /// <summary>
    /// In the last row 200 / 100 × −2 = −4: a mirrored sprite keeps the sign in its size.
    /// </summary>
    [Theory]
    [InlineData(100f, 200, 100, 1, 1, 2, 1)]
    [InlineData(50f, 200, 100, 1, 1, 4, 2)]
    [InlineData(100f, 200, 100, -2, 0.5f, -4, 0.5f)]
    public void WorldSizeIsPixelsOverPixelsPerUnitTimesScale(float ppu, int w, int h, float sx, float sy, float ex, float ey)
    {
        var parent = new GameObject("P");
        // The x scale sits on the parent and the y scale on the child, so the right answer needs
        // the scales of both.
        parent.Transform.LocalScale = new Vector3(sx, 1f, 1f);
        var obj = new GameObject("R");
        obj.Transform.LocalScale = new Vector3(1f, sy, 1f);
        parent.Transform.AttachWhileBuilding(obj.Transform);
        var r = obj.AddComponent<SpriteRenderer>();
        r.Sprite = new Sprite("s", "s.png", w, h) { PixelsPerUnit = ppu };
        Assert.Equal(new Vector2(ex, ey), r.WorldSize);
    }
}
