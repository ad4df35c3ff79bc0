using System.Numerics;

namespace Pebble;

/// <summary>How a <see cref="ScrollView"/> treats its content going past the edges of the viewport.</summary>
public enum ScrollMovement
{
    /// <summary>The content goes wherever it is dragged or flung.</summary>
    Unrestricted,

    /// <summary>Past an edge the drag is resisted, and once let go the content springs back.</summary>
    Elastic,

    /// <summary>The content never leaves its bounds.</summary>
    Clamped,
}

/// <summary>
/// A list the player drags and flings: moves <see cref="Content"/> (whose children are the items)
/// inside <see cref="Viewport"/>.
/// </summary>
/// <remarks>
/// Positions, distances and <see cref="Velocity"/> are in the units of the content's parent (canvas
/// units unless that parent is scaled). The bounds: the content rect must cover the viewport on each
/// scrolling axis; a content smaller than the viewport rests where its pivot says (pivot (0, 1) at the
/// top-left, (0.5, 0.5) centred). A drag follows the pointer from where the drag began; the press
/// distance before the drag threshold is not added, so the content does not jump. The frame step,
/// which runs after the frame's UI events, measures the drag velocity, coasts after release (when
/// <see cref="Inertia"/> is on) and springs back from past the edges (when <see cref="MovementType"/>
/// is elastic). Put a <see cref="RectMask"/> on the viewport to hide the items outside it.
/// Other components on the same object may read and set <see cref="Velocity"/> and move the
/// content's anchored position themselves; the view carries on from wherever they leave it. Its frame
/// step comes before those of components of the default order, so they see this frame's position.
/// </remarks>
[UpdateOrder(-100)]
public sealed class ScrollView : Component, IBeginDragHandler, IDragHandler, IEndDragHandler
{
    // Below this speed (units per second) coasting stops.
    private const float StopSpeed = 1f;

    // Past the edge the content follows the pointer at this fraction at first, and never strays
    // further than one viewport size however far it is pulled.
    private const float RubberBand = 0.5f;

    // The spring back counts as done this close to the edge.
    private const float SettleDistance = 0.1f;

    // Distances this small (units) are rounding, not a content out of bounds.
    private const float Tolerance = 0.001f;

    // How fast the drag velocity follows the frame-to-frame movement (per second).
    private const float VelocityFollow = 10f;

    private RectTransform? _content;
    private Vector2 _velocity;
    private bool _dragging;
    private Vector2 _pointerStart;
    private Vector2 _contentStart;
    private Vector2 _previousPosition;
    private bool _knowsPosition;
    private Vector2 _lastPosition;

    /// <summary>The node that moves; its children are the items.</summary>
    public RectTransform? Content
    {
        get => _content;
        set
        {
            _content = value;
            _knowsPosition = false;
        }
    }

    /// <summary>The visible area; null means this object's own rect.</summary>
    public RectTransform? Viewport { get; set; }

    public bool Horizontal { get; set; } = true;
    public bool Vertical { get; set; } = true;

    public ScrollMovement MovementType { get; set; } = ScrollMovement.Elastic;

    /// <summary>Roughly how long (seconds) the content takes to spring back from past an edge.</summary>
    public float Elasticity { get; set; } = 0.1f;

    /// <summary>The content coasts after release (and when given a velocity from code); off, it stops at once.</summary>
    public bool Inertia { get; set; } = true;

    /// <summary>The fraction of the coasting velocity kept after one second.</summary>
    public float DecelerationRate { get; set; } = 0.135f;

    /// <summary>
    /// Units per second: measured while dragging; set it while not dragging to make the content
    /// coast (with <see cref="Inertia"/> on).
    /// </summary>
    public Vector2 Velocity
    {
        get => _velocity;
        set => _velocity = value;
    }

    public bool IsDragging => _dragging;

    /// <summary>Raised whenever the content's position changes, by a drag, coasting, springing back or other code.</summary>
    public UiEvent OnValueChanged { get; set; } = new();

    /// <summary>Scroll on real time, so a list keeps moving while the game's time scale is 0.</summary>
    public bool UseUnscaledTime { get; set; } = true;

    protected internal override void OnStart()
    {
        if (_content is { IsDestroyed: false } content) Learn(content);
    }

    // ---- pointer ----

