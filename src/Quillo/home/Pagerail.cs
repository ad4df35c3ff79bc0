using System.Numerics;
using Pebble;

namespace Quillo;

/// <summary>
/// Turns the scroll view on its object into a paged carousel: the children of the view's content are
/// its panels. It lays them out in a row or a column, lets the player drag or fling them, picks a
/// target panel once the movement dies down and glides the content until that panel sits in the
/// middle of the viewport. Optional: previous and next buttons, a pagination bar of toggles, endless
/// wrap-around, deactivation of panels out of view, and per-panel effects driven by each panel's
/// distance from the centre.
/// </summary>
/// <remarks>
/// The game takes part through two hooks: <see cref="StartHook"/> runs in the start before the
/// configuration is checked (it may set <see cref="startingPanel"/> and adjust the panels), and
/// <see cref="SelectionHook"/> runs whenever a panel becomes the target. The control starts after the
/// game's controllers of the default order, which fill its content in their own starts, and steps
/// after its scroll view, so it sees where the view moved the content this frame.
/// <para>
/// A start that finds the configuration invalid logs why, raises "Invalid configuration." and leaves
/// the control switched off: later frames, input and navigation do nothing and log nothing, until an
/// <see cref="Add"/> or <see cref="Remove"/> finds the configuration valid and sets it up.
/// </para>
/// The control works on the panels of its last set-up (start, add, remove); children the content gains
/// or loses by other means are not panels until the next one.
/// </remarks>
[UpdateOrder(10)]
public sealed class Pagerail : Component, IPointerPressObserver, IBeginDragHandler, IDragHandler, IEndDragHandler
{
    public enum MovementType { Fixed = 0, Free = 1 }
    public enum MovementAxis { Horizontal = 0, Vertical = 1 }
    public enum Direction { Up = 0, Down = 1, Left = 2, Right = 3 }
    public enum SnapTarget { Nearest = 0, Previous = 1, Next = 2 }
    public enum SizeControl { Manual = 0, Fit = 1 }

    private const string Prefix = "<b>[Pagerail]</b> ";

    public MovementType movementType = MovementType.Fixed;
    public MovementAxis movementAxis = MovementAxis.Horizontal;
    public bool automaticallyLayout = true;
    public SizeControl sizeControl = SizeControl.Fit;
    public Vector2 size = new(400f, 250f);
    public float automaticLayoutSpacing = 0.25f;
    public float leftMargin, rightMargin, topMargin, bottomMargin;
    public bool infinitelyScroll;
    public float infiniteScrollingEndSpacing;
    public bool useOcclusionCulling;
    public int startingPanel;
    public bool swipeGestures = true;
    public float minimumSwipeSpeed;
    public Button? previousButton, nextButton;
    public GameObject? pagination;
    public bool toggleNavigation = true;
    public SnapTarget snapTarget = SnapTarget.Next;
    public float snappingSpeed = 10f;
    public float thresholdSnappingSpeed = -1f;
    public bool hardSnap = true;
    public bool useUnscaledTime;
    public UiEvent onPanelChanged = new(), onPanelSelecting = new(), onPanelSelected = new(), onPanelChanging = new();
    public List<TransitionEffect> transitionEffects = new();

    private bool dragging;
    private bool selected = true;
    private bool pressing;
    private float releaseSpeed;
    private Direction releaseDirection = Direction.Up;
    private float contentLength;
    private ScrollView? scrollRect;
    private Vector2 previousContentAnchoredPosition;
    private Vector2 velocity;
    private Dictionary<int, Graphic[]> panelGraphics = new();

    // Set up and working; false before the start and after a start with an invalid configuration.
    private bool _working;
    private Vector2 _viewSize;
    private Vector2 _contentSize;
    // The panels the culling pass keeps active, when the layout lets it find them without a look at every panel.
    private int _shownFrom, _shownTo = -1;
    private readonly List<Graphic> _graphicsScratch = new();
    private readonly List<Toggle> _toggleScratch = new();

    /// <summary>Runs in the start before the configuration is checked.</summary>
    public event Action<Pagerail>? StartHook;

    /// <summary>Runs when a panel becomes the target, with its number, before the selection events.</summary>
    public event Action<Pagerail, int>? SelectionHook;

    public int CurrentPanel { get; private set; }
    public int TargetPanel { get; private set; }
    public int NearestPanel { get; private set; }
    public GameObject[]? Panels { get; private set; }
    private RectTransform[]? PanelsRT { get; set; }
    public Toggle[]? Toggles { get; private set; }

