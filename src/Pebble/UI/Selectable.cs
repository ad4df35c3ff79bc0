namespace Pebble;

/// <summary>
/// Base of controls the player presses: whether it reacts, and the tint its target graphic shows
/// for each state (normal, hovered, pressed, disabled).
/// </summary>
public abstract class Selectable : Component, IPointerDownHandler, IPointerUpHandler, IPointerEnterHandler, IPointerExitHandler
{
    private Graphic? _target;

    public bool Interactable { get; set; } = true;

    /// <summary>The graphic tinted by state; an image on the same object when left unset.</summary>
    public Graphic? TargetGraphic
    {
        get => _target;
        set
        {
            _target = value;
            value?.SetTintSource(this);
        }
    }

    public Color NormalColor { get; set; } = Color.White;
    public Color HighlightedColor { get; set; } = new(0.96f, 0.96f, 0.96f);
    public Color PressedColor { get; set; } = new(0.78f, 0.78f, 0.78f);
    public Color DisabledColor { get; set; } = new(0.78f, 0.78f, 0.78f, 0.5f);

    public bool IsHovered { get; private set; }
    public bool IsPressed { get; private set; }

    /// <summary>The tint for the current state; a disabled control shows <see cref="DisabledColor"/> whatever the pointer does.</summary>
    public Color CurrentTint
        => !Interactable ? DisabledColor
            : IsPressed ? PressedColor
            : IsHovered ? HighlightedColor
            : NormalColor;

    protected internal override void OnCreate()
    {
        if (_target is null && GameObject.GetComponent<Image>() is { } own) TargetGraphic = own;
    }

    public virtual void OnPointerDown(PointerEvent e) => IsPressed = Interactable;
    public virtual void OnPointerUp(PointerEvent e) => IsPressed = false;
    public virtual void OnPointerEnter(PointerEvent e) => IsHovered = true;
    public virtual void OnPointerExit(PointerEvent e) => IsHovered = false;
}
