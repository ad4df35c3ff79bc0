using System.Numerics;
using Pebble;

namespace Quillo;

/// <summary>
/// A background layer under the camera that shows a share of the camera's motion, so the world reads
/// as falling past layers at different depths: 0 stands still with the camera (infinitely far), 1
/// moves with the world. Its children are four copies of one tile, laid out one tile apart to the
/// right and above the first; the layer wraps by whole tiles, so a tile at least as big as the view
/// always covers it.
/// </summary>
public sealed class Parallax : Component
{
    /// <summary>The share of the camera's motion the layer shows, along x and along y.</summary>
    public Vector2 factor = new(0.1f, 0.3f);

    /// <summary>One tile's size in world units.</summary>
    public Vector2 tileSize = new(10.8f, 19.2f);

    private float _z;

    protected override void OnStart() => _z = Transform.LocalPosition.Z;

    protected override void OnUpdate()
    {
        if (Transform.Parent is not { } camera) return;
        var at = camera.Position;
        Transform.LocalPosition = new Vector3(-Wrap(at.X * factor.X, tileSize.X), -Wrap(at.Y * factor.Y, tileSize.Y), _z);
    }

    /// <summary>v reduced into [0, size).</summary>
    private static float Wrap(float v, float size) => size <= 0f ? 0f : v - MathF.Floor(v / size) * size;
}
