/*
 * Sends presses, moves and releases to small canvases built with UiTestScene and checks which
 * object gets the click, drag or press events, and in what order. Most tests compare one joined
 * string of recorded names or events, so a wrong order, a missing event or a repeated one fails
 * alike. The tests about which object is on top share Overlapping, which puts a front and a back
 * button over the same centre and varies the scene by Setup. The rest build their own canvas for
 * drag takeover, masking, toggles, tints and handlers that throw.
 */
using System.Numerics;

namespace Pebble.Tests.UI;

[Collection("App")]
public sealed class UiPointerTests
{
    /// <summary>
    /// Each value is one way to change the pair of buttons that Overlapping builds; a new one needs
    /// a branch there as well as a row in the theories, or it behaves like Plain.
    /// </summary>
    public enum Setup
    {
        Plain,
        FrontInactive,
        FrontImageDisabled,
        FrontNotRaycastTarget,
        FrontNotInteractable,
        FrontButtonDisabled,
        BackOnHigherCanvas,
        FrontIsChildOfBack,
        FrontIsChildOfInactiveHolder,
        FrontHasLabelOnly,
    }

    /// <summary>
    /// Lies inside both overlapping boxes: Back spans x 340..740 and y 760..1160, Front x 440..640
    /// and y 860..1060. Which button gets the click therefore depends on the setup and not on the
    /// point.
    /// </summary>
    private static readonly Vector2 Centre = new(540, 960);

    /// <summary>
    /// Builds the two buttons and makes each add its own name to clicks when clicked. The caller
    /// owns the returned scene and has to dispose it.
    /// </summary>
    private static UiTestScene Overlapping(Setup setup, List<string> clicks)
    {
        // Stays null except for BackOnHigherCanvas. The canvas callback sets it, and both the
        // moreRoots callback and the listener loop read it, so the canvas has to be built first.
        GameObject? top = null;
        var scene = new UiTestScene(canvas =>
        {
            var back = UiTestScene.Box(canvas, "Back", 540, 960, 400, 400);
            back.AddComponent<Button>();
            var frontParent = setup switch
            {
                Setup.FrontIsChildOfBack => back,
                Setup.FrontIsChildOfInactiveHolder => Holder(canvas),
                _ => canvas,
            };
            // Box takes positions from the parent's lower-left corner. Back's corner is at (340,
            // 760), so (200, 200) inside it is again canvas (540, 960), and Front covers the same
            // spot whether or not it is Back's child.
            var (fx, fy) = frontParent == back ? (200f, 200f) : frontParent == canvas ? (540f, 960f) : (540f, 960f);
            var front = UiTestScene.Box(frontParent, "Front", fx, fy, 200, 200, image: setup != Setup.FrontHasLabelOnly);
            // The front has a label and a button but no image here, and the click is expected to
            // go through to Back: text alone does not stop the pointer.
            if (setup == Setup.FrontHasLabelOnly) front.AddComponent<Label>().Text = "over";
            var button = front.AddComponent<Button>();
            switch (setup)
            {
                case Setup.FrontInactive: front.SetActive(false); break;
                case Setup.FrontImageDisabled: front.GetComponent<Image>()!.Enabled = false; break;
                case Setup.FrontNotRaycastTarget: front.GetComponent<Image>()!.RaycastTarget = false; break;
                case Setup.FrontNotInteractable: button.Interactable = false; break;
                case Setup.FrontButtonDisabled: button.Enabled = false; break;
                case Setup.BackOnHigherCanvas:
                    // Back already hangs from the main canvas, so it leaves that parent before it
                    // joins the second one. Front stays behind on the main canvas.
                    back.Transform.DetachFromParent();
                    top = new GameObject("TopCanvas");
                    top.AddComponent<Canvas>().SortingOrder = 5;
                    top.Transform.AttachWhileBuilding(back.Transform);
                    break;
            }
        }, moreRoots: roots =>
        {
            // First in tree order, but the higher sorting order puts it on top.
            if (top is not null) roots.Insert(0, top);
        });
        foreach (var name in new[] { "Back", "Front" })
        {
            // Back may hang under the extra canvas while Front is under the main one, so that
            // canvas is searched first and the main one next. The loop variable is new on each
            // pass, so each listener records its own name.
            var obj = (top is null ? null : FindAnywhere(top, name)) ?? FindAnywhere(scene.Canvas, name)!;
            obj.GetComponent<Button>()!.OnClick.AddListener(() => clicks.Add(name));
        }
        return scene;
    }

