using System.Numerics;
using System.Runtime.CompilerServices;

namespace Pebble;

/// <summary>
/// Turns the pointer into UI events, once a frame before components update.
/// </summary>
/// <remarks>
/// The pointer is <see cref="InputState.Pointer"/> with <see cref="InputState.PointerHeld"/>; when
/// the host reports no pointer position, the first touch stands in for it (headless runs inject
/// touches only). Each event goes to the topmost raycast target under the pointer — canvases with a
/// higher sorting order first, then later siblings and children before their parents — or to its
/// nearest parent with an enabled component that handles the event. A press that moves further than
/// <see cref="DragThreshold"/> starts a drag on the nearest <see cref="IDragHandler"/>; if that is
/// another object than the pressed one, the pressed one gets its up event at once and no click.
/// Parents of the pressed object with an <see cref="IPointerPressObserver"/> get the press's down
/// and, at the release, its up as well.
/// A finger that begins on a control (an object that handles presses, clicks or drags) is handed to
/// the UI for its whole life, so the game does not count it as a touch of play (<see cref="InputState.IsUiTouch"/>).
/// </remarks>
public sealed class UiSystem : IFrameSystem
{
    private static readonly ConditionalWeakTable<App, UiSystem> Systems = new();

    private enum Kind { Down, Up, Click, Enter, Exit, BeginDrag, Drag, EndDrag }

    private readonly App _app;
    private readonly List<Canvas> _canvases = new();
    private bool _wasHeld;
    private bool _pressActive;
    private bool _dragging;
    private Vector2 _pressPosition;
    private Vector2 _lastPosition;
    private GameObject? _hovered;
    private GameObject? _downTarget;
    private GameObject? _clickTarget;
    private GameObject? _dragTarget;
    private GameObject? _pressObject;
    private readonly List<GameObject> _observers = new();
    // Whether a subtree holds a raycast target, kept until the trees change (TreeVersion). Most of a
    // HUD is pictures and labels that take no pointer events; the raycast skips them without working
    // out their layout, and finds the same object.
    private readonly Dictionary<GameObject, bool> _targetsBelow = new();
    private int _targetsVersion = -1;
    // The last raycast: a finger held still over an unchanged UI finds the same object again, so
    // the walk and its layout maths are skipped until the point, the trees, a layout or the screen change.
    private bool _castKept;
    private Vector2 _castAt;
    private GameObject? _castHit;
    private int _castTrees, _castLayout, _castWidth, _castHeight;

    private UiSystem(App app) => _app = app;

    /// <summary>The UI system of an application, created and added to its frame systems on first use.</summary>
    public static UiSystem Of(App app) => Systems.GetValue(app, static a =>
    {
        var system = new UiSystem(a);
        a.AddFrameSystem(system);
        return system;
    });

    /// <summary>How far (play-area pixels) a press must move before it becomes a drag.</summary>
    public float DragThreshold { get; set; } = 10f;

    /// <summary>The object under the pointer that takes hover events, if any.</summary>
    public GameObject? Hovered => _hovered;

    public bool IsDragging => _dragging;

    public void BeforeUpdate(App app)
    {
        ClaimUiTouches(app.Input);
        ReadPointer(app.Input, out var hasPosition, out var position, out var held);
        var hit = hasPosition ? Raycast(position) : null;
        UpdateHover(hit, hasPosition ? position : _lastPosition);

        if (held && !_wasHeld)
        {
            if (hasPosition) Press(position, hit);
        }
        else if (held && _pressActive)
        {
            if (hasPosition) Move(position);
        }
        else if (!held && _pressActive)
        {
            Release(hasPosition ? position : _lastPosition, hasPosition ? hit : null);
        }
        _wasHeld = held;
    }

