using System.Numerics;

namespace Pebble;

/// <summary>The physics settings of a scene, set in its file: put one on any object of the scene.</summary>
public sealed class PhysicsSettings : Component
{
    /// <summary>World units per second squared.</summary>
    public Vector2 Gravity { get; set; } = new(0f, -9.81f);

    protected internal override void OnCreate()
    {
        if (GameObject.Scene is { } scene) PhysicsWorld.Of(scene.App).Gravity = Gravity;
    }
}
