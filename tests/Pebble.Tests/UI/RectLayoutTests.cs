/*
 * These tests pin down how anchors, pivots, scales and the canvas turn into rects, from the bare
 * formula up to whole scenes. AnchorsPivotAndSizeGiveTheRect calls the static RectTransform.Layout
 * with plain numbers; the others build a UiTestScene and read the rects or the canvas mapping from
 * it. The tables hold rects as x, y, width and height with y up, and V and R turn their arrays
 * into engine types. Results are compared within a tolerance, as scaling leaves small float
 * errors.
 */
using System.Numerics;

namespace Pebble.Tests.UI;

[Collection("App")]
public sealed class RectLayoutTests
{
    /// <summary>
    /// The size is the part of the parent between the anchors plus the size delta, and the pivot
    /// then sits at the anchor point plus the position. In the row stretched along x with size
    /// (-100, 80), the width is 1000 − 100 = 900 and x is 500 − 450 = 50, while y is 1000 + 10 =
    /// 1010 because the pivot is at the bottom. The last two rows move the parent off the origin,
    /// which must carry over to the result.
    /// </summary>
    public static TheoryData<float[], float[], float[], float[], float[], float[], float[]> AnchorCases => new()
    {
        // parent rect, anchor min, anchor max, pivot, size delta, anchored position, expected rect
        { [0, 0, 1000, 2000], [0.5f, 0.5f], [0.5f, 0.5f], [0.5f, 0.5f], [100, 50], [0, 0], [450, 975, 100, 50] },
        { [0, 0, 1000, 2000], [0, 0], [0, 0], [0, 0], [200, 100], [10, 20], [10, 20, 200, 100] },
        { [0, 0, 1000, 2000], [1, 1], [1, 1], [1, 1], [200, 100], [-10, -20], [790, 1880, 200, 100] },
        { [0, 0, 1000, 2000], [0.5f, 0.5f], [0.5f, 0.5f], [0, 1], [100, 100], [0, 0], [500, 900, 100, 100] },
        { [0, 0, 1000, 2000], [0, 0], [1, 1], [0.5f, 0.5f], [0, 0], [0, 0], [0, 0, 1000, 2000] },
        { [0, 0, 1000, 2000], [0, 0], [1, 1], [0.5f, 0.5f], [-40, -60], [0, 0], [20, 30, 960, 1940] },
        { [0, 0, 1000, 2000], [0, 0], [1, 1], [0, 0], [-40, -60], [5, 5], [5, 5, 960, 1940] },
        { [0, 0, 1000, 2000], [0, 0.5f], [1, 0.5f], [0.5f, 0], [-100, 80], [0, 10], [50, 1010, 900, 80] },
        { [0, 0, 1000, 2000], [0.1f, 0.2f], [0.3f, 0.4f], [0.5f, 0.5f], [0, 0], [0, 0], [100, 400, 200, 400] },
        { [100, 200, 400, 300], [0.5f, 0.5f], [0.5f, 0.5f], [0.5f, 0.5f], [50, 50], [0, 0], [275, 325, 50, 50] },
        { [100, 200, 400, 300], [0, 1], [0, 1], [0, 1], [50, 50], [10, -10], [110, 440, 50, 50] },
    };

    [Theory]
    [MemberData(nameof(AnchorCases))]
    public void AnchorsPivotAndSizeGiveTheRect(float[] parent, float[] anchorMin, float[] anchorMax, float[] pivot, float[] size, float[] position, float[] expected)
    {
        var rect = RectTransform.Layout(R(parent), V(anchorMin), V(anchorMax), V(pivot), V(size), V(position));
        AssertRect(R(expected), rect);
    }

    /// <summary>
    /// Unscaled, the panel spans 340..740 by 760..1160. At half scale around its centre, its
    /// top-right corner comes to (640, 1060) and the child shrinks to 50, so the child starts at
    /// (590, 1010). At double scale around its lower left corner, that corner stays at (340, 760)
    /// and the far one moves to (1140, 1560). A scale of 0 collapses the child to the panel's
    /// pivot.
    /// </summary>
    public static TheoryData<float, float[], float, float[], float[]> ScaleCases => new()
    {
        // Panel 400×400 in the middle of a 1080×1920 canvas; a 100×100 child pinned to its top-right corner.
        // parent scale, parent pivot, child scale, child pivot, expected child rect in canvas units
        { 1f, [0.5f, 0.5f], 1f, [1, 1], [640, 1060, 100, 100] },
        { 0.5f, [0.5f, 0.5f], 1f, [1, 1], [590, 1010, 50, 50] },
        { 2f, [0, 0], 1f, [1, 1], [940, 1360, 200, 200] },
        { 1f, [0.5f, 0.5f], 0.5f, [1, 1], [690, 1110, 50, 50] },
        { 1f, [0.5f, 0.5f], 0.5f, [0, 0], [640, 1060, 50, 50] },
        { 0.5f, [0.5f, 0.5f], 2f, [1, 1], [540, 960, 100, 100] },
        { 0f, [0.5f, 0.5f], 1f, [1, 1], [540, 960, 0, 0] },
    };

