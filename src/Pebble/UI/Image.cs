using System.Numerics;

namespace Pebble;

/// <summary>A sprite stretched over its rect, or a plain rectangle in <see cref="Graphic.Color"/> when it has none.</summary>
public sealed class Image : Graphic
{
    private float _fillAmount = 1f;

    public Sprite? Sprite { get; set; }

    public FillMethod FillMethod { get; set; }

    /// <summary>Part shown with a <see cref="FillMethod"/>, in [0, 1]; values outside are clamped, NaN reads 0.</summary>
    public float FillAmount
    {
        get => _fillAmount;
        set => _fillAmount = float.IsNaN(value) ? 0f : Math.Clamp(value, 0f, 1f);
    }

    /// <summary>Draw the sprite at its own aspect, as large as fits and centred in the rect.</summary>
    public bool PreserveAspect { get; set; }

    /// <summary>
    /// Nine-slice: this many sprite pixels along each edge keep their size (one canvas unit a pixel,
    /// at most half the rect) while the middle stretches, so rounded corners stay round at any size.
    /// A filled sliced image draws the whole sprite into its filled part: a bar keeps both round ends
    /// as it grows. 0 stretches the whole sprite.
    /// </summary>
    public float Slice { get; set; }

    /// <summary>Sizes the rect to the sprite's pixel size (one pixel per canvas unit); does nothing without a sprite.</summary>
    public void SetNativeSize()
    {
        if (Sprite is null) return;
        var rt = GameObject.GetComponent<RectTransform>() ?? GameObject.AddComponent<RectTransform>();
        rt.SizeDelta = new Vector2(Sprite.Width, Sprite.Height);
    }

    /// <summary>
    /// The part of <paramref name="rect"/> the image covers, and the matching part of the sprite as
    /// normalised UV min/max (v up): aspect fitting first, then the fill.
    /// </summary>
    public (UiRect Rect, Vector2 UvMin, Vector2 UvMax) DrawnArea(UiRect rect)
    {
        if (PreserveAspect && Sprite is { Width: > 0, Height: > 0 } sp && rect.Width > 0f && rect.Height > 0f)
        {
            var aspect = (float)sp.Width / sp.Height;
            var w = MathF.Min(rect.Width, rect.Height * aspect);
            var h = w / aspect;
            rect = new UiRect(rect.X + (rect.Width - w) * 0.5f, rect.Y + (rect.Height - h) * 0.5f, w, h);
        }
        var uvMax = Vector2.One;
        switch (FillMethod)
        {
            case FillMethod.Horizontal:
                rect = rect with { Width = rect.Width * _fillAmount };
                uvMax.X = _fillAmount;
                break;
            case FillMethod.Vertical:
                rect = rect with { Height = rect.Height * _fillAmount };
                uvMax.Y = _fillAmount;
                break;
        }
        if (Slice > 0f) uvMax = Vector2.One;
        return (rect, Vector2.Zero, uvMax);
    }
}
