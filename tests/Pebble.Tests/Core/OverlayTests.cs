namespace Pebble.Tests.Core;

/// <summary>Counts its own frames and remembers the thread they ran on.</summary>
internal sealed class FrameCounter : Component
{
    public int Updates;
    public int Thread;

    protected internal override void OnUpdate()
    {
        Updates++;
        Thread = Environment.CurrentManagedThreadId;
    }
}

/// <summary>
/// The overlay: objects copied into it outlive scene loads, lie above the scene's canvases for
/// drawing and pointer events, and are found by path and name; work posted from other threads
/// runs on the frame's thread before the frame's components.
/// </summary>
[Collection("App")]
public sealed class OverlayTests : IDisposable
{
    private readonly TestApp _t = new();

    public void Dispose() => _t.Dispose();

    /// <summary>A canvas root with one full-screen button-like image child.</summary>
    private static GameObject CanvasWith(string name, string child, int sortingOrder = 0)
    {
        var root = new GameObject(name);
        root.AddComponent<Canvas>().SortingOrder = sortingOrder;
        root.AddComponent<RectTransform>();
        var c = new GameObject(child);
        var rt = c.AddComponent<RectTransform>();
        rt.SetAnchors(System.Numerics.Vector2.Zero, System.Numerics.Vector2.One);
        rt.SizeDelta = System.Numerics.Vector2.Zero;
        c.AddComponent<Image>();
        c.AddComponent<FrameCounter>();
        root.Transform.AttachWhileBuilding(c.Transform);
        return root;
    }

    [Fact]
    public void An_overlay_copy_survives_scene_loads_keeps_running_and_goes_when_destroyed()
    {
        _t.Scenes.Add("Second", () => [CanvasWith("SceneCanvas", "Below", sortingOrder: 100)]);
        _t.Load("First", () => [CanvasWith("SceneCanvas", "Below")]);
        var card = _t.App.InstantiateOverlay(CanvasWith("Card", "Face"));
        _t.Step();

        _t.App.LoadScene("Second");
        _t.Step();
        _t.Step();

        Assert.Equal("Second", _t.App.Scene.Name);
        Assert.False(card.IsDestroyed);
        Assert.Same(card.Transform.GetChild(0).GameObject, _t.App.FindByPath("Card/Face"));
        Assert.Same(card.Transform.GetChild(0).GameObject, _t.App.FindActive("Face"));
        Assert.Equal(3, card.Transform.GetChild(0).GameObject.GetComponent<FrameCounter>()!.Updates);

        // Even under a scene canvas of a higher sorting order, the overlay is on top.
        var canvases = new List<Canvas>();
        Canvas.CollectRoots(_t.App, canvases);
        Assert.Equal(["SceneCanvas", "Card"], canvases.Select(c => c.Name));
        Assert.Equal("Face", UiSystem.Of(_t.App).Raycast(new System.Numerics.Vector2(10, 10))?.Name);

        GameObject.Destroy(card);
        _t.Step();
        Assert.True(card.IsDestroyed);
        Assert.Null(_t.App.FindByPath("Card/Face"));
        Assert.Equal("Below", UiSystem.Of(_t.App).Raycast(new System.Numerics.Vector2(10, 10))?.Name);
    }

    [Fact]
    public void A_delayed_destroy_of_an_overlay_object_still_happens_after_a_scene_load()
    {
        _t.Scenes.Add("Second", () => [new GameObject("Other")]);
        _t.Load("First", () => [new GameObject("Thing")]);
        var card = _t.App.InstantiateOverlay(CanvasWith("Card", "Face"));
        GameObject.Destroy(card, 0.5f);
        _t.App.LoadScene("Second");
        _t.Step();
        Assert.False(card.IsDestroyed);

        _t.Step(30);
        Assert.True(card.IsDestroyed);
    }

    [Fact]
    public void The_overlay_is_destroyed_when_the_application_shuts_down()
    {
        _t.Load("First", () => [new GameObject("Thing")]);
        var card = _t.App.InstantiateOverlay(CanvasWith("Card", "Face"));
        _t.App.Shutdown();
        Assert.True(card.IsDestroyed);
    }

    [Fact]
    public void Work_posted_from_a_worker_thread_runs_on_the_frame_thread_before_that_frames_updates()
    {
        var counter = new GameObject("Counter");
        var frames = counter.AddComponent<FrameCounter>();
        _t.Load("S", () => [counter]);
        _t.Step();
        var seen = new List<(int Updates, int Thread)>();
        var worker = new Thread(() => _t.App.MainThread.Post(() => seen.Add((frames.Updates, Environment.CurrentManagedThreadId))));
        worker.Start();
        worker.Join();
        Assert.Empty(seen);

        _t.Step();

        // It ran at the start of the frame: before this frame's update, on the thread that runs frames.
        Assert.Equal([(1, frames.Thread)], seen);
        Assert.NotEqual(worker.ManagedThreadId, frames.Thread);
    }
}