    [Theory]
    [MemberData(nameof(ScaleCases))]
    public void ScaleAppliesAroundThePivotAndCarriesToChildren(float parentScale, float[] parentPivot, float childScale, float[] childPivot, float[] expected)
    {
        using var scene = new UiTestScene(canvas =>
        {
            var panel = UiTestScene.Box(canvas, "Panel", 0, 0, 400, 400);
            var prt = panel.GetComponent<RectTransform>()!;
            prt.SetAnchors(new Vector2(0.5f, 0.5f), new Vector2(0.5f, 0.5f));
            prt.Pivot = V(parentPivot);
            // Placed so that, unscaled, it is centred whatever its pivot.
            prt.AnchoredPosition = (V(parentPivot) - new Vector2(0.5f, 0.5f)) * 400f;
            panel.Transform.LocalScale = new Vector3(parentScale, parentScale, 1f);

            var child = UiTestScene.Box(panel, "Child", 0, 0, 100, 100);
            var crt = child.GetComponent<RectTransform>()!;
            crt.SetAnchors(Vector2.One, Vector2.One);
            crt.Pivot = V(childPivot);
            // This offset keeps the unscaled child in the panel's corner for either pivot: pivot
            // (0, 0) is moved by −100 on both axes, pivot (1, 1) not at all. The rows thus differ
            // just in the point that scaling holds still.
            crt.AnchoredPosition = (V(childPivot) - Vector2.One) * 100f;
            child.Transform.LocalScale = new Vector3(childScale, childScale, 1f);
        });
        AssertRect(R(expected), scene.Find("Panel/Child").GetComponent<RectTransform>()!.Rect);
    }

    /// <summary>
    /// The scale is the smaller of width / 1080 and height / 1920, so the whole reference area fits
    /// and the other axis gains room. A 1080×1080 screen gives min(1, 0.5625), and 1080 / 0.5625 =
    /// 1920 units each way. At 1080×2400 the width decides and the canvas becomes 2400 high.
    /// </summary>
    [Theory]
    [InlineData(1080, 1920, 1f, 1080f, 1920f)]
    [InlineData(540, 960, 0.5f, 1080f, 1920f)]
    [InlineData(2160, 3840, 2f, 1080f, 1920f)]
    [InlineData(1080, 1080, 0.5625f, 1920f, 1920f)]
    [InlineData(1080, 2400, 1f, 1080f, 2400f)]
    [InlineData(489, 869, 0.4526f, 1080.4f, 1920f)]
    public void CanvasFitsTheReferenceResolutionIntoThePlayArea(int width, int height, float scale, float canvasWidth, float canvasHeight)
    {
        using var scene = new UiTestScene(_ => { }, width, height);
        var canvas = scene.Canvas.GetComponent<Canvas>()!;
        Assert.Equal(scale, canvas.ScaleFactor, 0.001f);
        var rect = canvas.Rect;
        Assert.Equal(canvasWidth, rect.Width, 1f);
        Assert.Equal(canvasHeight, rect.Height, 1f);
        // The canvas root covers the canvas, whatever its own anchors say.
        AssertRect(rect, scene.Canvas.GetComponent<RectTransform>()!.Rect);
    }

    /// <summary>
    /// Screen y runs down and canvas y runs up. At 540×960 the scale is 0.5, so pixel (135, 240) is
    /// 270 across and 1920 − 480 = 1440 up.
    /// </summary>
    [Theory]
    [InlineData(540, 960, 0, 0, 0, 1920)]
    [InlineData(540, 960, 540, 960, 1080, 0)]
    [InlineData(540, 960, 135, 240, 270, 1440)]
    [InlineData(1080, 1920, 100, 1900, 100, 20)]
    public void ScreenPixelsMapToCanvasUnitsWithYFlipped(int width, int height, float sx, float sy, float cx, float cy)
    {
        using var scene = new UiTestScene(_ => { }, width, height);
        var canvas = scene.Canvas.GetComponent<Canvas>()!;
        var c = canvas.ScreenToCanvas(new Vector2(sx, sy));
        Assert.Equal(cx, c.X, 0.01f);
        Assert.Equal(cy, c.Y, 0.01f);
        // Mapping back must return the starting pixel, so the two methods have to stay exact
        // inverses when either is changed.
        var back = canvas.CanvasToScreen(c);
        Assert.Equal(sx, back.X, 0.01f);
        Assert.Equal(sy, back.Y, 0.01f);
    }

    private static Vector2 V(float[] v) => new(v[0], v[1]);
    private static UiRect R(float[] r) => new(r[0], r[1], r[2], r[3]);

    /// <summary>
    /// Each of the four values may be off by less than 0.01, and a failure prints both rects whole.
    /// </summary>
    private static void AssertRect(UiRect expected, UiRect actual)
    {
        Assert.True(
            MathF.Abs(expected.X - actual.X) < 0.01f && MathF.Abs(expected.Y - actual.Y) < 0.01f
            && MathF.Abs(expected.Width - actual.Width) < 0.01f && MathF.Abs(expected.Height - actual.Height) < 0.01f,
            $"expected {expected}, got {actual}");
    }
}
