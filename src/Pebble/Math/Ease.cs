namespace Pebble;

/// <summary>
/// Easing curves for UI motion: each maps a progress t in [0, 1] (clamped) to an amount that starts
/// at 0 and ends at 1.
/// </summary>
public static class Ease
{
    /// <summary>Fast at first, settling gently.</summary>
    public static float OutCubic(float t)
    {
        t = 1f - Math.Clamp(t, 0f, 1f);
        return 1f - t * t * t;
    }

    /// <summary>Overshoots the end a little and comes back, like something dropped into place.</summary>
    public static float OutBack(float t, float overshoot = 1.7f)
    {
        t = Math.Clamp(t, 0f, 1f) - 1f;
        return 1f + t * t * ((overshoot + 1f) * t + overshoot);
    }

    /// <summary>0 at both ends and 1 in the middle: a pulse that goes out and comes back.</summary>
    public static float Pulse(float t)
    {
        t = Math.Clamp(t, 0f, 1f);
        return MathF.Sin(t * MathF.PI);
    }
}
