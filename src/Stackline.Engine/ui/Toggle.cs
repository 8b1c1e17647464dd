/*
 * Clicks, property writes and silent writes all end in Set, which ignores an unchanged value, then
 * stores the new one, updates the graphic and optionally notifies.
 */
namespace Stackline.Engine;

/// <summary>An on/off control: a click flips it; the check-mark graphic shows while on.</summary>
public sealed class Toggle : Selectable, IPointerClickHandler
{
    /// <summary>
    /// Starts on, so assigning true at first is a no-op in Set; Awake therefore pushes the initial
    /// state to the graphic itself.
    /// </summary>
    private bool _isOn = true;

    public Graphic? Checkmark { get; set; }

    public EngineEvent<bool> OnValueChanged { get; } = new();

    public bool IsOn
    {
        get => _isOn;
        set => Set(value, notify: true);
    }

    /// <summary>Sets the state without running the listeners.</summary>
    public void SetIsOnWithoutNotify(bool value) => Set(value, notify: false);

    public void OnPointerClick(PointerEventData data)
    {
        if (IsInteractable())
        {
            IsOn = !_isOn;
        }
    }

    protected override void Awake()
    {
        base.Awake();
        ShowCheckmark();
    }

    private void Set(bool value, bool notify)
    {
        if (_isOn == value)
        {
            return;
        }

        // State and graphic change before listeners run, so a listener reading IsOn gets the new
        // value.
        _isOn = value;
        ShowCheckmark();
        if (notify)
        {
            OnValueChanged.Invoke(value);
        }
    }

    private void ShowCheckmark()
    {
        if (Checkmark != null)
        {
            Checkmark.Enabled = _isOn;
        }
    }
}
