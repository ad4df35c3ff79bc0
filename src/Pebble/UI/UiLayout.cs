using System.Numerics;

namespace Pebble;

/// <summary>Rect maths over the object tree: the layout of any UI object and its canvas.</summary>
public static class UiLayout
{
    /// <summary>The outermost canvas above (or on) an object, or null outside any canvas.</summary>
    public static Canvas? CanvasOf(GameObject obj)
    {
        Canvas? found = null;
        for (var t = obj.Transform; t is not null; t = t.Parent)
            if (t.GameObject.GetComponent<Canvas>() is { } c) found = c;
        return found;
    }

    /// <summary>The layout of an object in its canvas; default (empty) outside any canvas.</summary>
    public static UiSpace SpaceOf(GameObject obj) => TrySpaceOf(obj, out var space) ? space : default;

    /// <summary>The layout of an object in its canvas; false outside any canvas.</summary>
    public static bool TrySpaceOf(GameObject obj, out UiSpace space)
    {
        var canvas = CanvasOf(obj);
        space = canvas is null ? default : SpaceBelow(canvas.GameObject, obj, canvas);
        return canvas is not null;
    }

    private static UiSpace SpaceBelow(GameObject root, GameObject obj, Canvas canvas)
    {
        if (obj == root || obj.Transform.Parent is null) return canvas.RootSpace;
        return ChildSpace(SpaceBelow(root, obj.Transform.Parent.GameObject, canvas), obj);
    }

    /// <summary>
    /// The layout of <paramref name="obj"/> inside its parent's layout, with the object's local scale,
    /// rotation and depth (local position z) applied around its pivot. An object without a
    /// <see cref="RectTransform"/> covers its parent's rect.
    /// </summary>
    public static UiSpace ChildSpace(in UiSpace parent, GameObject obj)
    {
        var t = obj.Transform;
        t.ReadByLayout = true;
        var depth = t.LocalPosition.Z;
        var rt = obj.GetComponent<RectTransform>();
        if (rt is null) return parent.Child(parent.Local, new Vector2(0.5f, 0.5f), t.LocalScale, t.LocalEulerAngles, depth);
        return parent.Child(rt.LayoutIn(parent.Local), rt.Pivot, t.LocalScale, t.LocalEulerAngles, depth);
    }
}
