namespace Pebble;

/// <summary>
/// Clips the object's children to its rect: outside it they are neither drawn nor hit. Scroll views
/// put their content under one. Masks inside masks clip to the overlap.
/// </summary>
public sealed class RectMask : Component;
