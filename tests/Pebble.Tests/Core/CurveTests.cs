/*
 * Evaluates parsed curves at chosen inputs, then samples an uneven smooth curve finely to show
 * that it neither falls nor leaves the range of its keys.
 */
namespace Pebble.Tests.Core;

public sealed class CurveTests
{
    /// <summary>
    /// At 405 the straight line has covered 405/540 = 0.75 of the way from 2 to 1, giving 1.25. The
    /// smooth one at 135 is a quarter along: 3t² - 2t³ = 0.15625, so 2 - 0.15625 = 1.84375.
    /// </summary>
    public static TheoryData<string, float, float> Values => new()
    {
        // Held flat outside the keys, straight lines between them.
        { "linear -540 1, 0 2, 540 1", -1000f, 1f },
        { "linear -540 1, 0 2, 540 1", -270f, 1.5f },
        { "linear -540 1, 0 2, 540 1", 0f, 2f },
        { "linear -540 1, 0 2, 540 1", 405f, 1.25f },
        { "linear -540 1, 0 2, 540 1", 9000f, 1f },
        { "linear 5 3", -1f, 3f },
        // Through every key; eased halfway between a level end and a level peak.
        { "smooth -540 1, 0 2, 540 1", -540f, 1f },
        { "smooth -540 1, 0 2, 540 1", 0f, 2f },
        { "smooth -540 1, 0 2, 540 1", 270f, 1.5f },
        { "smooth -540 1, 0 2, 540 1", 135f, 1.84375f },
        { "smooth -540 1, 0 2, 540 1", 2000f, 1f },
    };

    [Theory]
    [MemberData(nameof(Values))]
    public void ACurveGivesItsValueAtAnInput(string curve, float at, float expected)
    {
        Assert.True(Curve.TryParse(curve, out var c, out var error), error);
        Assert.Equal(expected, c!.Evaluate(at), 4);
    }

    [Fact]
    public void ASmoothCurveRisingThroughUnevenKeysNeverOvershootsThem()
    {
        Curve.TryParse("smooth 0 0, 1 0.9, 10 1, 11 3", out var c, out _);
        var previous = float.MinValue;
        for (var x = 0f; x <= 11f; x += 0.01f)
        {
            var v = c!.Evaluate(x);
            Assert.True(v >= previous - 1e-5f, $"falls at {x}");
            Assert.InRange(v, 0f, 3f);
            // This nearly level stretch lies between steeper ones, where a careless tangent would
            // bulge past 0.9 or 1.
            if (x is > 1f and < 10f) Assert.InRange(v, 0.9f, 1f);
            previous = v;
        }
    }
}
