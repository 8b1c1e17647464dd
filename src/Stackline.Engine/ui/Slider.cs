using System.Numerics;

namespace Stackline.Engine;

/// <summary>
/// A horizontal value control: pressing or dragging on its rectangle sets the value from the pointer's x.
/// The fill image's fill amount and the handle's position follow the value.
/// </summary>
public sealed class Slider : Selectable, IDragHandler, IBeginDragHandler, IEndDragHandler
{
    private float _value;

    public float MinValue { get; set; }

    public float MaxValue { get; set; } = 1f;

    public bool WholeNumbers { get; set; }

    public Image? Fill { get; set; }

    public RectTransform? Handle { get; set; }

    public EngineEvent<float> OnValueChanged { get; } = new();

    /// <summary>Raised when the pointer lets go of the slider: the moment to keep a value the player settled on.</summary>
    public EngineEvent<float> OnReleased { get; } = new();

    public float Value
    {
        get => _value;
        set => Set(value, notify: true);
    }

    /// <summary>The value as a fraction 0..1 of the range.</summary>
    public float NormalizedValue => MaxValue > MinValue ? (_value - MinValue) / (MaxValue - MinValue) : 0f;

    public void SetValueWithoutNotify(float value) => Set(value, notify: false);

    /// <summary>
    /// Moves the value a tenth of the range (at least one for whole numbers) up or down, as a key does, and lets go
    /// at once: each step is a value the player settled on.
    /// </summary>
    public void Step(int direction)
    {
        if (!IsInteractable() || direction == 0)
        {
            return;
        }

        var step = (MaxValue - MinValue) / 10f;
        if (WholeNumbers)
        {
            step = MathF.Max(1f, MathF.Round(step));
        }

        Value = _value + (MathF.Sign(direction) * step);
        OnReleased.Invoke(_value);
    }

    public override void OnPointerDown(PointerEventData data)
    {
        base.OnPointerDown(data);
        FollowPointer(data.Position);
    }

    public override void OnPointerUp(PointerEventData data)
    {
        base.OnPointerUp(data);

        // A drag also lets go of the press when it starts; the drag's own end is the release then.
        if (!data.Dragging && IsInteractable())
        {
            OnReleased.Invoke(_value);
        }
    }

    public void OnEndDrag(PointerEventData data)
    {
        if (IsInteractable())
        {
            OnReleased.Invoke(_value);
        }
    }

    public void OnBeginDrag(PointerEventData data) => FollowPointer(data.Position);

    public void OnDrag(PointerEventData data) => FollowPointer(data.Position);

    protected override void Awake()
    {
        base.Awake();
        ShowValue();
    }

    private void FollowPointer(Vector2 screen)
    {
        if (!IsInteractable())
        {
            return;
        }

        var rect = Rect.ScreenRect;
        if (rect.Width <= 0)
        {
            return;
        }

        var t = Math.Clamp((screen.X - rect.X) / rect.Width, 0f, 1f);
        Value = MinValue + (t * (MaxValue - MinValue));
    }

    private void Set(float value, bool notify)
    {
        value = Math.Clamp(value, MinValue, MaxValue);
        if (WholeNumbers)
        {
            value = MathF.Round(value);
        }

        if (value == _value)
        {
            return;
        }

        _value = value;
        ShowValue();
        if (notify)
        {
            OnValueChanged.Invoke(value);
        }
    }

    private void ShowValue()
    {
        if (Fill != null)
        {
            Fill.FillAmount = NormalizedValue;
        }

        if (Handle != null)
        {
            Handle.AnchorMin = new Vector2(NormalizedValue, Handle.AnchorMin.Y);
            Handle.AnchorMax = new Vector2(NormalizedValue, Handle.AnchorMax.Y);
        }
    }
}
