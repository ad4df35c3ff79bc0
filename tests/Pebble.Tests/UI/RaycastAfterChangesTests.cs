using System.Numerics;

namespace Pebble.Tests.UI;

/// <summary>
/// The pointer pass skips parts of a canvas that hold nothing taking pointer events (a panel of
/// labels) and keeps that knowledge until the trees change. Every change that puts a target into
/// such a part must reach the next press under a pointer that did not move.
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
}
