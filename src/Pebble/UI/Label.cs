namespace Pebble;

/// <summary>
/// Text in a rect: <see cref="FontSize"/> in canvas units (the height of a line), word-wrapped to the
/// rect's width, placed by <see cref="Alignment"/>. Explicit "\n" breaks lines. Text that does not fit
/// vertically overflows the rect rather than disappearing.
/// </summary>
public sealed class Label : Graphic
{
    public Label()
    {
        Color = Color.Black;
        // Labels usually sit on buttons; they should not take the button's clicks away from it.
        RaycastTarget = false;
    }

    public string Text { get; set; } = "";
    public float FontSize { get; set; } = 40f;
    public TextAlignment Alignment { get; set; } = TextAlignment.MiddleCenter;
    public bool WordWrap { get; set; } = true;

    /// <summary>Distance between baselines as a multiple of <see cref="FontSize"/>.</summary>
    public float LineSpacing { get; set; } = 1f;
}
