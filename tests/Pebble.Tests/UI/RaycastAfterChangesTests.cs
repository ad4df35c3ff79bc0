using System.Numerics;

namespace Pebble.Tests.UI;

/// <summary>
/// The pointer pass skips parts of a canvas that hold nothing taking pointer events (a panel of
/// labels) and keeps that knowledge until the trees change. Every change that puts a target into
/// such a part must reach the next press under a pointer that did not move. It also keeps the last
/// raycast while the pointer stays put; every change of a layout must reach the next press as well.
/// </summary>
[Collection("App")]
public sealed class RaycastAfterChangesTests
{
    private static readonly Vector2 Centre = new(540, 960);

    // Back (a target) lies under Panel, whose children take no pointer events at first: Caption is a
    // label, Hidden an image on an inactive object, Dim a disabled image.
    private static UiTestScene Scene() => new(canvas =>
    {
        UiTestScene.Box(canvas, "Back", 540, 960, 400, 400).AddComponent<PressRecorder>();
        var panel = UiTestScene.Box(canvas, "Panel", 540, 960, 200, 200, image: false);
        panel.AddComponent<PressRecorder>();
        var caption = UiTestScene.Box(panel, "Caption", 100, 100, 200, 200, image: false);
        caption.AddComponent<Label>().Text = "over";
        caption.AddComponent<PressRecorder>();
        var hidden = UiTestScene.Box(panel, "Hidden", 100, 100, 100, 100);
        hidden.AddComponent<PressRecorder>();
        hidden.SetActive(false);
        var dim = UiTestScene.Box(panel, "Dim", 100, 100, 100, 100);
        dim.AddComponent<PressRecorder>();
        dim.GetComponent<Image>()!.Enabled = false;
    });

    public static TheoryData<string, string> Changes() => new()
    {
        { "nothing", "Back" },
        { "the caption takes pointer events", "Caption" },
        { "the hidden image shown", "Hidden" },
        { "the dim image enabled", "Dim" },
        { "an image added to the panel", "Panel" },
        { "an image made under the panel", "Made" },
    };

    [Theory]
    [MemberData(nameof(Changes))]
    public void A_press_after_a_change_finds_what_is_on_top_now(string change, string expected)
    {
        using var s = Scene();
        // A first press and release, so the pass has looked at the panel before the change.
        s.Press(Centre);
        s.Release(Centre);
        Assert.Equal(["Back down", "Back up", "Back click"], s.Events);
        s.Events.Clear();

        var panel = s.Find("Panel");
        switch (change)
        {
            case "the caption takes pointer events": s.Find("Panel/Caption").GetComponent<Label>()!.RaycastTarget = true; break;
            case "the hidden image shown": s.Find("Panel/Hidden").SetActive(true); break;
            case "the dim image enabled": s.Find("Panel/Dim").GetComponent<Image>()!.Enabled = true; break;
            case "an image added to the panel": panel.AddComponent<Image>(); break;
            case "an image made under the panel":
                var made = new GameObject("Made");
                var rt = made.AddComponent<RectTransform>();
                rt.SetAnchors(Vector2.Zero, Vector2.Zero);
                rt.AnchoredPosition = new Vector2(100, 100);
                rt.SizeDelta = new Vector2(50, 50);
                made.AddComponent<Image>();
                made.AddComponent<PressRecorder>().Into = s.Events;
                made.Transform.SetParent(panel.Transform, false);
                break;
        }
        s.Press(Centre);
        s.Release(Centre);

        Assert.Equal([$"{expected} down", $"{expected} up", $"{expected} click"], s.Events);
    }

    // Back (a target) lies under the pointer; Front, a later sibling and so on top, lies beside it.
    // A second canvas below the first holds Cover, an image over the whole screen.
    private static UiTestScene LayoutScene() => new(canvas =>
    {
        UiTestScene.Box(canvas, "Back", 540, 960, 400, 400).AddComponent<PressRecorder>();
        UiTestScene.Box(canvas, "Front", 900, 960, 100, 100).AddComponent<PressRecorder>();
    }, moreRoots: roots =>
    {
        var below = new GameObject("Below");
        below.AddComponent<Canvas>().SortingOrder = -1;
        below.AddComponent<RectTransform>();
        var cover = new GameObject("Cover");
        var rt = cover.AddComponent<RectTransform>();
        rt.SetAnchors(Vector2.Zero, Vector2.One);
        rt.SizeDelta = Vector2.Zero;
        cover.AddComponent<Image>();
        cover.AddComponent<PressRecorder>();
        below.Transform.AttachWhileBuilding(cover.Transform);
        roots.Add(below);
    });

    public static TheoryData<string, string> LayoutChanges() => new()
    {
        { "nothing", "Back" },
        { "the front box moved over the pointer", "Front" },
        { "the front box grown over the pointer", "Front" },
        { "the front box scaled over the pointer", "Front" },
        { "the lower canvas sorted on top", "Cover" },
    };

    [Theory]
    [MemberData(nameof(LayoutChanges))]
    public void A_press_after_a_layout_change_under_a_still_pointer_finds_what_is_there_now(string change, string expected)
    {
        using var s = LayoutScene();
        App.Current.FindByPath("Below/Cover")!.GetComponent<PressRecorder>()!.Into = s.Events;
        s.Press(Centre);
        s.Release(Centre);
        s.Step();
        Assert.Equal(["Back down", "Back up", "Back click"], s.Events);
        s.Events.Clear();

        var front = s.Find("Front");
        switch (change)
        {
            case "the front box moved over the pointer": front.GetComponent<RectTransform>()!.AnchoredPosition = Centre; break;
            case "the front box grown over the pointer": front.GetComponent<RectTransform>()!.SizeDelta = new Vector2(800, 100); break;
            case "the front box scaled over the pointer": front.Transform.LocalScale = new Vector3(8, 8, 1); break;
            case "the lower canvas sorted on top": App.Current.FindByPath("Below")!.GetComponent<Canvas>()!.SortingOrder = 1; break;
        }
        s.Press(Centre);
        s.Release(Centre);

        Assert.Equal([$"{expected} down", $"{expected} up", $"{expected} click"], s.Events);
    }
}
