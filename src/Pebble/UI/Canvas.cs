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
    public float ReferenceWidth { get; set; } = 1080f;
    public float ReferenceHeight { get; set; } = 1920f;

    /// <summary>Canvases draw in this order (higher on top) and the top one is hit first; ties keep tree order.</summary>
    public int SortingOrder { get; set; }

    /// <summary>
    /// The vertical field of view (degrees) of the camera the canvas is seen through, from in front of
    /// its centre: objects moved in depth or turned about x or y show in perspective. 0 sees it
    /// straight on, where depth changes nothing. Flat objects look the same either way.
    /// </summary>
    public float FieldOfView { get; set; } = 60f;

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
        into.Clear();
        CollectSorted(app.Scene.Roots, into);
        CollectSorted(app.Overlay.Roots, into);
    }

    private static void CollectSorted(IReadOnlyList<GameObject> roots, List<Canvas> into)
    {
        var first = into.Count;
        for (var i = 0; i < roots.Count; i++) Collect(roots[i], into);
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