    private static void ReadPointer(InputState input, out bool hasPosition, out Vector2 position, out bool held)
    {
        // A finger on the screen wins over a mouse that only hovers (a held mouse button is itself a
        // touch): a touch screen's or a script's taps must press buttons wherever the cursor rests.
        if (input.Touches.Count > 0)
        {
            var t = input.Touches[0];
            hasPosition = true;
            position = t.Position;
            held = t.Phase != TouchPhase.Ended;
        }
        else if (input.Pointer is { } p)
        {
            hasPosition = true;
            position = p;
            held = input.PointerHeld;
        }
        else
        {
            hasPosition = false;
            position = default;
            held = input.PointerHeld;
        }
    }

    /// <summary>Every finger that begins on a control this frame belongs to the UI until it is lifted.</summary>
    private void ClaimUiTouches(InputState input)
    {
        input.ForgetEndedUiTouches();
        var touches = input.Touches;
        for (var i = 0; i < touches.Count; i++)
        {
            var t = touches[i];
            if (t.Phase != TouchPhase.Began) continue;
            var hit = Raycast(t.Position);
            if (FindUp(hit, Kind.Down) is not null || FindUp(hit, Kind.Click) is not null || FindUp(hit, Kind.Drag) is not null) input.ClaimForUi(t.Id);
        }
    }

    // ---- raycasts ----

    /// <summary>The topmost raycast target at a play-area pixel position, or null.</summary>
    public GameObject? Raycast(Vector2 screenPosition)
    {
        var screen = _app.Screen;
        if (_castKept && screenPosition == _castAt && _castTrees == TreeVersion.Value && _castLayout == LayoutVersion.Value
            && _castWidth == screen.Width && _castHeight == screen.Height) return _castHit;
        var hit = RaycastNow(screenPosition);
        // Read after the walk: working out a layout the first time only marks transforms, it changes nothing.
        _castKept = true;
        _castAt = screenPosition;
        _castHit = hit;
        _castTrees = TreeVersion.Value;
        _castLayout = LayoutVersion.Value;
        _castWidth = screen.Width;
        _castHeight = screen.Height;
        return hit;
    }

    private GameObject? RaycastNow(Vector2 screenPosition)
    {
        Canvas.CollectRoots(_app, _canvases);
        for (var i = _canvases.Count - 1; i >= 0; i--)
        {
            var canvas = _canvases[i];
            if (!HasTargetIn(canvas.GameObject)) continue;
            var p = canvas.ScreenToCanvas(screenPosition);
            var hit = RaycastIn(canvas.GameObject, canvas.RootSpace, p);
            if (hit is not null) return hit;
        }
        return null;
    }

    private GameObject? RaycastIn(GameObject obj, in UiSpace space, Vector2 p)
    {
        if (obj.GetComponent<RectMask>() is { Enabled: true } && !space.Contains(p)) return null;
        var t = obj.Transform;
        for (var i = t.ChildCount - 1; i >= 0; i--)
        {
            var child = t.GetChild(i).GameObject;
            if (!child.ActiveInHierarchy || !HasTargetIn(child)) continue;
            var hit = RaycastIn(child, UiLayout.ChildSpace(space, child), p);
            if (hit is not null) return hit;
        }
        return IsRaycastTarget(obj) && space.Contains(p) ? obj : null;
    }

    /// <summary>The object or an active object below it is a raycast target.</summary>
    private bool HasTargetIn(GameObject obj)
    {
        if (_targetsVersion != TreeVersion.Value)
        {
            _targetsBelow.Clear();
            _targetsVersion = TreeVersion.Value;
        }
        if (_targetsBelow.TryGetValue(obj, out var has)) return has;
        has = IsRaycastTarget(obj);
        var t = obj.Transform;
        for (var i = 0; i < t.ChildCount; i++)
        {
            var child = t.GetChild(i).GameObject;
            if (child.ActiveInHierarchy && HasTargetIn(child)) has = true;
        }
        _targetsBelow[obj] = has;
        return has;
    }

    /// <summary>The object has an enabled graphic that takes pointer events.</summary>
    public static bool IsRaycastTarget(GameObject obj)
    {
        var components = obj.Components;
        for (var i = 0; i < components.Count; i++)
            if (components[i] is Graphic { Enabled: true, RaycastTarget: true, IsDestroyed: false }) return true;
        return false;
    }

    // ---- clicks from code ----