    /// <summary>
    /// Front itself stays active under this holder, so the case shows that an inactive ancestor is
    /// enough to take an object out of the pointer's reach.
    /// </summary>
    private static GameObject Holder(GameObject canvas)
    {
        var holder = new GameObject("Holder");
        holder.SetActive(false);
        canvas.Transform.AttachWhileBuilding(holder.Transform);
        return holder;
    }

    /// <summary>
    /// Searches depth first, the root included, and returns the first match or null. It looks at no
    /// active state, so it also reaches the buttons that a setup has switched off.
    /// </summary>
    private static GameObject? FindAnywhere(GameObject root, string name)
    {
        if (root.Name == name) return root;
        foreach (var c in root.Transform.Children)
            if (FindAnywhere(c.GameObject, name) is { } found) return found;
        return null;
    }


    /// <summary>
    /// What counts is whether Front's image can be hit. Without a usable image the press falls
    /// through to Back, but with only the button disabled or not interactable the image still stops
    /// it, and the empty string means that nobody was clicked.
    /// </summary>
    [Theory]
    [InlineData(Setup.Plain, "Front")]
    [InlineData(Setup.FrontInactive, "Back")]
    [InlineData(Setup.FrontImageDisabled, "Back")]
    [InlineData(Setup.FrontNotRaycastTarget, "Back")]
    [InlineData(Setup.FrontHasLabelOnly, "Back")]
    [InlineData(Setup.FrontNotInteractable, "")]
    [InlineData(Setup.FrontButtonDisabled, "")]
    [InlineData(Setup.BackOnHigherCanvas, "Back")]
    [InlineData(Setup.FrontIsChildOfBack, "Front")]
    [InlineData(Setup.FrontIsChildOfInactiveHolder, "Back")]
    public void APressAndReleaseClicksOnlyTheTopmostTarget(Setup setup, string expected)
    {
        var clicks = new List<string>();
        using var scene = Overlapping(setup, clicks);
        scene.Press(Centre);
        scene.Release(Centre);
        Assert.Equal(expected, string.Join(",", clicks));
        // A second frame with the pointer up must not click again.
        scene.Step();
        Assert.Equal(expected, string.Join(",", clicks));
    }

    /// <summary>
    /// The up event goes to the object that took the press, wherever the pointer is let go. Only
    /// the click asks for the same object at both ends.
    /// </summary>
    [Theory]
    [InlineData("A", "A", "A down|A up|A click")]
    [InlineData("A", "B", "A down|A up")]
    [InlineData("B", "A", "B down|B up")]
    [InlineData("none", "A", "")]
    [InlineData("A", "none", "A down|A up")]
    public void AClickNeedsDownAndUpOnTheSameObject(string pressOn, string releaseOn, string expected)
    {
        using var scene = new UiTestScene(canvas =>
        {
            UiTestScene.Box(canvas, "A", 300, 960, 200, 200).AddComponent<EventRecorder>();
            UiTestScene.Box(canvas, "B", 800, 960, 200, 200).AddComponent<EventRecorder>();
        });
        // The recorders also take drags; a threshold beyond the distance keeps this about clicks.
        scene.Ui.DragThreshold = 10_000f;
        scene.Press(Point(pressOn));
        scene.MoveTo(Point(releaseOn));
        scene.Release(Point(releaseOn));
        Assert.Equal(expected, string.Join("|", scene.Events));

        // A and B span y 860..1060, so the fallback point at y 100 is over neither.
        static Vector2 Point(string name) => name switch { "A" => new(300, 960), "B" => new(800, 960), _ => new(540, 100) };
    }

