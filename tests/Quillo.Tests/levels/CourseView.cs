using System.Numerics;
using Pebble;
using Quillo.Tests.play;

namespace Quillo.Tests.levels;

/// <summary>
/// How much of the camera's view is rock: the backdrop a level draws beyond its walls (its sprites
/// at sorting order -50 and below, under the level root). Measured as the share of the view's area
/// those sprites cover, frame by frame, as the player would see it.
/// </summary>
internal sealed class CourseView
{
    /// <summary>Sprites at this sorting order or below are the level's backdrop: its rock.</summary>
    public const int BackdropOrder = -50;

    private readonly PlayFixture _play;
    private readonly Camera _camera;
    private readonly List<(Vector2 Min, Vector2 Max)> _rock = new();

    public CourseView(PlayFixture play)
    {
        _play = play;
        _camera = play.Camera.GetComponent<Camera>() ?? throw new Xunit.Sdk.XunitException("the camera object has no camera");
        var root = play.App.FindObjectOfType<BackgroundmoverDown>() ?? throw new Xunit.Sdk.XunitException("no level root");
        foreach (var r in Renderers(root.GameObject))
        {
            if (r.SortingOrder > BackdropOrder) continue;
            if (r.Sprite is { ResourcePath: "Play/cliff" }) OneScreenShaft = true;
            _rock.Add(Box(r));
        }
    }

    /// <summary>The level still uses the rock of a one-screen shaft (walls at ±5.25), not a course of its own width.</summary>
    public bool OneScreenShaft { get; }

    /// <summary>The level draws rock on both sides of the start.</summary>
    public bool RockOnBothSides => _rock.Exists(r => r.Max.X <= StartX) && _rock.Exists(r => r.Min.X >= StartX);

    private float StartX => _play.BallPosition.X;

    /// <summary>The world rectangle the camera shows now.</summary>
    public (Vector2 Min, Vector2 Max) View
    {
        get
        {
            var screen = _play.App.Screen;
            var half = new Vector2(_camera.HalfWidth(screen.Width, screen.Height), _camera.OrthographicSize);
            var at = _camera.Transform.Position;
            var centre = new Vector2(at.X, at.Y);
            return (centre - half, centre + half);
        }
    }

    /// <summary>The share of the view, 0 to 1, that is rock now.</summary>
    public float RockShare()
    {
        var (min, max) = View;
        var area = 0f;
        foreach (var (rMin, rMax) in _rock)
        {
            var w = MathF.Min(max.X, rMax.X) - MathF.Max(min.X, rMin.X);
            var h = MathF.Min(max.Y, rMax.Y) - MathF.Max(min.Y, rMin.Y);
            if (w > 0 && h > 0) area += w * h;
        }
        return area / ((max.X - min.X) * (max.Y - min.Y));
    }

    private static (Vector2 Min, Vector2 Max) Box(SpriteRenderer r)
    {
        var size = r.WorldSize;
        var (sin, cos) = MathF.SinCos(r.Transform.Rotation * (MathF.PI / 180f));
        var half = new Vector2(MathF.Abs(size.X * cos) + MathF.Abs(size.Y * sin), MathF.Abs(size.X * sin) + MathF.Abs(size.Y * cos)) * 0.5f;
        var at = r.Transform.Position;
        var centre = new Vector2(at.X, at.Y);
        return (centre - half, centre + half);
    }

    private static IEnumerable<SpriteRenderer> Renderers(GameObject obj)
    {
        if (obj.GetComponent<SpriteRenderer>() is { } here) yield return here;
        foreach (var child in obj.Transform.Children)
            foreach (var r in Renderers(child.GameObject)) yield return r;
    }
}
