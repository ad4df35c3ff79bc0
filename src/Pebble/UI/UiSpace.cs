using System.Numerics;

namespace Pebble;

/// <summary>
/// Where a UI object's own layout lives: its unscaled <see cref="Local"/> rect, and the per-axis
/// scale and offset that map its local units to canvas units (the product of the scales of it and
/// its parents, each applied around its own pivot). UI objects never rotate.
/// </summary>
public readonly record struct UiSpace(UiRect Local, Vector2 Offset, Vector2 Scale)
{
    /// <summary>The space of a canvas root: its rect, mapped 1:1.</summary>
    public static UiSpace Root(UiRect rect) => new(rect, Vector2.Zero, Vector2.One);

    /// <summary>The object's rect in canvas units: what is drawn and hit.</summary>
    public UiRect Rect
    {
        get
        {
            var a = ToCanvas(Local.Min);
            var b = ToCanvas(Local.Max);
            return UiRect.FromMinMax(Vector2.Min(a, b), Vector2.Max(a, b));
        }
    }

    public Vector2 ToCanvas(Vector2 local) => Offset + Scale * local;

    /// <summary>Canvas units to local units; an axis scaled to 0 maps to 0.</summary>
    public Vector2 ToLocal(Vector2 canvas)
    {
        var d = canvas - Offset;
        return new Vector2(Scale.X == 0f ? 0f : d.X / Scale.X, Scale.Y == 0f ? 0f : d.Y / Scale.Y);
    }

    /// <summary>A canvas-unit distance (a drag delta) in local units.</summary>
    public Vector2 VectorToLocal(Vector2 canvasDelta)
        => new(Scale.X == 0f ? 0f : canvasDelta.X / Scale.X, Scale.Y == 0f ? 0f : canvasDelta.Y / Scale.Y);

    /// <summary>
    /// The space of a child laid out in this one: <paramref name="childLocal"/> is the child's rect in
    /// this space's local units, scaled by <paramref name="scale"/> around <paramref name="pivot"/> (normalised to the child rect).
    /// </summary>
    public UiSpace Child(UiRect childLocal, Vector2 pivot, Vector2 scale)
    {
        // x_parent = p + s (x - p), then the parent's own mapping.
        var p = childLocal.Min + pivot * childLocal.Size;
        return new UiSpace(childLocal, Offset + Scale * p * (Vector2.One - scale), Scale * scale);
    }
}
