namespace Pebble;

/// <summary>Something a canvas draws: a colour, and whether it takes pointer events.</summary>
public abstract class Graphic : Component
{
    private Selectable? _tintSource;

    public Color Color { get; set; } = Color.White;

    private bool _raycastTarget = true;

    /// <summary>Pointer events stop at this graphic (and go to its object or the nearest parent that handles them).</summary>
    public bool RaycastTarget
    {
        get => _raycastTarget;
        set
        {
            if (_raycastTarget == value) return;
            _raycastTarget = value;
            // The pointer pass keeps which subtrees hold targets until the trees change.
            TreeVersion.Changed();
        }
    }

    /// <summary>The colour drawn: <see cref="Color"/> times the state tint of a button or toggle that targets this graphic.</summary>
    public Color EffectiveColor
    {
        get
        {
            var s = _tintSource;
            if (s is null || s.IsDestroyed || !ReferenceEquals(s.TargetGraphic, this)) return Color;
            return ColorMath.Multiply(Color, s.CurrentTint);
        }
    }

    internal void SetTintSource(Selectable? source) => _tintSource = source;
}
