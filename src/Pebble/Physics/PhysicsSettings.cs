using System.Numerics;

namespace Pebble;

/// <summary>The physics settings of a scene, set in its file: put one on any object of the scene.</summary>
public sealed class PhysicsSettings : Component
{
    /// <summary>World units per second squared.</summary>
    public Vector2 Gravity { get; set; } = new(0f, -9.81f);

    /// <summary>Sweeps fast bodies between steps (see <see cref="PhysicsWorld.ContinuousCollision"/>).</summary>
    public bool ContinuousCollision { get; set; } = true;

    protected internal override void OnCreate()
    {
        if (GameObject.Scene is not { } scene) return;
        var world = PhysicsWorld.Of(scene.App);
        world.Gravity = Gravity;
        world.ContinuousCollision = ContinuousCollision;
    }
}