    [Theory]
    [InlineData(1080, 1920)]
    [InlineData(540, 960)]
    public void ADragPastTheThresholdGoesToTheListAndCancelsTheButtonsClick(int width, int height)
    {
        var clicks = 0;
        using var scene = new UiTestScene(canvas =>
        {
            var list = UiTestScene.Box(canvas, "List", 540, 960, 800, 1200);
            list.AddComponent<DragOnly>();
            var item = UiTestScene.Box(list, "Item", 400, 600, 300, 150);
            item.AddComponent<Button>().OnClick.AddListener(() => clicks++);
            item.AddComponent<PressRecorder>();
        }, width, height);
        // The test's points are in canvas units but the threshold is scaled with the play area. At
        // width 540 the factor is 0.5 and the threshold 10, which is still 20 canvas units, so the
        // move of 10 stays below it and the move of 60 passes it at both sizes.
        var pixelsPerUnit = width / 1080f;
        scene.Ui.DragThreshold = 20f * pixelsPerUnit;
        var start = new Vector2(540, 960);

        scene.Press(start);
        // Below the threshold nothing but the press has happened.
        scene.MoveTo(start + new Vector2(0, 10));
        Assert.Equal("Item down", string.Join("|", scene.Events));
        Assert.True(scene.FindPressed("List/Item"));

        scene.MoveTo(start + new Vector2(0, 60));
        scene.MoveTo(start + new Vector2(0, 150));
        scene.Release(start + new Vector2(0, 150));

        // The item still gets its up, so it is not left pressed, but no click follows.
        Assert.Equal("Item down|List begin-drag|Item up|List end-drag", string.Join("|", scene.Events));
        Assert.Equal(0, clicks);
        Assert.False(scene.FindPressed("List/Item"));
        // The list saw the whole movement, in canvas units and y up, whatever the play-area size.
        var total = scene.Find("List").GetComponent<DragOnly>()!.CanvasTotal;
        Assert.Equal(0f, total.X, 0.01f);
        // The full 150 includes the first 10 units, which were moved before the drag began.
        Assert.Equal(150f, total.Y, 0.5f);
    }

    [Theory]
    // A tap on the button stays the button's click; the list hears the press all the same.
    [InlineData("Item", 0f, "Item down|List pressed|Item up|List released|Item click", 1)]
    // Moved past the threshold, the list takes the gesture over; it hears the release at the end.
    [InlineData("Item", 150f, "Item down|List pressed|List begin-drag|Item up|List released|List end-drag", 0)]
    // A press on the list itself is heard once.
    [InlineData("List", 0f, "List pressed|List released", 0)]
    public void AListHearsThePressesItsButtonsTake(string pressOn, float move, string expected, int clicks)
    {
        var clicked = 0;
        using var scene = new UiTestScene(canvas =>
        {
            var list = UiTestScene.Box(canvas, "List", 540, 960, 800, 1200);
            list.AddComponent<DragOnly>();
            list.AddComponent<PressObserver>();
            var item = UiTestScene.Box(list, "Item", 400, 600, 300, 150);
            item.AddComponent<Button>().OnClick.AddListener(() => clicked++);
            item.AddComponent<PressRecorder>();
        });
        // The list spans y 360..1560 and the item y 885..1035, so y 400 touches the list alone.
        var start = pressOn == "Item" ? new Vector2(540, 960) : new Vector2(540, 400);
        scene.Press(start);
        if (move > 0f)
        {
            scene.MoveTo(start + new Vector2(0, move / 2));
            scene.MoveTo(start + new Vector2(0, move));
        }
        scene.Release(start + new Vector2(0, move));
        Assert.Equal(expected, string.Join("|", scene.Events));
        Assert.Equal(clicks, clicked);
    }

    [Fact]
    public void ADragHandledByThePressedObjectItselfStillClicksWhenReleasedOverIt()
    {
        using var scene = new UiTestScene(canvas => UiTestScene.Box(canvas, "Knob", 540, 960, 400, 400).AddComponent<EventRecorder>());
        scene.Press(new Vector2(540, 960));
        scene.MoveTo(new Vector2(600, 960));
        scene.Release(new Vector2(600, 960));
        // A single move past the threshold raises both begin-drag and drag. On release the click
        // comes between up and end-drag.
        Assert.Equal("Knob down|Knob begin-drag|Knob drag|Knob up|Knob click|Knob end-drag", string.Join("|", scene.Events));
        var drag = Assert.Single(scene.Find("Knob").GetComponent<EventRecorder>()!.Drags);
        // The delta is measured from the press, so the distance used up by the threshold is not
        // lost.
        Assert.Equal(new Vector2(60, 0), drag.CanvasDelta);
        Assert.Equal(scene.Find("Knob"), drag.PressObject);
    }

