namespace Pebble;

/// <summary>A control that runs <see cref="OnClick"/> when clicked while interactable.</summary>
public sealed class Button : Selectable, IPointerClickHandler
{
    public UiEvent OnClick { get; set; } = new();

    public void OnPointerClick(PointerEvent e)
    {
        if (Interactable) OnClick.Invoke(null, this);
    }
}