    /// <summary>
    /// Clicks a UI object as a player would, at the centre of its rect: the same down, up and click
    /// events. Throws when the click could not happen (see <see cref="TryClick"/>).
    /// </summary>
    public void Click(GameObject target)
    {
        if (TryClick(target) is { } error) throw new InvalidOperationException(error);
    }

    /// <summary>Clicks the object at a scene path ("Canvas/Panel/Play"); returns why it could not, or null when it clicked.</summary>
    public string? TryClick(string path) => _app.FindByPath(path) is { } target ? TryClick(target) : $"no object at '{path}'";

    /// <summary>Clicks like <see cref="Click"/>; returns why it could not instead of throwing, or null when it clicked.</summary>
    public string? TryClick(GameObject target)
    {
        if (!target.Exists()) return "the object is destroyed";
        var path = target.Path;
        if (!target.ActiveInHierarchy) return $"'{path}' is not active";
        var canvas = UiLayout.CanvasOf(target);
        if (canvas is null) return $"'{path}' is not on a canvas";
        if (!canvas.IsActiveAndEnabled) return $"the canvas of '{path}' is not shown";
        var space = UiLayout.SpaceOf(target);
        var centre = canvas.CanvasToScreen(space.ToCanvas(space.Local.Center));
        var hit = Raycast(centre);
        if (hit is null) return $"nothing at the centre of '{path}' takes pointer events";
        if (!hit.Transform.IsChildOf(target.Transform)) return $"'{hit.Path}' is on top of '{path}'";
        var handler = FindUp(hit, Kind.Click);
        if (handler is null) return $"nothing handles a click on '{path}'";
        if (handler.GetComponent<Selectable>() is { Interactable: false }) return $"'{handler.Path}' is not interactable";
        if (_pressActive) return "the pointer is already pressed";
        Press(centre, hit);
        Release(centre, hit);
        return null;
    }

    // ---- the press ----

    private void Press(Vector2 position, GameObject? hit)
    {
        _pressActive = true;
        _dragging = false;
        _pressPosition = position;
        _lastPosition = position;
        _downTarget = FindUp(hit, Kind.Down);
        _clickTarget = FindUp(hit, Kind.Click);
        _dragTarget = FindUp(hit, Kind.Drag);
        _pressObject = _downTarget ?? _clickTarget;
        if (_downTarget is not null) Send(_downTarget, Kind.Down, position, Vector2.Zero);
        _observers.Clear();
        for (var t = hit?.Transform; t is not null; t = t.Parent)
        {
            var obj = t.GameObject;
            if (obj != _downTarget && Observes(obj)) _observers.Add(obj);
        }
        for (var i = 0; i < _observers.Count; i++) Send(_observers[i], Kind.Down, position, Vector2.Zero, observersOnly: true);
    }

    private void Move(Vector2 position)
    {
        var delta = position - _lastPosition;
        _lastPosition = position;
        if (!_dragging)
        {
            if (!Live(_dragTarget) || Vector2.Distance(position, _pressPosition) < DragThreshold) return;
            _dragging = true;
            Send(_dragTarget, Kind.BeginDrag, position, Vector2.Zero);
            if (_dragTarget != _pressObject)
            {
                // Another object took the gesture over (a list scrolling under a button).
                if (Live(_downTarget)) Send(_downTarget, Kind.Up, position, Vector2.Zero);
                _downTarget = null;
                _clickTarget = null;
            }
            // The first drag step carries all the movement since the press.
            delta = position - _pressPosition;
        }
        if (delta != Vector2.Zero && Live(_dragTarget)) Send(_dragTarget, Kind.Drag, position, delta);
    }

    private void Release(Vector2 position, GameObject? hitNow)
    {
        if (Live(_downTarget)) Send(_downTarget, Kind.Up, position, Vector2.Zero);
        for (var i = 0; i < _observers.Count; i++)
            if (Live(_observers[i])) Send(_observers[i], Kind.Up, position, Vector2.Zero, observersOnly: true);
        _observers.Clear();
        if (Live(_clickTarget) && FindUp(hitNow, Kind.Click) == _clickTarget) Send(_clickTarget, Kind.Click, position, Vector2.Zero);
        if (_dragging && Live(_dragTarget)) Send(_dragTarget, Kind.EndDrag, position, Vector2.Zero);
        _pressActive = false;
        _dragging = false;
        _downTarget = _clickTarget = _dragTarget = _pressObject = null;
    }