    public RectTransform? Content => scrollRect?.Content;
    public RectTransform? Viewport => scrollRect is null ? null : scrollRect.Viewport ?? scrollRect.GetComponent<RectTransform>();

    /// <summary>The children of the content now.</summary>
    public int NumberOfPanels => Content is { IsDestroyed: false } c ? c.Transform.ChildCount : 0;

    /// <summary>The panels of the last set-up.</summary>
    private int Count => PanelsRT?.Length ?? 0;

    // ---- creation and start ----

    protected override void OnCreate()
    {
        foreach (var effect in transitionEffects) effect.pagerail = this;
        Initialize();
    }

    protected override void OnStart()
    {
        StartHook?.Invoke(this);
        if (!Validate()) throw new InvalidOperationException("Invalid configuration.");
        Setup();
    }

    private void Initialize()
    {
        scrollRect = GetComponent<ScrollView>();
        panelGraphics = new Dictionary<int, Graphic[]>();
        var content = Content;
        if (content is null) return;
        for (var i = 0; i < content.Transform.ChildCount; i++) panelGraphics[i] = GraphicsOf(content.Transform.GetChild(i).GameObject);
    }

    private Graphic[] GraphicsOf(GameObject panel)
    {
        _graphicsScratch.Clear();
        panel.GetComponentsInChildren(_graphicsScratch);
        return _graphicsScratch.ToArray();
    }

    private bool Validate()
    {
        var valid = true;
        var n = NumberOfPanels;
        if (pagination is not null && pagination.Transform.ChildCount != n)
        {
            Debug.Log(Prefix + "The number of Toggles should be equivalent to the number of Panels. There are currently " + pagination.Transform.ChildCount + " Toggles and " + n + " Panels. If you are adding Panels dynamically during runtime, please update your pagination to reflect the number of Panels you will have before adding.");
            valid = false;
        }
        if (snappingSpeed < 0f)
        {
            Debug.Log(Prefix + "Snapping speed cannot be negative.");
            valid = false;
        }
        return valid;
    }

    private void Setup()
    {
        var n = NumberOfPanels;
        if (n == 0) return;
        var scroll = scrollRect!;
        var content = Content!;

        scroll.Horizontal = movementType == MovementType.Free || movementAxis == MovementAxis.Horizontal;
        scroll.Vertical = movementType == MovementType.Free || movementAxis == MovementAxis.Vertical;

        if (sizeControl == SizeControl.Fit) size = UiLayout.SpaceOf(GameObject).Local.Size;
        var (w, h) = (size.X, size.Y);
        var s = automaticLayoutSpacing;
        var horizontal = movementAxis == MovementAxis.Horizontal;

        Panels = new GameObject[n];
        PanelsRT = new RectTransform[n];
        for (var i = 0; i < n; i++)
        {
            var panel = content.Transform.GetChild(i).GameObject;
            Panels[i] = panel;
            // A panel needs a rect to be placed; one without takes the layout's.
            PanelsRT[i] = panel.GetComponent<RectTransform>() ?? panel.AddComponent<RectTransform>();
        }

        if (movementType == MovementType.Fixed && automaticallyLayout)
        {
            var anchor = horizontal ? new Vector2(0f, 0.5f) : new Vector2(0.5f, 0f);
            var pivot = new Vector2(0.5f + ((leftMargin + rightMargin) / 2f - leftMargin) / w, 0.5f + ((topMargin + bottomMargin) / 2f - bottomMargin) / h);
            var sizeDelta = new Vector2(w - (leftMargin + rightMargin), h - (topMargin + bottomMargin));
            for (var i = 0; i < n; i++)
            {
                var rt = PanelsRT[i];
                rt.SetAnchors(anchor, anchor);
                rt.Pivot = pivot;
                rt.SizeDelta = sizeDelta;
                rt.AnchoredPosition = horizontal ? new Vector2(w / 2f + w * (s + 1f) * i, 0f) : new Vector2(0f, h / 2f + h * (s + 1f) * i);
            }
        }

        _shownFrom = 0;
        _shownTo = -1;
        if (movementType == MovementType.Free)
        {
            useOcclusionCulling = false;
            infinitelyScroll = false;
            automaticallyLayout = false;
        }
        else
        {
            if (automaticallyLayout)
            {
                var anchor = horizontal ? new Vector2(0f, 0.5f) : new Vector2(0.5f, 0f);
                content.SetAnchors(anchor, anchor);
                content.Pivot = anchor;
                content.SizeDelta = horizontal ? new Vector2(w * (s + 1f) * n - s * w, h) : new Vector2(w, h * (s + 1f) * n - s * h);
            }
            Measure();
            if (infinitelyScroll)
            {
                scroll.MovementType = ScrollMovement.Unrestricted;
                contentLength = horizontal ? _contentSize.X + w * infiniteScrollingEndSpacing : _contentSize.Y + h * infiniteScrollingEndSpacing;
            }
        }
        Measure();

        var start = CentringOffset() - PanelsRT[startingPanel].AnchoredPosition;
        content.AnchoredPosition = start;
        previousContentAnchoredPosition = start;
        NearestPanel = TargetPanel = CurrentPanel = startingPanel;

        // Wrapped and culled around the starting panel, where the content now is: from where it was
        // before, panels in view would stay off, or gaps stay open, until the first movement.
        if (movementType == MovementType.Fixed)
        {
            OnInfiniteScrolling(true);
            OnOcclusionCulling(true);
        }

        if (previousButton is not null)
        {
            previousButton.OnClick.RemoveAllListeners();
            previousButton.OnClick.AddListener(GoToPreviousPanel);
        }
        if (nextButton is not null)
        {
            nextButton.OnClick.RemoveAllListeners();
            nextButton.OnClick.AddListener(GoToNextPanel);
        }

        if (pagination is not null)
        {
            _toggleScratch.Clear();
            pagination.GetComponentsInChildren(_toggleScratch);
            Toggles = _toggleScratch.ToArray();
            for (var i = 0; i < Toggles.Length; i++)
            {
                var toggle = Toggles[i];
                var index = i;
                // Switched by the control, not chosen by the player: no value-changed call.
                toggle.SetIsOnWithoutNotify(i == startingPanel);
                toggle.Interactable = i != TargetPanel;
                toggle.OnValueChanged.RemoveAllListeners();
                toggle.OnValueChanged.AddListener(() =>
                {
                    if (toggle.IsOn && toggleNavigation) GoToPanel(index);
                });
            }
        }
        _working = true;
    }

