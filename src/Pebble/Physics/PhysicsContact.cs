namespace Pebble;

/// <summary>A contact that began during a step, kept until the step's events are delivered.</summary>
/// <param name="A">Collider of one side.</param>
/// <param name="BodyA">The body of side A.</param>
/// <param name="IsTrigger">Either side is a trigger.</param>
internal readonly record struct PhysicsContact(Collider2D A, PhysicsBody BodyA, Collider2D B, PhysicsBody BodyB, bool IsTrigger);
