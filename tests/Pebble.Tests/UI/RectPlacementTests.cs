using System.Numerics;

namespace Pebble.Tests.UI;

/// <summary>
/// A rect's local rotation, scale and depth place it on screen: the pointer hits it where it shows.
/// The bar is 400 × 100 at the centre of a 1080 × 1920 canvas, which is also where the canvas's
/// camera looks from (60° field of view, so its distance is 960 / tan 30° ≈ 1663 units).
/// </summary>
[Collection("App")]
public sealed class RectPlacementTests
{
    private static readonly Vector2 Centre = new(540, 960);

    public static TheoryData<string, Vector3, Vector3, float, float, (float X, float Y)[], (float X, float Y)[]> Placements => new()
    {
        { "as laid out", Vector3.Zero, Vector3.One, 0f, 60f, [(190, 0), (0, 45)], [(210, 0), (0, 55)] },
        { "turned a quarter about z", new(0, 0, 90), Vector3.One, 0f, 60f, [(0, 190), (45, 0)], [(60, 0), (0, 210)] },
        { "half as wide", Vector3.Zero, new(0.5f, 1, 1), 0f, 60f, [(95, 0), (-95, 0)], [(105, 0), (-105, 0)] },
        // One camera distance away, everything shows at half its size.
        { "pushed back by the camera distance", Vector3.Zero, Vector3.One, 1662.77f, 60f, [(95, 0), (0, 20)], [(105, 0), (0, 30)] },
        { "depth without perspective", Vector3.Zero, Vector3.One, 1662.77f, 0f, [(190, 0)], [(210, 0)] },
        // Turned 60° about y, the right half swings towards the viewer and shows larger (to about 112)
        // than the left half, which swings away (to about -91).
        { "turned about y", new(0, 60, 0), Vector3.One, 0f, 60f, [(108, 0), (-88, 0)], [(116, 0), (-95, 0)] },
        // Tipped back 60° about x, the bar is foreshortened vertically: its top half, further away, is the shorter.
        { "tipped about x", new(60, 0, 0), Vector3.One, 0f, 60f, [(0, 23), (0, -24)], [(0, 26), (0, -28)] },
    };

    [Theory]
    [MemberData(nameof(Placements))]
    public void APressHitsTheBarWhereItShows(string placement, Vector3 euler, Vector3 scale, float depth, float fieldOfView, (float X, float Y)[] hits, (float X, float Y)[] misses)
    {
        var clicks = 0;
        using var scene = new UiTestScene(canvas =>
        {
            canvas.GetComponent<Canvas>()!.FieldOfView = fieldOfView;
            var bar = UiTestScene.Box(canvas, "Bar", 540, 960, 400, 100);
            bar.Transform.LocalEulerAngles = euler;
            bar.Transform.LocalScale = scale;
            bar.Transform.LocalPosition = new Vector3(0, 0, depth);
            bar.AddComponent<Button>().OnClick.AddListener(() => clicks++);
        });
        foreach (var (x, y) in hits)
        {
            var before = clicks;
            Tap(scene, Centre + new Vector2(x, y));
            Assert.True(clicks == before + 1, $"{placement}: ({x}, {y}) from the centre should hit the bar");
        }
        foreach (var (x, y) in misses)
        {
            var before = clicks;
            Tap(scene, Centre + new Vector2(x, y));
            Assert.True(clicks == before, $"{placement}: ({x}, {y}) from the centre should miss the bar");
        }
    }

    [Fact]
    public void AChildTurnsAndScalesWithItsParentAroundTheParentsPivot()
    {
        var clicks = 0;
        using var scene = new UiTestScene(canvas =>
        {
            // A 200 × 200 holder, turned a quarter and doubled; its button sits in its right-hand quarter.
            var holder = UiTestScene.Box(canvas, "Holder", 540, 960, 200, 200, image: false);
            holder.Transform.LocalEulerAngles = new Vector3(0, 0, 90);
            holder.Transform.LocalScale = new Vector3(2, 2, 1);
            UiTestScene.Box(holder, "Button", 175, 100, 50, 50).AddComponent<Button>().OnClick.AddListener(() => clicks++);
        });
        // Its centre was 75 right of the holder's; turned a quarter anticlockwise and doubled, 150 above.
        Tap(scene, Centre + new Vector2(0, 150));
        Assert.Equal(1, clicks);
        Tap(scene, Centre + new Vector2(150, 0));
        Assert.Equal(1, clicks);
        var rect = scene.Find("Holder/Button").GetComponent<RectTransform>()!.Rect;
        Assert.Equal(new UiRect(490, 1060, 100, 100), Round(rect));
    }

    [Fact]
    public void ATurnedRectsBoxOnTheCanvasCoversItAsItShows()
    {
        using var scene = new UiTestScene(canvas =>
        {
            var bar = UiTestScene.Box(canvas, "Bar", 540, 960, 400, 100);
            bar.Transform.LocalEulerAngles = new Vector3(0, 0, 90);
        });
        Assert.Equal(new UiRect(490, 760, 100, 400), Round(scene.Find("Bar").GetComponent<RectTransform>()!.Rect));
    }

    private static void Tap(UiTestScene scene, Vector2 at)
    {
        scene.Press(at);
        scene.Release(at);
    }

    private static UiRect Round(UiRect r) => new(MathF.Round(r.X, 2), MathF.Round(r.Y, 2), MathF.Round(r.Width, 2), MathF.Round(r.Height, 2));
}
