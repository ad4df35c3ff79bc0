using System.Globalization;
using System.Text;

namespace Pebble;

/// <summary>
/// A value that follows an input through keyframes (a panel's scale by its distance from the centre):
/// before the first key it holds the first value, after the last the last one, and in between it runs
/// by its <see cref="Interpolation"/>. Immutable, so copies of a component may share one.
/// </summary>
/// <remarks>
/// Scene files write it as the interpolation followed by "time value" pairs separated by commas, in
/// increasing time: <c>smooth -540 1, 0 2, 540 1</c>.
/// </remarks>
public sealed class Curve
{
    private readonly Keyframe[] _keys;
    private readonly float[] _tangents;

    /// <exception cref="ArgumentException">No keys, or times that are not finite and strictly increasing.</exception>
    public Curve(CurveInterpolation interpolation, params ReadOnlySpan<Keyframe> keys)
    {
        if (Problem(keys) is { } problem) throw new ArgumentException(problem, nameof(keys));
        Interpolation = interpolation;
        _keys = keys.ToArray();
        _tangents = interpolation == CurveInterpolation.Smooth ? SmoothTangents(_keys) : [];
    }

    private static string? Problem(ReadOnlySpan<Keyframe> keys)
    {
        if (keys.IsEmpty) return "a curve needs at least one key";
        for (var i = 0; i < keys.Length; i++)
        {
            if (!float.IsFinite(keys[i].Time) || !float.IsFinite(keys[i].Value)) return $"key {i + 1} is not a finite number";
            if (i > 0 && keys[i].Time <= keys[i - 1].Time)
                return $"key {i + 1} at {Text(keys[i].Time)} does not come after key {i} at {Text(keys[i - 1].Time)}";
        }
        return null;
    }

    /// <summary>A curve that is <paramref name="value"/> everywhere.</summary>
    public static Curve Constant(float value) => new(CurveInterpolation.Linear, new Keyframe(0f, value));

    public CurveInterpolation Interpolation { get; }

    public ReadOnlySpan<Keyframe> Keys => _keys;

    /// <summary>The curve's value at <paramref name="at"/>; NaN in gives NaN out.</summary>
    public float Evaluate(float at)
    {
        var keys = _keys;
        if (float.IsNaN(at)) return float.NaN;
        if (at <= keys[0].Time) return keys[0].Value;
        var last = keys.Length - 1;
        if (at >= keys[last].Time) return keys[last].Value;

        // The segment [lo, lo + 1] holding the input, by bisection.
        int lo = 0, hi = last;
        while (hi - lo > 1)
        {
            var mid = (lo + hi) >> 1;
            if (keys[mid].Time <= at) lo = mid;
            else hi = mid;
        }
        var a = keys[lo];
        var b = keys[lo + 1];
        var h = b.Time - a.Time;
        var t = (at - a.Time) / h;
        if (Interpolation == CurveInterpolation.Linear) return a.Value + (b.Value - a.Value) * t;

        // Cubic Hermite between the two keys with their tangents.
        var t2 = t * t;
        var t3 = t2 * t;
        return (2 * t3 - 3 * t2 + 1) * a.Value
            + (t3 - 2 * t2 + t) * h * _tangents[lo]
            + (-2 * t3 + 3 * t2) * b.Value
            + (t3 - t2) * h * _tangents[lo + 1];
    }

    /// <summary>
    /// Slopes at the keys that keep every segment between its two values: level at both ends and at
    /// a peak or dip, else the weighted harmonic mean of the slopes on either side.
    /// </summary>
    private static float[] SmoothTangents(Keyframe[] keys)
    {
        var m = new float[keys.Length];
        for (var k = 1; k < keys.Length - 1; k++)
        {
            var h0 = keys[k].Time - keys[k - 1].Time;
            var h1 = keys[k + 1].Time - keys[k].Time;
            var d0 = (keys[k].Value - keys[k - 1].Value) / h0;
            var d1 = (keys[k + 1].Value - keys[k].Value) / h1;
            if (d0 * d1 <= 0f) continue;
            m[k] = 3f * (h0 + h1) / ((2f * h1 + h0) / d0 + (h1 + 2f * h0) / d1);
        }
        return m;
    }

    /// <summary>Reads the scene-file form ("smooth -540 1, 0 2, 540 1"); false with the reason when it is not one.</summary>
    public static bool TryParse(string text, out Curve? curve, out string error)
    {
        curve = null;
        var s = text.Trim();
        var space = s.IndexOfAny([' ', '\t']);
        var word = space < 0 ? s : s[..space];
        CurveInterpolation interpolation;
        switch (word)
        {
            case "linear": interpolation = CurveInterpolation.Linear; break;
            case "smooth": interpolation = CurveInterpolation.Smooth; break;
            default:
                error = $"'{text}' is not a curve; write 'linear' or 'smooth' and then 'time value' pairs separated by commas";
                return false;
        }
        if (space < 0)
        {
            error = $"the curve '{text}' has no keys";
            return false;
        }
        var pairs = s[(space + 1)..].Split(',');
        var keys = new Keyframe[pairs.Length];
        for (var i = 0; i < pairs.Length; i++)
        {
            var parts = pairs[i].Split([' ', '\t'], StringSplitOptions.RemoveEmptyEntries);
            if (parts.Length != 2
                || !float.TryParse(parts[0], NumberStyles.Float, CultureInfo.InvariantCulture, out var time)
                || !float.TryParse(parts[1], NumberStyles.Float, CultureInfo.InvariantCulture, out var value))
            {
                error = $"key {i + 1} of the curve, '{pairs[i].Trim()}', is not 'time value'";
                return false;
            }
            keys[i] = new Keyframe(time, value);
        }
        if (Problem(keys) is { } problem)
        {
            error = "the curve's " + problem;
            return false;
        }
        curve = new Curve(interpolation, keys);
        error = "";
        return true;
    }

    /// <summary>The scene-file form.</summary>
    public override string ToString()
    {
        var sb = new StringBuilder(Interpolation == CurveInterpolation.Smooth ? "smooth" : "linear");
        for (var i = 0; i < _keys.Length; i++)
            sb.Append(i == 0 ? " " : ", ").Append(Text(_keys[i].Time)).Append(' ').Append(Text(_keys[i].Value));
        return sb.ToString();
    }

    private static string Text(float v) => v.ToString("R", CultureInfo.InvariantCulture);
}