    // ---- every frame ----

    protected override void OnUpdate()
    {
        if (!_working || Count == 0 || NumberOfPanels == 0) return;
        Measure();
        OnOcclusionCulling(false);
        OnSelectingAndSnapping();
        OnInfiniteScrolling(false);
        OnTransitionEffects();
        OnSwipeGestures();
        DetermineVelocity();
    }

    private float DeltaTime => useUnscaledTime ? Time.UnscaledDeltaTime : Time.DeltaTime;

    /// <summary>The viewport's and the content's sizes now, which the displacements and the wrap measure against.</summary>
    private void Measure()
    {
        if (Viewport is { IsDestroyed: false } viewport) _viewSize = UiLayout.SpaceOf(viewport.GameObject).Local.Size;
        if (infinitelyScroll && Content is { IsDestroyed: false } content) _contentSize = UiLayout.SpaceOf(content.GameObject).Local.Size;
    }

    private Vector2 CentringOffset() => new(
        movementAxis == MovementAxis.Horizontal || movementType == MovementType.Free ? _viewSize.X / 2f : 0f,
        movementAxis == MovementAxis.Vertical || movementType == MovementType.Free ? _viewSize.Y / 2f : 0f);

    private void OnSelectingAndSnapping()
    {
        if (selected)
        {
            if (!((dragging || pressing) && swipeGestures)) SnapToTargetPanel();
        }
        else if (!dragging && (scrollRect!.Velocity.Length() <= thresholdSnappingSpeed || thresholdSnappingSpeed == -1f))
        {
            SelectTargetPanel();
        }
    }

    private void OnSwipeGestures()
    {
        var scroll = scrollRect!;
        if (swipeGestures)
        {
            scroll.Horizontal = movementAxis == MovementAxis.Horizontal || movementType == MovementType.Free;
            scroll.Vertical = movementAxis == MovementAxis.Vertical || movementType == MovementType.Free;
        }
        else
        {
            scroll.Horizontal = scroll.Vertical = !dragging;
        }
    }

    private void DetermineVelocity()
    {
        var position = Content!.AnchoredPosition;
        var dt = DeltaTime;
        // A frame that took no time (the game paused) measures nothing rather than an endless speed.
        if (dt > 0f) velocity = (position - previousContentAnchoredPosition) / dt;
        previousContentAnchoredPosition = position;
    }

    // ---- where the panels are ----

