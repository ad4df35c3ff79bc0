namespace Pebble;

/// <summary>How a <see cref="Curve"/> runs between its keys.</summary>
public enum CurveInterpolation
{
    /// <summary>Straight lines from key to key.</summary>
    Linear,

    /// <summary>
    /// A smooth line through every key that never overshoots: level at the first and last key and at
    /// every key that is a peak or a dip, so a bump from 1 up to 2 and back rises and falls gently.
    /// </summary>
    Smooth,
}
