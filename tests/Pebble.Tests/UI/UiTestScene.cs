using System.Numerics;
using Pebble.Tests.Core;

namespace Pebble.Tests.UI;

/// <summary>A running app with one canvas over a 1080×1920 (or given) play area, and a pointer to drive it.</summary>
internal sealed class UiTestScene : IDisposable
{
    private readonly TestApp _test = new();

    /// <param name="moreRoots">Gets the scene's root list (the canvas only) to add other roots to, after <paramref name="build"/> ran.</param>
    public UiTestScene(Action<GameObject> build, int screenWidth = 1080, int screenHeight = 1920, Action<List<GameObject>>? moreRoots = null)
    {
        _test.App.Screen.Width = screenWidth;
        _test.App.Screen.Height = screenHeight;
        _test.Load("ui", () =>
        {
            var canvas = new GameObject("Canvas");
            canvas.AddComponent<Canvas>();
            canvas.AddComponent<RectTransform>();
            build(canvas);
            Canvas = canvas;
            var roots = new List<GameObject> { canvas };
            moreRoots?.Invoke(roots);
            return roots;
        });
        Ui = UiSystem.Of(App);
        var recorders = new List<EventRecorder>();
        Canvas.GetComponentsInChildren(recorders, includeInactive: true);
        foreach (var r in recorders) r.Into = Events;
        var pressRecorders = new List<PressRecorder>();
        Canvas.GetComponentsInChildren(pressRecorders, includeInactive: true);
        foreach (var r in pressRecorders) r.Into = Events;
        var draggers = new List<DragOnly>();
        Canvas.GetComponentsInChildren(draggers, includeInactive: true);
        foreach (var d in draggers) d.Into = Events;
        var observers = new List<PressObserver>();
        Canvas.GetComponentsInChildren(observers, includeInactive: true);
        foreach (var o in observers) o.Into = Events;
    }

    public App App => _test.App;
    public UiSystem Ui { get; }
    public GameObject Canvas { get; private set; } = null!;
    public List<string> Events { get; } = new();

    public GameObject Find(string path) => App.FindByPath("Canvas/" + path) ?? throw new InvalidOperationException($"no {path}");

    /// <summary>A box with an image, centred on a canvas-unit point of its parent's rect (bottom-left origin).</summary>
    public static GameObject Box(GameObject parent, string name, float x, float y, float width, float height, bool image = true)
    {
        var obj = new GameObject(name);
        var rt = obj.AddComponent<RectTransform>();
        rt.SetAnchors(Vector2.Zero, Vector2.Zero);
        rt.AnchoredPosition = new Vector2(x, y);
        rt.SizeDelta = new Vector2(width, height);
        if (image) obj.AddComponent<Image>();
        parent.Transform.AttachWhileBuilding(obj.Transform);
        return obj;
    }

    /// <summary>A canvas point as play-area pixels.</summary>
    public Vector2 Screen(Vector2 canvasPoint) => Canvas.GetComponent<Canvas>()!.CanvasToScreen(canvasPoint);

    public void Press(Vector2 canvasPoint) => Pointer(canvasPoint, held: true);
    public void MoveTo(Vector2 canvasPoint) => Pointer(canvasPoint, held: true);
    public void Release(Vector2 canvasPoint) => Pointer(canvasPoint, held: false);

    private void Pointer(Vector2 canvasPoint, bool held)
    {
        App.Input.Pointer = Screen(canvasPoint);
        App.Input.PointerHeld = held;
        _test.Step();
    }

    public void Step(int frames = 1) => _test.Step(frames);

    /// <summary>The button at this path shows its pressed state.</summary>
    public bool FindPressed(string path) => Find(path).GetComponent<Selectable>()!.IsPressed;

    public void Dispose() => _test.Dispose();
}

/// <summary>Writes every pointer event it gets as "name event".</summary>
internal sealed class EventRecorder : Component, IPointerDownHandler, IPointerUpHandler, IPointerClickHandler,
    IBeginDragHandler, IDragHandler, IEndDragHandler
{
    public List<string>? Into;
    public List<PointerEvent> Drags { get; } = new();

    public void OnPointerDown(PointerEvent e) => Into?.Add($"{Name} down");
    public void OnPointerUp(PointerEvent e) => Into?.Add($"{Name} up");
    public void OnPointerClick(PointerEvent e) => Into?.Add($"{Name} click");
    public void OnBeginDrag(PointerEvent e) => Into?.Add($"{Name} begin-drag");
    public void OnEndDrag(PointerEvent e) => Into?.Add($"{Name} end-drag");

    public void OnDrag(PointerEvent e)
    {
        Into?.Add($"{Name} drag");
        Drags.Add(e);
    }
}

/// <summary>Writes presses and clicks only; drags pass it by.</summary>
internal sealed class PressRecorder : Component, IPointerDownHandler, IPointerUpHandler, IPointerClickHandler
{
    public List<string>? Into;

    public void OnPointerDown(PointerEvent e) => Into?.Add($"{Name} down");
    public void OnPointerUp(PointerEvent e) => Into?.Add($"{Name} up");
    public void OnPointerClick(PointerEvent e) => Into?.Add($"{Name} click");
}

/// <summary>Handles only drags, as a scrolling list would.</summary>
internal sealed class DragOnly : Component, IBeginDragHandler, IDragHandler, IEndDragHandler
{
    public List<string>? Into;
    public Vector2 CanvasTotal;

    public void OnBeginDrag(PointerEvent e) => Into?.Add($"{Name} begin-drag");
    public void OnDrag(PointerEvent e) => CanvasTotal += e.CanvasDelta;
    public void OnEndDrag(PointerEvent e) => Into?.Add($"{Name} end-drag");
}

/// <summary>Writes the presses it hears, its own and those its children take, as "name pressed" and "name released".</summary>
internal sealed class PressObserver : Component, IPointerPressObserver
{
    public List<string>? Into;

    public void OnPointerDown(PointerEvent e) => Into?.Add($"{Name} pressed");
    public void OnPointerUp(PointerEvent e) => Into?.Add($"{Name} released");
}