    private Vector2 DisplacementFromCenter(int index)
    {
        var content = Content!;
        var anchorMin = content.AnchorMin;
        return PanelsRT![index].AnchoredPosition + content.AnchoredPosition - new Vector2(_viewSize.X * (0.5f - anchorMin.X), _viewSize.Y * (0.5f - anchorMin.Y));
    }

    private int DetermineNearestPanel()
    {
        var nearest = NearestPanel;
        var shortest = float.PositiveInfinity;
        for (var i = 0; i < Count; i++)
        {
            var length = DisplacementFromCenter(i).Length();
            if (length < shortest)
            {
                shortest = length;
                nearest = i;
            }
        }
        return nearest;
    }

    // ---- choosing and reaching the target ----

    private void SelectTargetPanel()
    {
        NearestPanel = DetermineNearestPanel();
        var d = DisplacementFromCenter(NearestPanel);
        if (snapTarget == SnapTarget.Nearest || releaseSpeed <= minimumSwipeSpeed)
        {
            GoToPanel(NearestPanel);
            return;
        }
        var next = snapTarget == SnapTarget.Next;
        switch (releaseDirection)
        {
            case Direction.Up:
                if (next && d.Y > 0f) GoToPreviousPanel();
                else if (!next && d.Y < 0f) GoToNextPanel();
                else GoToPanel(NearestPanel);
                break;
            case Direction.Down:
                if (next && d.Y < 0f) GoToNextPanel();
                else if (!next && d.Y > 0f) GoToPreviousPanel();
                else GoToPanel(NearestPanel);
                break;
            case Direction.Left:
                if (next && d.X < 0f) GoToNextPanel();
                else if (!next && d.X > 0f) GoToPreviousPanel();
                else GoToPanel(NearestPanel);
                break;
            case Direction.Right:
                if (next && d.X > 0f) GoToPreviousPanel();
                else if (!next && d.X < 0f) GoToNextPanel();
                else GoToPanel(NearestPanel);
                break;
        }
    }

    /// <summary>Makes panel <paramref name="panelNumber"/> the target; the number must name a panel.</summary>
    public void GoToPanel(int panelNumber)
    {
        if (!_working) return;
        TargetPanel = panelNumber;
        SelectionHook?.Invoke(this, panelNumber);
        selected = true;
        onPanelSelected.Invoke(null, this);
        if (pagination is not null && Toggles is { } toggles)
        {
            for (var i = 0; i < toggles.Length; i++)
            {
                toggles[i].SetIsOnWithoutNotify(i == TargetPanel);
                toggles[i].Interactable = i != TargetPanel;
            }
        }
        if (hardSnap) scrollRect!.Inertia = false;
    }

    /// <summary>Targets the panel after the one nearest the centre (the first after the last, with wrap-around).</summary>
    public void GoToNextPanel()
    {
        if (!_working || Count == 0) return;
        Measure();
        NearestPanel = DetermineNearestPanel();
        if (NearestPanel != Count - 1) GoToPanel(NearestPanel + 1);
        else if (infinitelyScroll) GoToPanel(0);
        else GoToPanel(NearestPanel);
    }

    /// <summary>Targets the panel before the one nearest the centre (the last before the first, with wrap-around).</summary>
    public void GoToPreviousPanel()
    {
        if (!_working || Count == 0) return;
        Measure();
        NearestPanel = DetermineNearestPanel();
        if (NearestPanel != 0) GoToPanel(NearestPanel - 1);
        else if (infinitelyScroll) GoToPanel(Count - 1);
        else GoToPanel(0);
    }

    private void SnapToTargetPanel()
    {
        var content = Content!;
        var target = CentringOffset() - PanelsRT![TargetPanel].AnchoredPosition;
        content.AnchoredPosition = Vector2.Lerp(content.AnchoredPosition, target, Math.Clamp(DeltaTime * snappingSpeed, 0f, 1f));
        if (CurrentPanel == TargetPanel) return;
        if (DisplacementFromCenter(TargetPanel).Length() < _viewSize.X / 10f)
        {
            CurrentPanel = TargetPanel;
            onPanelChanged.Invoke(null, this);
        }
        else
        {
            onPanelChanging.Invoke(null, this);
        }
    }

    // ---- input ----

    public void OnPointerDown(PointerEvent e)
    {
        if (_working) pressing = true;
    }

    public void OnPointerUp(PointerEvent e) => pressing = false;

    public void OnBeginDrag(PointerEvent e)
    {
        if (!_working) return;
        if (hardSnap) scrollRect!.Inertia = true;
        dragging = true;
        selected = false;
    }

