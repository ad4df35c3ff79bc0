using System.Numerics;

namespace Pebble;

/// <summary>
/// Layout of a UI object inside its parent's rect, in canvas units with y up and (0, 0) at the
/// parent's bottom-left corner.
/// </summary>
/// <remarks>
/// The anchors pick a reference region of the parent rect (normalised, so (0, 0)–(1, 1) is all of
/// it). When both anchors meet in a point, the rect is <see cref="SizeDelta"/> big and its pivot sits
/// <see cref="AnchoredPosition"/> away from that point. When they span a region, the rect is that
/// region grown by <see cref="SizeDelta"/> and moved by <see cref="AnchoredPosition"/> (offsets
/// of the pivot). The object's <c>Transform</c> then places the rect and everything below it around
/// the pivot: its local scale scales it, its local rotation turns it (about z in the canvas plane;
/// about x or y in perspective, see <see cref="Canvas.FieldOfView"/>), and its local position's z moves
/// it away from the viewer. The local position's x and y play no part: the anchored position places
/// the rect. The root object of a <see cref="Canvas"/> always covers the whole canvas.
/// </remarks>
public sealed class RectTransform : Component
{
    private Vector2 _anchorMin = new(0.5f, 0.5f);
    private Vector2 _anchorMax = new(0.5f, 0.5f);
    private Vector2 _pivot = new(0.5f, 0.5f);
    private Vector2 _sizeDelta = new(100f, 100f);
    private Vector2 _anchoredPosition;

    // Each change moves the layout count, so the pointer pass knows its last raycast may be stale.
    public Vector2 AnchorMin { get => _anchorMin; set => Set(ref _anchorMin, value); }
    public Vector2 AnchorMax { get => _anchorMax; set => Set(ref _anchorMax, value); }
    public Vector2 Pivot { get => _pivot; set => Set(ref _pivot, value); }
    public Vector2 SizeDelta { get => _sizeDelta; set => Set(ref _sizeDelta, value); }
    public Vector2 AnchoredPosition { get => _anchoredPosition; set => Set(ref _anchoredPosition, value); }

    private static void Set(ref Vector2 field, Vector2 value)
    {
        if (field.Equals(value)) return;
        field = value;
        LayoutVersion.Changed();
    }

    /// <summary>Sets both anchors at once: the usual way to stretch over the parent or pin to a point.</summary>
    public void SetAnchors(Vector2 min, Vector2 max)
    {
        AnchorMin = min;
        AnchorMax = max;
    }

    /// <summary>The rect in its parent's local units, before any scale.</summary>
    public UiRect LayoutIn(UiRect parent) => Layout(parent, AnchorMin, AnchorMax, Pivot, SizeDelta, AnchoredPosition);

    /// <summary>The anchor rule (see the class remarks) for a parent rect.</summary>
    public static UiRect Layout(UiRect parent, Vector2 anchorMin, Vector2 anchorMax, Vector2 pivot, Vector2 sizeDelta, Vector2 anchoredPosition)
    {
        var refMin = parent.Min + anchorMin * parent.Size;
        var refMax = parent.Min + anchorMax * parent.Size;
        var size = refMax - refMin + sizeDelta;
        var anchorPoint = refMin + pivot * (refMax - refMin);
        var min = anchorPoint + anchoredPosition - pivot * size;
        return new UiRect(min.X, min.Y, size.X, size.Y);
    }

    /// <summary>The rect in canvas units, all scales applied; zero-sized outside any canvas.</summary>
    public UiRect Rect => UiLayout.SpaceOf(GameObject).Rect;

    /// <summary>The object's local layout and its mapping to canvas units.</summary>
    public UiSpace Space => UiLayout.SpaceOf(GameObject);

    /// <summary>The canvas whose tree this object is in, or null.</summary>
    public Canvas? Canvas => UiLayout.CanvasOf(GameObject);
}
