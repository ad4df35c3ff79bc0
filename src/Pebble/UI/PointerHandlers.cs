namespace Pebble;

// Components implement the ones they need. Each event goes to the topmost raycast target under the
// pointer, or to its nearest parent that has an enabled component handling that event.

public interface IPointerDownHandler { void OnPointerDown(PointerEvent e); }

/// <summary>Sent to the object that got the down event, wherever the pointer is released.</summary>
public interface IPointerUpHandler { void OnPointerUp(PointerEvent e); }

/// <summary>Down and up over the same handler, with no drag taken over by another object in between.</summary>
public interface IPointerClickHandler { void OnPointerClick(PointerEvent e); }

public interface IPointerEnterHandler { void OnPointerEnter(PointerEvent e); }
public interface IPointerExitHandler { void OnPointerExit(PointerEvent e); }

/// <summary>The pointer moved past the drag threshold while pressed.</summary>
public interface IBeginDragHandler { void OnBeginDrag(PointerEvent e); }

/// <summary>Every frame the pointer moves during a drag (including the frame it began).</summary>
public interface IDragHandler { void OnDrag(PointerEvent e); }

public interface IEndDragHandler { void OnEndDrag(PointerEvent e); }

/// <summary>
/// Also hears the down and up of a press that a control below it takes (a carousel hearing the press
/// on one of its buttons). The control still gets its own down, up and click; the up comes here when
/// the pointer is released, also after a drag took the press over from the control.
/// </summary>
public interface IPointerPressObserver : IPointerDownHandler, IPointerUpHandler;