    public void OnDrag(PointerEvent e)
    {
        if (dragging) onPanelSelecting.Invoke(null, this);
    }

    public void OnEndDrag(PointerEvent e)
    {
        if (!_working) return;
        dragging = false;
        var v = scrollRect!.Velocity;
        if (movementAxis == MovementAxis.Horizontal) releaseDirection = v.X > 0f ? Direction.Right : Direction.Left;
        else releaseDirection = v.Y > 0f ? Direction.Up : Direction.Down;
        releaseSpeed = v.Length();
    }

    /// <summary>Pushes the content; a new target is chosen once the movement slows down.</summary>
    public void AddVelocity(Vector2 push)
    {
        if (!_working) return;
        scrollRect!.Velocity += push;
        selected = false;
    }

    // ---- culling, wrap-around and effects ----

    private void OnOcclusionCulling(bool forceUpdate)
    {
        if (!useOcclusionCulling || !(velocity.Length() > 0f || forceUpdate)) return;
        if (!forceUpdate && CullInRange()) return;
        var shownFrom = Count;
        var shownTo = -1;
        for (var i = 0; i < Count; i++)
        {
            var show = InView(i);
            Panels![i].SetActive(show);
            if (!show) continue;
            shownFrom = Math.Min(shownFrom, i);
            shownTo = i;
        }
        _shownFrom = shownFrom;
        _shownTo = shownTo;
    }

    private bool InView(int i)
    {
        var d = DisplacementFromCenter(i);
        return movementAxis == MovementAxis.Horizontal
            ? MathF.Abs(d.X) <= _viewSize.X / 2f + size.X
            : MathF.Abs(d.Y) <= _viewSize.Y / 2f + size.Y;
    }

    /// <summary>
    /// With the panels evenly laid out along the axis (and not wrapped), the ones in view are a run
    /// whose ends follow from the content's position: only they and the ones leaving the run are
    /// looked at, so the pass costs the same however many panels lie out of view.
    /// </summary>
    private bool CullInRange()
    {
        var horizontal = movementAxis == MovementAxis.Horizontal;
        var w = horizontal ? size.X : size.Y;
        var pitch = w * (automaticLayoutSpacing + 1f);
        if (movementType != MovementType.Fixed || !automaticallyLayout || infinitelyScroll || !(pitch > 0f) || _shownTo < _shownFrom) return false;

        // Displacement of panel i along the axis is first + pitch · i.
        var first = horizontal ? DisplacementFromCenter(0).X : DisplacementFromCenter(0).Y;
        var reach = (horizontal ? _viewSize.X : _viewSize.Y) / 2f + w;
        // One panel of slack on each side: the exact test below decides at the edges.
        var low = MathF.Floor((-reach - first) / pitch) - 1f;
        var high = MathF.Ceiling((reach - first) / pitch) + 1f;
        if (float.IsNaN(low) || float.IsNaN(high)) return false;
        var lo = (int)Math.Clamp(low, 0f, Count);
        var hi = (int)Math.Clamp(high, -1f, Count - 1);
        var from = Count;
        var to = -1;
        for (var i = lo; i <= hi; i++)
        {
            if (!InView(i)) continue;
            from = Math.Min(from, i);
            to = i;
        }
        for (var i = _shownFrom; i <= _shownTo; i++)
            if (i < from || i > to) Panels![i].SetActive(false);
        for (var i = from; i <= to; i++) Panels![i].SetActive(true);
        _shownFrom = from;
        _shownTo = to;
        return true;
    }

    private void OnInfiniteScrolling(bool forceUpdate)
    {
        if (!infinitelyScroll || !(velocity.Length() > 0f || forceUpdate)) return;
        var horizontal = movementAxis == MovementAxis.Horizontal;
        var half = (horizontal ? _contentSize.X : _contentSize.Y) / 2f;
        for (var i = 0; i < Count; i++)
        {
            var d = DisplacementFromCenter(i);
            var along = horizontal ? d.X : d.Y;
            var rt = PanelsRT![i];
            var p = rt.AnchoredPosition;
            if (along > half)
            {
                if (horizontal) p.X -= contentLength;
                else p.Y -= contentLength;
            }
            else if (along < -half)
            {
                if (horizontal) p.X += contentLength;
                else p.Y += contentLength;
            }
            else continue;
            rt.AnchoredPosition = p;
        }
    }