    public void OnBeginDrag(PointerEvent e)
    {
        if (_content is not { IsDestroyed: false }) return;
        _dragging = true;
        _velocity = Vector2.Zero;
        _pointerStart = PointerInParent(_content, e.CanvasPosition);
        _contentStart = _content.AnchoredPosition;
        _previousPosition = _contentStart;
    }

    public void OnDrag(PointerEvent e)
    {
        if (!_dragging || _content is not { IsDestroyed: false }) return;
        var moved = PointerInParent(_content, e.CanvasPosition) - _pointerStart;
        var current = _content.AnchoredPosition;
        var target = new Vector2(Horizontal ? _contentStart.X + moved.X : current.X, Vertical ? _contentStart.Y + moved.Y : current.Y);

        if (MovementType != ScrollMovement.Unrestricted)
        {
            Bounds(_content, out var view, out var rect);
            var offset = EdgeOffset(view, rect, target - current);
            if (MovementType == ScrollMovement.Clamped)
            {
                target += offset;
            }
            else
            {
                if (offset.X != 0f) target.X += offset.X - Resist(offset.X, view.Width);
                if (offset.Y != 0f) target.Y += offset.Y - Resist(offset.Y, view.Height);
            }
        }
        Move(_content, target);
    }

    public void OnEndDrag(PointerEvent e) => _dragging = false;

    // ---- frame step ----

    protected internal override void OnUpdate()
    {
        var content = _content;
        if (content is null || content.IsDestroyed) return;
        var app = GameObject.Scene?.App;
        if (app is null) return;
        var time = app.Time;
        var dt = UseUnscaledTime ? time.UnscaledDeltaTime : time.FrameDeltaTime;

        // A drag cut short (this component disabled before the release) gets no end event.
        if (_dragging && !UiSystem.Of(app).IsDragging) _dragging = false;

        if (_dragging)
        {
            if (dt > 0f)
            {
                var position = content.AnchoredPosition;
                var measured = (position - _previousPosition) / dt;
                _velocity = Vector2.Lerp(_velocity, measured, MathF.Min(1f, dt * VelocityFollow));
                // A finger that has come to rest has no speed left, not a trace that never quite dies.
                if (MathF.Abs(_velocity.X) < StopSpeed) _velocity.X = 0f;
                if (MathF.Abs(_velocity.Y) < StopSpeed) _velocity.Y = 0f;
                _previousPosition = position;
            }
        }
        else if (dt > 0f)
        {
            Coast(content, dt);
        }
        Notify(content);
    }

    private void Coast(RectTransform content, float dt)
    {
        var position = content.AnchoredPosition;
        var offset = Vector2.Zero;
        if (MovementType != ScrollMovement.Unrestricted)
        {
            Bounds(content, out var view, out var rect);
            offset = EdgeOffset(view, rect, Vector2.Zero);
        }
        var keep = MathF.Pow(Math.Clamp(DecelerationRate, 0f, 1f), dt);
        var x = Axis(Horizontal, position.X, offset.X, ref _velocity.X, keep, dt);
        var y = Axis(Vertical, position.Y, offset.Y, ref _velocity.Y, keep, dt);
        var next = new Vector2(x, y);

        if (MovementType == ScrollMovement.Clamped)
        {
            // Coasting into an edge stops there.
            Bounds(content, out var view, out var rect);
            var over = EdgeOffset(view, rect, next - position);
            if (over.X != 0f) { next.X += over.X; _velocity.X = 0f; }
            if (over.Y != 0f) { next.Y += over.Y; _velocity.Y = 0f; }
        }
        if (next != position) Move(content, next);
    }

    /// <summary>One axis of the free movement: spring back from past an edge, coast, or stand still.</summary>
    private float Axis(bool enabled, float position, float offset, ref float velocity, float keep, float dt)
    {
        if (!enabled)
        {
            velocity = 0f;
            return position;
        }
        if (MovementType == ScrollMovement.Elastic && offset != 0f)
        {
            if (Elasticity <= 0f)
            {
                velocity = 0f;
                return position + offset;
            }
            // Critically damped spring towards the edge, stepped exactly so any frame time is stable.
            var omega = 4f / Elasticity;
            var away = -offset;
            var push = (velocity + omega * away) * dt;
            var decay = MathF.Exp(-omega * dt);
            var nextAway = (away + push) * decay;
            velocity = (velocity - omega * push) * decay;
            if (MathF.Abs(nextAway) < SettleDistance && MathF.Abs(velocity) < StopSpeed)
            {
                velocity = 0f;
                nextAway = 0f;
            }
            return position + offset + nextAway;
        }
        if (!Inertia)
        {
            velocity = 0f;
            return position;
        }
        velocity *= keep;
        if (MathF.Abs(velocity) < StopSpeed) velocity = 0f;
        return position + velocity * dt;
    }

