using System.Numerics;

namespace Pebble;

/// <summary>
/// The orthographic world camera. Its object's position is the centre of the view; it shows
/// <see cref="OrthographicSize"/> world units above and below the centre, and as much sideways as the
/// play area's aspect allows. Rotation of the camera object is not applied.
/// </summary>
/// <remarks>Screen positions are play-area pixels, origin top-left, y down; world y is up.</remarks>
public sealed class Camera : Component
{
    /// <summary>Half the visible world height, in world units.</summary>
    public float OrthographicSize { get; set; } = 9.6f;

    public Color BackgroundColor { get; set; } = new(0.19f, 0.3f, 0.47f);

    /// <summary>The first enabled camera on an active object of the running scene, in tree order; null when none.</summary>
    public static Camera? Main => App.CurrentOrNull is { } app ? FirstActive(app) : null;

    /// <summary>The camera the renderer draws the world through: the first enabled one on an active object.</summary>
    public static Camera? FirstActive(App app)
    {
        var roots = app.Scene.Roots;
        for (var i = 0; i < roots.Count; i++)
            if (Find(roots[i]) is { } c) return c;
        return null;
    }

    private static Camera? Find(GameObject obj)
    {
        if (!obj.ActiveInHierarchy) return null;
        if (obj.GetComponent<Camera>() is { Enabled: true } own) return own;
        var t = obj.Transform;
        for (var i = 0; i < t.ChildCount; i++)
            if (Find(t.GetChild(i).GameObject) is { } c) return c;
        return null;
    }

    /// <summary>Play-area pixels per world unit for a play area this many pixels high.</summary>
    public float PixelsPerUnit(float screenHeight) => OrthographicSize <= 0f ? 0f : screenHeight / (2f * OrthographicSize);

    public Vector2 WorldToScreen(Vector3 world, float screenWidth, float screenHeight)
    {
        var ppu = PixelsPerUnit(screenHeight);
        var c = Transform.Position;
        return new Vector2(screenWidth * 0.5f + (world.X - c.X) * ppu, screenHeight * 0.5f - (world.Y - c.Y) * ppu);
    }

    /// <summary>A play-area pixel position as a world point on the camera's plane (z of the camera).</summary>
    public Vector3 ScreenToWorld(Vector2 screen, float screenWidth, float screenHeight)
    {
        var ppu = PixelsPerUnit(screenHeight);
        var c = Transform.Position;
        if (ppu == 0f) return c;
        return new Vector3(c.X + (screen.X - screenWidth * 0.5f) / ppu, c.Y - (screen.Y - screenHeight * 0.5f) / ppu, c.Z);
    }

    /// <summary><see cref="WorldToScreen(Vector3, float, float)"/> for the running play area.</summary>
    public Vector2 WorldToScreen(Vector3 world)
    {
        var (w, h) = ScreenSize;
        return WorldToScreen(world, w, h);
    }

    public Vector3 ScreenToWorld(Vector2 screen)
    {
        var (w, h) = ScreenSize;
        return ScreenToWorld(screen, w, h);
    }

    /// <summary>Half the visible world width for a play area of this aspect.</summary>
    public float HalfWidth(float screenWidth, float screenHeight) => screenHeight <= 0f ? 0f : OrthographicSize * screenWidth / screenHeight;

    private (float, float) ScreenSize
    {
        get
        {
            var s = GameObject.Scene?.App.Screen ?? App.CurrentOrNull?.Screen;
            return s is null ? (1080f, 1920f) : (s.Width, s.Height);
        }
    }
}
