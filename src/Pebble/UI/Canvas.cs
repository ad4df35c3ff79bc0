using System.Numerics;

namespace Pebble;

/// <summary>
/// The root of a UI tree. Its children are laid out in canvas units over a rect that covers the
/// whole play area.
/// </summary>
/// <remarks>
/// Scaling rule: the reference resolution is fitted inside the play area, keeping its aspect. The
/// scale factor is the smaller of width / <see cref="ReferenceWidth"/> and height /
/// <see cref="ReferenceHeight"/>, so on a screen of the reference aspect the canvas is exactly the
/// reference size, and on any other screen the reference rect fits inside and the canvas grows in
/// the other direction. A canvas inside another canvas's tree is laid out like any other child;
/// only the outermost one defines the space.
/// </remarks>
public sealed class Canvas : Component
{
    private float _referenceWidth = 1080f;
    private float _referenceHeight = 1920f;
    private int _sortingOrder;
    private float _fieldOfView = 60f;

    public float ReferenceWidth { get => _referenceWidth; set { _referenceWidth = value; LayoutVersion.Changed(); } }
    public float ReferenceHeight { get => _referenceHeight; set { _referenceHeight = value; LayoutVersion.Changed(); } }

    /// <summary>Canvases draw in this order (higher on top) and the top one is hit first; ties keep tree order.</summary>
    public int SortingOrder { get => _sortingOrder; set { _sortingOrder = value; LayoutVersion.Changed(); } }

    /// <summary>
    /// The vertical field of view (degrees) of the camera the canvas is seen through, from in front of
    /// its centre: objects moved in depth or turned about x or y show in perspective. 0 sees it
    /// straight on, where depth changes nothing. Flat objects look the same either way.
    /// </summary>
    public float FieldOfView { get => _fieldOfView; set { _fieldOfView = value; LayoutVersion.Changed(); } }

    /// <summary>The layout space of the canvas's root object: its rect, seen through its camera.</summary>
    public UiSpace RootSpace => UiSpace.Root(Rect, FieldOfView);

    /// <summary>Play-area pixels per canvas unit for a play area of this size.</summary>
    public float ScaleFactorFor(float screenWidth, float screenHeight)
    {
        if (ReferenceWidth <= 0f || ReferenceHeight <= 0f || screenWidth <= 0f || screenHeight <= 0f) return 1f;
        return MathF.Min(screenWidth / ReferenceWidth, screenHeight / ReferenceHeight);
    }

    /// <summary>Play-area pixels per canvas unit now.</summary>
    public float ScaleFactor
    {
        get
        {
            var (w, h) = ScreenSize;
            return ScaleFactorFor(w, h);
        }
    }

    /// <summary>The canvas in its own units: (0, 0) bottom-left, as big as the play area divided by the scale factor.</summary>
    public UiRect Rect
    {
        get
        {
            var (w, h) = ScreenSize;
            var s = ScaleFactorFor(w, h);
            return new UiRect(0f, 0f, w / s, h / s);
        }
    }

    /// <summary>Play-area pixels (top-left origin, y down) to canvas units (bottom-left origin, y up).</summary>
    public Vector2 ScreenToCanvas(Vector2 screen)
    {
        var (w, h) = ScreenSize;
        var s = ScaleFactorFor(w, h);
        return new Vector2(screen.X / s, (h - screen.Y) / s);
    }

    public Vector2 CanvasToScreen(Vector2 canvas)
    {
        var (w, h) = ScreenSize;
        var s = ScaleFactorFor(w, h);
        return new Vector2(canvas.X * s, h - canvas.Y * s);
    }

    /// <summary>A rect in canvas units as play-area pixels: (left, top, width, height).</summary>
    public (float X, float Y, float Width, float Height) CanvasToScreen(UiRect rect)
    {
        var (w, h) = ScreenSize;
        var s = ScaleFactorFor(w, h);
        return (rect.X * s, h - rect.YMax * s, rect.Width * s, rect.Height * s);
    }

    private (float Width, float Height) ScreenSize
    {
        get
        {
            var screen = GameObject.Scene?.App.Screen ?? App.CurrentOrNull?.Screen;
            return screen is null ? (ReferenceWidth, ReferenceHeight) : (screen.Width, screen.Height);
        }
    }

    /// <summary>
    /// The outermost enabled canvases on active objects of the running scene, bottom first: by
    /// <see cref="SortingOrder"/>, then tree order; then those of the application's overlay, sorted
    /// the same way, all above the scene's. Fills <paramref name="into"/> without allocating.
    /// </summary>
    public static void CollectRoots(App app, List<Canvas> into)
    {
        // Which canvases there are, in tree order, changes only with the trees; their sorting orders
        // may change any time, so the sort is done on every call.
        var found = app.CanvasRoots;
        if (found.Version != TreeVersion.Value || found.Scene != app.Scene)
        {
            found.InTreeOrder.Clear();
            Collect(app.Scene.Roots, found.InTreeOrder);
            found.SceneCount = found.InTreeOrder.Count;
            Collect(app.Overlay.Roots, found.InTreeOrder);
            found.Version = TreeVersion.Value;
            found.Scene = app.Scene;
        }
        into.Clear();
        var all = found.InTreeOrder;
        for (var i = 0; i < found.SceneCount; i++) into.Add(all[i]);
        Sort(into, 0);
        for (var i = found.SceneCount; i < all.Count; i++) into.Add(all[i]);
        Sort(into, found.SceneCount);
    }

    /// <summary>The canvases <see cref="CollectRoots"/> found, kept until the object trees change.</summary>
    internal sealed class FoundRoots
    {
        public readonly List<Canvas> InTreeOrder = new();
        public int SceneCount;
        public int Version = -1;
        public Scene? Scene;
    }

    private static void Collect(IReadOnlyList<GameObject> roots, List<Canvas> into)
    {
        for (var i = 0; i < roots.Count; i++) Collect(roots[i], into);
    }

    private static void Sort(List<Canvas> into, int first)
    {
        // Insertion sort: stable, and the list is a handful long.
        for (var i = first + 1; i < into.Count; i++)
        {
            var c = into[i];
            var j = i - 1;
            while (j >= first && into[j].SortingOrder > c.SortingOrder)
            {
                into[j + 1] = into[j];
                j--;
            }
            into[j + 1] = c;
        }
    }

    private static void Collect(GameObject obj, List<Canvas> into)
    {
        if (!obj.ActiveInHierarchy) return;
        var canvas = obj.GetComponent<Canvas>();
        if (canvas is { Enabled: true })
        {
            into.Add(canvas);
            return;
        }
        var t = obj.Transform;
        for (var i = 0; i < t.ChildCount; i++) Collect(t.GetChild(i).GameObject, into);
    }
}