    // ---- geometry ----

    private void Move(RectTransform content, Vector2 position)
    {
        Learn(content);
        content.AnchoredPosition = position;
        Notify(content);
    }

    // Where the content starts is not a change; only moves from there are.
    private void Learn(RectTransform content)
    {
        if (_knowsPosition) return;
        _knowsPosition = true;
        _lastPosition = content.AnchoredPosition;
    }

    private void Notify(RectTransform content)
    {
        Learn(content);
        var position = content.AnchoredPosition;
        if (position == _lastPosition) return;
        _lastPosition = position;
        OnValueChanged.Invoke(null, this);
    }

    private static Vector2 PointerInParent(RectTransform content, Vector2 canvasPoint)
        => ParentSpace(content).ToLocal(canvasPoint);

    private static UiSpace ParentSpace(RectTransform content)
        => content.Transform.Parent is { } parent ? UiLayout.SpaceOf(parent.GameObject) : default;

    /// <summary>The viewport and content rects in the units of the content's parent.</summary>
    private void Bounds(RectTransform content, out UiRect view, out UiRect rect)
    {
        var parentObject = content.Transform.Parent?.GameObject;
        var parent = parentObject is null ? default : UiLayout.SpaceOf(parentObject);
        var viewObject = Viewport is { IsDestroyed: false } v ? v.GameObject : GameObject;
        // The usual case, the content right under the viewport, needs no trip through canvas units.
        view = viewObject == parentObject ? parent.Local : ToLocal(parent, UiLayout.SpaceOf(viewObject).Rect);

        var laid = content.LayoutIn(parent.Local);
        var s = content.Transform.LocalScale;
        var scale = new Vector2(s.X, s.Y);
        var pivot = laid.Min + content.Pivot * laid.Size;
        var a = pivot + (laid.Min - pivot) * scale;
        var b = pivot + (laid.Max - pivot) * scale;
        rect = UiRect.FromMinMax(Vector2.Min(a, b), Vector2.Max(a, b));
    }

    private static UiRect ToLocal(in UiSpace space, UiRect canvasRect)
    {
        var a = space.ToLocal(canvasRect.Min);
        var b = space.ToLocal(canvasRect.Max);
        return UiRect.FromMinMax(Vector2.Min(a, b), Vector2.Max(a, b));
    }

    /// <summary>How far the content, moved by <paramref name="move"/>, must go to sit inside its bounds (zero when it does, and on fixed axes).</summary>
    private Vector2 EdgeOffset(UiRect view, UiRect rect, Vector2 move)
    {
        var pivot = _content?.Pivot ?? new Vector2(0.5f, 0.5f);
        return new Vector2(
            Horizontal ? AxisOffset(view.X, view.Width, rect.X + move.X, rect.Width, pivot.X) : 0f,
            Vertical ? AxisOffset(view.Y, view.Height, rect.Y + move.Y, rect.Height, pivot.Y) : 0f);
    }

    private static float AxisOffset(float viewMin, float viewSize, float min, float size, float pivot)
    {
        if (size < viewSize)
        {
            // Too small to scroll: it rests where its pivot puts it, as if grown to the viewport's size.
            min -= (viewSize - size) * pivot;
            size = viewSize;
        }
        var max = min + size;
        var viewMax = viewMin + viewSize;
        // Rounding must not keep a content that sits on its edge springing.
        if (min > viewMin + Tolerance) return viewMin - min;
        if (max < viewMax - Tolerance) return viewMax - max;
        return 0f;
    }

    /// <summary>How far past the edge content pulled <paramref name="overshoot"/> past it shows.</summary>
    private static float Resist(float overshoot, float viewSize)
    {
        if (viewSize <= 0f) return 0f;
        return RubberBand * overshoot * viewSize / (viewSize + RubberBand * MathF.Abs(overshoot));
    }
}
