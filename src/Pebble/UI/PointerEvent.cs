using System.Numerics;

namespace Pebble;

/// <summary>
/// One pointer event as a handler sees it. <see cref="Position"/>, <see cref="Delta"/> and
/// <see cref="PressPosition"/> are play-area pixels (top-left origin, y down); the canvas values are in
/// units of the receiving object's canvas (y up), which is what layout code wants for drags.
/// </summary>
/// <param name="PressObject">The object that received the press (the down or click handler), if any.</param>
public readonly record struct PointerEvent(
    Vector2 Position,
    Vector2 Delta,
    Vector2 PressPosition,
    GameObject? PressObject,
    Vector2 CanvasPosition,
    Vector2 CanvasDelta);