    private void UpdateHover(GameObject? hit, Vector2 position)
    {
        var now = FindUp(hit, Kind.Enter) ?? FindUp(hit, Kind.Exit);
        if (now == _hovered) return;
        var before = _hovered;
        _hovered = now;
        if (Live(before)) Send(before, Kind.Exit, position, Vector2.Zero);
        if (now is not null) Send(now, Kind.Enter, position, Vector2.Zero);
    }

    private static bool Live([System.Diagnostics.CodeAnalysis.NotNullWhen(true)] GameObject? obj) => obj.Exists() && obj.ActiveInHierarchy;

    // ---- delivery ----

    private static GameObject? FindUp(GameObject? start, Kind kind)
    {
        for (var t = start?.Transform; t is not null; t = t.Parent)
            if (Handles(t.GameObject, kind)) return t.GameObject;
        return null;
    }

    private static bool Handles(GameObject obj, Kind kind)
    {
        var components = obj.Components;
        for (var i = 0; i < components.Count; i++)
        {
            var c = components[i];
            if (c.IsActiveAndEnabled && Implements(c, kind)) return true;
        }
        return false;
    }

    private static bool Observes(GameObject obj)
    {
        var components = obj.Components;
        for (var i = 0; i < components.Count; i++)
            if (components[i] is IPointerPressObserver && components[i].IsActiveAndEnabled) return true;
        return false;
    }

    private static bool Implements(Component c, Kind kind) => kind switch
    {
        Kind.Down => c is IPointerDownHandler,
        Kind.Up => c is IPointerUpHandler,
        Kind.Click => c is IPointerClickHandler,
        Kind.Enter => c is IPointerEnterHandler,
        Kind.Exit => c is IPointerExitHandler,
        Kind.BeginDrag => c is IBeginDragHandler,
        Kind.Drag => c is IDragHandler,
        _ => c is IEndDragHandler,
    };

    private void Send(GameObject target, Kind kind, Vector2 position, Vector2 delta, bool observersOnly = false)
    {
        var canvas = UiLayout.CanvasOf(target);
        var canvasPosition = canvas?.ScreenToCanvas(position) ?? position;
        var scale = canvas?.ScaleFactor ?? 1f;
        var e = new PointerEvent(position, delta, _pressPosition, _pressObject, canvasPosition, new Vector2(delta.X / scale, -delta.Y / scale));
        var components = target.Components;
        // Handlers may add or remove components; the count is read each step and removed ones are skipped.
        for (var i = 0; i < components.Count; i++)
        {
            var c = components[i];
            if (!c.IsActiveAndEnabled || (observersOnly && c is not IPointerPressObserver)) continue;
            try
            {
                switch (kind)
                {
                    case Kind.Down: (c as IPointerDownHandler)?.OnPointerDown(e); break;
                    case Kind.Up: (c as IPointerUpHandler)?.OnPointerUp(e); break;
                    case Kind.Click: (c as IPointerClickHandler)?.OnPointerClick(e); break;
                    case Kind.Enter: (c as IPointerEnterHandler)?.OnPointerEnter(e); break;
                    case Kind.Exit: (c as IPointerExitHandler)?.OnPointerExit(e); break;
                    case Kind.BeginDrag: (c as IBeginDragHandler)?.OnBeginDrag(e); break;
                    case Kind.Drag: (c as IDragHandler)?.OnDrag(e); break;
                    case Kind.EndDrag: (c as IEndDragHandler)?.OnEndDrag(e); break;
                }
            }
            catch (Exception ex)
            {
                _app.Log.Write($"{c.GetType().Name} on '{target.Path}' failed handling {kind}: {ex}");
            }
        }
    }
}
