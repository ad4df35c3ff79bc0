namespace Pebble;

/// <summary>One point a <see cref="Curve"/> passes through: its value at a time (or any other input).</summary>
public readonly record struct Keyframe(float Time, float Value);