    /// <summary>
    /// TryClick returns null after a real click and otherwise the reason why there was none. When
    /// Front is no raycast target, the reason names Back, although Back lies underneath.
    /// </summary>
    [Theory]
    [InlineData(Setup.Plain, "Front", null)]
    [InlineData(Setup.FrontIsChildOfBack, "Front", null)]
    [InlineData(Setup.Plain, "Back", "'Canvas/Front' is on top of 'Canvas/Back'")]
    [InlineData(Setup.FrontNotInteractable, "Front", "'Canvas/Front' is not interactable")]
    [InlineData(Setup.FrontInactive, "Front", "'Canvas/Front' is not active")]
    [InlineData(Setup.FrontNotRaycastTarget, "Front", "'Canvas/Back' is on top of 'Canvas/Front'")]
    [InlineData(Setup.FrontButtonDisabled, "Front", "nothing handles a click on 'Canvas/Front'")]
    public void ClickingFromCodeRaisesARealClickOrSaysWhyNot(Setup setup, string target, string? error)
    {
        var clicks = new List<string>();
        using var scene = Overlapping(setup, clicks);
        // Looking under the main canvas is enough because no row here uses BackOnHigherCanvas.
        var obj = FindAnywhere(scene.Canvas, target)!;
        Assert.Equal(error, scene.Ui.TryClick(obj));
        Assert.Equal(error is null ? target : "", string.Join(",", clicks));
        if (error is not null)
        {
            // Click reports the same reason as TryClick, but as an exception.
            var thrown = Assert.Throws<InvalidOperationException>(() => scene.Ui.Click(obj));
            Assert.Equal(error, thrown.Message);
        }
    }

    /// <summary>
    /// x 640 is exactly the mask's right edge and still counts as inside. x 700 is on the item but
    /// outside the mask, and the unmasked row proves that the item can be hit there.
    /// </summary>
    [Theory]
    [InlineData(540, 960, true, "Item")]
    [InlineData(640, 960, true, "Item")]
    [InlineData(700, 960, true, "")]
    [InlineData(700, 960, false, "Item")]
    public void AMaskStopsItsChildrenBeingHitOutsideIt(float x, float y, bool masked, string expected)
    {
        var clicks = new List<string>();
        using var scene = new UiTestScene(canvas =>
        {
            // The view spans x 440..640; the item, x 490..890, sticks out to the right.
            var view = UiTestScene.Box(canvas, "View", 540, 960, 200, 200, image: false);
            if (masked) view.AddComponent<RectMask>();
            UiTestScene.Box(view, "Item", 250, 100, 400, 100).AddComponent<Button>().OnClick.AddListener(() => clicks.Add("Item"));
        });
        scene.Press(new Vector2(x, y));
        scene.Release(new Vector2(x, y));
        Assert.Equal(expected, string.Join(",", clicks));
    }

