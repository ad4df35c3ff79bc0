/*
 * Checks Vectors.Equal for 3D and 2D vectors on both sides of its squared-distance limit of 1e-10.
 */
using System.Numerics;

namespace Pebble.Tests.Core;

public sealed class VectorsTests
{
    [Theory]
    [InlineData(0f, 0f, true)]
    [InlineData(9e-6f, 0f, true)]        // squared 8.1e-11
    [InlineData(2e-5f, 0f, false)]       // squared 4e-10
    [InlineData(7e-6f, 7e-6f, true)]     // squared 9.8e-11: the axes add up
    [InlineData(8e-6f, 8e-6f, false)]    // squared 1.28e-10
    public void Vectors_are_equal_when_their_squared_distance_is_below_one_in_ten_billion(float dx, float dy, bool equal)
    {
        // Floats near 12.5 lie about 1e-6 apart, so the offsets get rounded here; the cases stay
        // far enough from the limit.
        var a = new Vector3(12.5f, -3f, 0f);
        var b = new Vector3(12.5f + dx, -3f + dy, 0f);
        Assert.Equal(equal, Vectors.Equal(a, b));
        Assert.Equal(equal, Vectors.Equal(new Vector2(dx, dy), Vector2.Zero));
    }
}
