using System.Numerics;

namespace Pebble;

public enum TouchPhase { Began, Moved, Stationary, Ended }

/// <summary>One finger on the screen. Positions are play-area pixels, origin at the top left, y downwards.</summary>
public readonly record struct Touch(int Id, Vector2 Position, TouchPhase Phase);