    [Fact]
    public void ToggleFlipsOnClickAndPassesItsValueToFileSetCalls()
    {
        using var scene = new UiTestScene(canvas =>
        {
            var box = UiTestScene.Box(canvas, "Sound", 540, 960, 200, 200);
            var check = UiTestScene.Box(box, "Check", 100, 100, 50, 50);
            var toggle = box.AddComponent<Toggle>();
            toggle.Checkmark = check.GetComponent<Image>();
            // The check mark covers the middle of the box, so it must not be a raycast target if
            // the hit is to land on the box itself.
            check.GetComponent<Image>()!.RaycastTarget = false;
            box.AddComponent<ToggleListener>();
            // No argument is given here, so SetSound receives the toggle's new value.
            toggle.OnValueChanged.AddPersistentCall(new PersistentCall(box, nameof(ToggleListener), nameof(ToggleListener.SetSound)));
            // Set while building: not a change anyone hears about.
            toggle.IsOn = false;
        });
        var box = scene.Find("Sound");
        var toggle = box.GetComponent<Toggle>()!;
        var listener = box.GetComponent<ToggleListener>()!;
        var check = scene.Find("Sound/Check").GetComponent<Image>()!;
        // The call was already attached when IsOn was set, so an empty list shows that the setting
        // raised nothing.
        Assert.Empty(listener.Values);
        Assert.False(check.Enabled);

        scene.Ui.Click(box);
        Assert.True(toggle.IsOn);
        Assert.True(check.Enabled);
        scene.Ui.Click(box);
        Assert.False(toggle.IsOn);
        Assert.Equal([true, false], listener.Values);

        // The check mark still follows the value; only the notification is left out.
        toggle.SetIsOnWithoutNotify(true);
        Assert.Equal([true, false], listener.Values);
        Assert.True(check.Enabled);
    }

    [Theory]
    [InlineData(true, false, false, "normal")]
    [InlineData(true, true, false, "hover")]
    [InlineData(true, true, true, "pressed")]
    [InlineData(false, true, true, "disabled")]
    [InlineData(false, false, false, "disabled")]
    public void ButtonsTintTheirImageByState(bool interactable, bool pointerOver, bool held, string state)
    {
        // Red differs from the other channels so that a tint which replaced the image's colour,
        // instead of multiplying it, would fail.
        var imageColor = new Color(0.5f, 1f, 1f);
        using var scene = new UiTestScene(canvas =>
        {
            var b = UiTestScene.Box(canvas, "B", 540, 960, 200, 200);
            b.GetComponent<Image>()!.Color = imageColor;
            var button = b.AddComponent<Button>();
            button.Interactable = interactable;
            button.NormalColor = new Color(1f, 1f, 1f);
            button.HighlightedColor = new Color(0.8f, 0.8f, 0.8f);
            button.PressedColor = new Color(0.4f, 0.4f, 0.4f);
            button.DisabledColor = new Color(0.2f, 0.2f, 0.2f, 0.5f);
        });
        var at = pointerOver ? new Vector2(540, 960) : new Vector2(100, 100);
        if (held) scene.Press(at);
        else scene.Release(at);
        var b = scene.Find("B");
        var tint = state switch
        {
            "normal" => new Color(1f, 1f, 1f),
            "hover" => new Color(0.8f, 0.8f, 0.8f),
            "pressed" => new Color(0.4f, 0.4f, 0.4f),
            _ => new Color(0.2f, 0.2f, 0.2f, 0.5f),
        };
        // Hover, for example, gives red 0.5 × 0.8 = 0.4 and 0.8 for green and blue. The expected
        // alpha is the tint's own, 0.5 when disabled.
        var expected = new Color(imageColor.R * tint.R, imageColor.G * tint.G, imageColor.B * tint.B, tint.A);
        Assert.Equal(expected, b.GetComponent<Image>()!.EffectiveColor);
    }

    [Fact]
    public void AHandlerThatThrowsIsLoggedAndLaterEventsStillArrive()
    {
        using var scene = new UiTestScene(canvas =>
        {
            var b = UiTestScene.Box(canvas, "B", 540, 960, 200, 200);
            b.AddComponent<Button>().OnClick.AddListener(() => throw new InvalidOperationException("boom"));
            // The recorder sits on the same object as the failing button, so its "B click" shows
            // that the exception did not cut the click short for the other components.
            b.AddComponent<EventRecorder>();
        });
        scene.Press(new Vector2(540, 960));
        scene.Release(new Vector2(540, 960));
        Assert.Equal("B down|B up|B click", string.Join("|", scene.Events));
        Assert.Contains(scene.App.Log.Lines, l => l.Contains("boom") && l.Contains("Button on 'Canvas/B'"));
    }
}

/// <summary>
/// Target of the toggle's persistent call, which finds SetSound by name. Values keeps each call in
/// order, so a repeated or missing notification shows up.
/// </summary>
internal sealed class ToggleListener : Component
{
    public List<bool> Values { get; } = new();
    public void SetSound(bool on) => Values.Add(on);
}
