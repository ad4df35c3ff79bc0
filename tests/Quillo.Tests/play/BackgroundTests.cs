using System.Numerics;
using Pebble;

namespace Quillo.Tests.play;

/// <summary>
/// The world reads as falling: while the camera follows the ball down, the sky stands still behind
/// everything and the two cloud layers scroll up past it, the nearer one faster.
/// </summary>
[Collection("App")]
public sealed class BackgroundTests : IDisposable
{
    private readonly PlayFixture _f = new();

    public void Dispose() => _f.Dispose();

    public static TheoryData<string, float, float> Layers => new()
    {
        // layer under the camera, share of the camera's sideways and downward motion it shows
        { "Main Camera/Sky", 0f, 0f },
        { "Main Camera/FarClouds", 0.04f, 0.12f },
        { "Main Camera/NearClouds", 0.12f, 0.35f },
    };

    [Theory]
    [MemberData(nameof(Layers))]
    public void A_layer_scrolls_by_its_share_of_the_cameras_motion(string path, float shareX, float shareY)
    {
        _f.StartOn(Layout.Level(1).Mission(m => (m.diamond, m.diamondNumber) = (true, 1)));
        _f.CloseBriefing();
        var layer = _f.Game.Object(path).Transform;
        _f.Step();
        var camera = _f.Camera.Transform.Position;
        var seen = layer.LocalPosition;

        // The ball drops and drifts right: the camera follows it.
        _f.Hold(+1);
        _f.Seconds(1.5f);
        var moved = _f.Camera.Transform.Position - camera;
        var scrolled = layer.LocalPosition - seen;

        Assert.True(moved.Y < -5f && moved.X > 2f, $"the camera moved only {moved}");
        // On screen the layer moves against the camera by its share, give or take whole tiles.
        AssertWrapped(-shareX * moved.X, scrolled.X, 10.8f);
        AssertWrapped(-shareY * moved.Y, scrolled.Y, 19.2f);
    }

    private static void AssertWrapped(float expected, float actual, float tile)
    {
        var off = (actual - expected) / tile;
        Assert.True(MathF.Abs(off - MathF.Round(off)) * tile < 1e-3f, $"scrolled {actual}, expected {expected} (tile {tile})");
    }
}
