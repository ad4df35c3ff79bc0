namespace Pebble;

/// <summary>
/// An on/off control. A click flips <see cref="IsOn"/>; any change of it in the running scene runs
/// <see cref="OnValueChanged"/>, whose file-set calls without an argument receive the new value when
/// their method takes a bool. The optional <see cref="Checkmark"/> is enabled only while on.
/// </summary>
public sealed class Toggle : Selectable, IPointerClickHandler
{
    private bool _isOn = true;
    private Graphic? _checkmark;

    public UiEvent OnValueChanged { get; set; } = new();

    public Graphic? Checkmark
    {
        get => _checkmark;
        set
        {
            _checkmark = value;
            ShowState();
        }
    }

    public bool IsOn
    {
        get => _isOn;
        set
        {
            if (_isOn == value) return;
            _isOn = value;
            ShowState();
            // Values set while a file is read (before the object runs) are not changes.
            if (Created && !IsDestroyed) OnValueChanged.Invoke(value, this);
        }
    }

    /// <summary>Sets the value without running <see cref="OnValueChanged"/> (restoring saved settings).</summary>
    public void SetIsOnWithoutNotify(bool value)
    {
        _isOn = value;
        ShowState();
    }

    public void OnPointerClick(PointerEvent e)
    {
        if (Interactable) IsOn = !IsOn;
    }

    private void ShowState()
    {
        if (_checkmark.Exists()) _checkmark.Enabled = _isOn;
    }
}
