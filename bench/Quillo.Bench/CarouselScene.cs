/*
 * Builds a canvas with a paged row of panels in code, loads it into a headless app and plays it
 * frame by frame for the carousel measurements. The constructor does all the setup and leaves the
 * scene ready, so callers only pick Resting or Dragging for each frame. Dragging keeps a frame
 * count and a finger that stays down, so a scene that has been dragged is no longer at rest.
 * Disposing the scene disposes the app it created.
 */
using System.Numerics;
using Pebble;

namespace Quillo.Bench;

/// <summary>
/// A shop-like carousel headless at 1080 × 1920: panels 300 wide and 500 apart in a full-width rail,
/// each an image with a lock overlay, a button and a price label, scaled and faded by three transition
/// effects. It can rest on a panel or be dragged to and fro by a finger, as a player browses.
/// </summary>
internal sealed class CarouselScene : IDisposable
{
    public const float Frame = 1f / 60f;
    /// <summary>
    /// Counts dragged frames only; 0 means the finger has not touched down yet.
    /// </summary>
    private int _frame;

    public CarouselScene(int panels, bool culling)
    {
        var scenes = new CodeSceneSource();
        var info = scenes.Add("Carousel", () => [Build(panels, culling)]);
        App = new App(new AppOptions
        {
            Resources = new ResourceStore(AppContext.BaseDirectory),
            Scenes = scenes,
            Log = new GameLog { EchoToConsole = false },
        });
        UiSystem.Of(App);
        Host = new HeadlessHost(App) { FrameTime = Frame };
        App.LoadSceneNow(info);
        Host.Step(60);
        Rail = App.FindObjectOfType<Pagerail>()!;
        // Any log line by this point fails the construction, so a scene that reported trouble is
        // not measured.
        if (App.Log.Lines.Count > 0) throw new InvalidOperationException(string.Join("\n", App.Log.Lines));
    }

    public App App { get; }
    public HeadlessHost Host { get; }
    public Pagerail Rail { get; }

    /// <summary>One frame at rest on the middle panel: the effects still run every frame.</summary>
    public void Resting() => Host.Step();

    /// <summary>One frame of a finger dragging the row to and fro over about three panels.</summary>
    public void Dragging()
    {
        // The finger goes down once, at the centre of the screen, and is not lifted, so all later
        // calls continue the same drag.
        if (_frame == 0) Host.TouchDown(540, 960);
        _frame++;
        // Swings 700 either side of x = 520, from -180 to 1220, and repeats about every 126
        // frames. The first frame already moves the finger from 540 to about 485.
        var x = 540f - 20f - 700f * MathF.Sin(_frame * 0.05f);
        Host.TouchMove(x, 960);
        Host.Step();
    }

    private static GameObject Build(int panels, bool culling)
    {
        var canvas = new GameObject("Canvas");
        canvas.AddComponent<Canvas>();
        canvas.AddComponent<RectTransform>();

        var rail = Rect(canvas, "Rail", new Vector2(0.5f, 0.5f), new Vector2(0.5f, 0.5f), Vector2.Zero, new Vector2(1080, 700));
        rail.AddComponent<Image>().Color = Color.Clear;
        var viewport = Rect(rail, "Viewport", Vector2.Zero, Vector2.One, Vector2.Zero, Vector2.Zero);
        viewport.AddComponent<RectMask>();
        var content = Rect(viewport, "Content", Vector2.Zero, Vector2.Zero, Vector2.Zero, new Vector2(100, 100));
        // Panels are all created at the same place and size; spacing and sizing are left to the
        // Pagerail settings below.
        for (var i = 0; i < panels; i++)
        {
            var panel = Rect(content, "Ball" + i, Vector2.Zero, Vector2.Zero, Vector2.Zero, new Vector2(100, 100));
            panel.AddComponent<Image>();
            // The lock spans the panel through its zero-to-one anchors, and the icon and price
            // hang under it, not directly under the panel.
            var overlay = Rect(panel, "Lock", Vector2.Zero, Vector2.One, Vector2.Zero, Vector2.Zero);
            overlay.AddComponent<Image>().Color = new Color(0, 0, 0, 0.4f);
            overlay.AddComponent<Button>();
            Rect(overlay, "Icon", new Vector2(0.5f, 0.5f), new Vector2(0.5f, 0.5f), Vector2.Zero, new Vector2(80, 80)).AddComponent<Image>();
            var price = Rect(overlay, "Price", new Vector2(0.5f, 0f), new Vector2(0.5f, 0f), new Vector2(0, 40), new Vector2(200, 60));
            price.AddComponent<Label>().Text = (100 * i).ToString(System.Globalization.CultureInfo.InvariantCulture);
        }

        var scroll = rail.AddComponent<ScrollView>();
        scroll.Content = content.GetComponent<RectTransform>();
        scroll.Viewport = viewport.GetComponent<RectTransform>();
        scroll.MovementType = ScrollMovement.Unrestricted;

        var control = rail.AddComponent<Pagerail>();
        control.sizeControl = Pagerail.SizeControl.Manual;
        control.size = new Vector2(300, 300);
        // The gap is a fraction of the panel's width: 2/3 of 300 is 200, which puts panel centres
        // 500 apart.
        control.automaticLayoutSpacing = 2f / 3f;
        control.useOcclusionCulling = culling;
        // Integer division picks the middle panel: 4 of 0 to 8 for nine panels, 250 for 500.
        control.startingPanel = panels / 2;
        control.minimumSwipeSpeed = 100f;
        // Keys are distance and value: double size at the centre, back to 1 one panel spacing
        // away, and alpha down to 0.3 at two spacings. The effects below repeat these ends as
        // their limits, so a change to a curve needs the same change there.
        Curve.TryParse("smooth -500 1, 0 2, 500 1", out var scale, out _);
        Curve.TryParse("linear -1000 0.3, 0 1, 1000 0.3", out var fade, out _);
        control.transitionEffects.Add(new TransitionEffect("localScale.x", 1, 2, -500, 500, scale, null));
        control.transitionEffects.Add(new TransitionEffect("localScale.y", 1, 2, -500, 500, scale, null));
        control.transitionEffects.Add(new TransitionEffect("color.a", 0.3f, 1, -1000, 1000, fade, null));
        return canvas;
    }

    /// <summary>
    /// Makes a child with its own RectTransform. Callers pass equal anchors with a real size for
    /// fixed boxes, and zero-to-one anchors with a zero size for boxes that fill the parent.
    /// </summary>
    private static GameObject Rect(GameObject parent, string name, Vector2 anchorMin, Vector2 anchorMax, Vector2 position, Vector2 size)
    {
        var obj = new GameObject(name);
        var rt = obj.AddComponent<RectTransform>();
        rt.SetAnchors(anchorMin, anchorMax);
        rt.AnchoredPosition = position;
        rt.SizeDelta = size;
        // The layout values are set before parenting, and keepWorldPosition is false so that they
        // stay relative to the new parent.
        obj.Transform.SetParent(parent.Transform, keepWorldPosition: false);
        return obj;
    }

    public void Dispose() => App.Dispose();
}
