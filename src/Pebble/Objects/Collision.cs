namespace Pebble;

/// <summary>A new contact with a solid body, as delivered to <see cref="Component.OnCollision"/>.</summary>
/// <param name="GameObject">The contacted object: the one that carries the body that was touched.</param>
public sealed record Collision(GameObject GameObject);