    private void OnTransitionEffects()
    {
        if (transitionEffects.Count == 0) return;
        // Panels switched off by culling are neither drawn nor hit; they get their values the frame they come back.
        var inRange = useOcclusionCulling && _shownFrom <= _shownTo && movementType == MovementType.Fixed && automaticallyLayout && !infinitelyScroll;
        var from = inRange ? _shownFrom : 0;
        var to = inRange ? _shownTo : Count - 1;
        for (var i = from; i <= to; i++)
        {
            if (useOcclusionCulling && !Panels![i].ActiveSelf) continue;
            var d = DisplacementFromCenter(i);
            var displacement = movementType == MovementType.Free ? d.Length()
                : movementAxis == MovementAxis.Horizontal ? d.X : d.Y;
            for (var k = 0; k < transitionEffects.Count; k++)
            {
                var effect = transitionEffects[k];
                Apply(i, effect.label, effect.GetValue(displacement));
            }
        }
    }

    private void Apply(int i, string label, float v)
    {
        var t = Panels![i].Transform;
        switch (label)
        {
            case "localPosition.z":
                t.LocalPosition = t.LocalPosition with { Z = v };
                break;
            case "localScale.x":
                t.LocalScale = new Vector3(v, t.LocalScale.Y, 0f);
                break;
            case "localScale.y":
                t.LocalScale = new Vector3(t.LocalScale.X, v, 0f);
                break;
            case "localRotation.x":
                t.LocalEulerAngles = t.LocalEulerAngles with { X = v };
                break;
            case "localRotation.y":
                t.LocalEulerAngles = t.LocalEulerAngles with { Y = v };
                break;
            case "localRotation.z":
                t.LocalEulerAngles = t.LocalEulerAngles with { Z = v };
                break;
            case "color.r":
            case "color.g":
            case "color.b":
            case "color.a":
                Recolour(i, label[^1], v);
                break;
        }
    }

    private void Recolour(int i, char channel, float v)
    {
        // A panel without captured graphics (filled in after the control was created) has them captured once, now.
        if (!panelGraphics.TryGetValue(i, out var graphics)) panelGraphics[i] = graphics = GraphicsOf(Panels![i]);
        for (var g = 0; g < graphics.Length; g++)
        {
            var c = graphics[g].Color;
            graphics[g].Color = channel switch
            {
                'r' => c with { R = v },
                'g' => c with { G = v },
                'b' => c with { B = v },
                _ => c with { A = v },
            };
        }
    }

    // ---- adding and removing panels ----

    /// <summary>Inserts a copy of <paramref name="panel"/> as panel <paramref name="index"/> (0 to the number of panels).</summary>
    public void Add(GameObject panel, int index)
    {
        var n = NumberOfPanels;
        if (n != 0 && (index < 0 || index > n))
        {
            Debug.Log(Prefix + "Index must be an integer from 0 to " + n + ".");
            return;
        }
        if (!automaticallyLayout)
        {
            Debug.Log(Prefix + "\"Automatic Layout\" must be enabled for content to be dynamically added during runtime.");
            return;
        }
        var copy = GameObject.Instantiate(panel, Content!.Transform);
        copy.Transform.SiblingIndex = index;
        Initialize();
        if (!Validate()) return;
        startingPanel = TargetPanel > index ? TargetPanel + 1 : TargetPanel;
        Setup();
    }

    public void AddToFront(GameObject panel) => Add(panel, 0);

    public void AddToBack(GameObject panel) => Add(panel, NumberOfPanels);

    /// <summary>Destroys panel <paramref name="index"/> at once.</summary>
    public void Remove(int index)
    {
        var n = NumberOfPanels;
        if (n == 0)
        {
            Debug.Log(Prefix + "There are no panels to remove.");
            return;
        }
        if (index < 0 || index > n - 1)
        {
            Debug.Log(Prefix + "Index must be an integer from 0 to " + (n - 1) + ".");
            return;
        }
        if (!automaticallyLayout)
        {
            Debug.Log(Prefix + "\"Automatic Layout\" must be enabled for content to be dynamically removed during runtime.");
            return;
        }
        var removedTargetAtEnd = TargetPanel == index && index == n - 1;
        GameObject.DestroyImmediate(Content!.Transform.GetChild(index).GameObject);
        Initialize();
        if (!Validate()) return;
        startingPanel = removedTargetAtEnd || TargetPanel > index ? TargetPanel - 1 : TargetPanel;
        Setup();
    }

    public void RemoveFromFront() => Remove(0);

    public void RemoveFromBack() => Remove(NumberOfPanels > 0 ? NumberOfPanels - 1 : 0);
}
