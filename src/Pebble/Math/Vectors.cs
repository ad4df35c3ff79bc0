using System.Numerics;

namespace Pebble;

/// <summary>Vector comparisons as the game means them.</summary>
public static class Vectors
{
    /// <summary>Squared distance below which two vectors count as equal.</summary>
    public const float EqualitySquaredDistance = 1e-10f;

    /// <summary>True when the squared length of the difference is below 1e-10, in single precision.</summary>
    public static bool Equal(Vector3 a, Vector3 b) => (a - b).LengthSquared() < EqualitySquaredDistance;

    public static bool Equal(Vector2 a, Vector2 b) => (a - b).LengthSquared() < EqualitySquaredDistance;
}
