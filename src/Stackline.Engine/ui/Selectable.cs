namespace Stackline.Engine;

/// <summary>
/// Base of the controls a person presses (button, toggle, slider, input, drop-down): interactable switch and the
/// hover, press and disabled tints on a target graphic.
/// </summary>
public abstract class Selectable : Component, IPointerEnterHandler, IPointerExitHandler, IPointerDownHandler, IPointerUpHandler
{
    private bool _interactable = true;

    public bool Interactable
    {
        get => _interactable;
        set
        {
            _interactable = value;
            ApplyTint();
        }
    }

    /// <summary>
    /// Whether a keyboard focus can land on the control. Off for controls that another key handler already steers
    /// (a match's hand) or that a key reaches another way.
    /// </summary>
    public bool Navigable { get; set; } = true;

    /// <summary>The graphic that shows the control's state; by default the control's own image.</summary>
    public Graphic? TargetGraphic { get; set; }

    public Color NormalTint { get; set; } = Color.White;

    public Color HighlightedTint { get; set; } = new(0.92f, 0.92f, 0.92f);

    public Color PressedTint { get; set; } = new(0.75f, 0.75f, 0.75f);

    public Color DisabledTint { get; set; } = new(0.75f, 0.75f, 0.75f, 0.5f);

    public bool IsHovered { get; private set; }

    public bool IsPressed { get; private set; }

    /// <summary>Interactable itself and not switched off by a group above it.</summary>
    public bool IsInteractable()
    {
        if (!_interactable)
        {
            return false;
        }

        for (var o = Owner; o != null; o = o.Parent)
        {
            foreach (var c in o.ComponentList)
            {
                if (c is CanvasGroup { Interactable: false } group && group.Stage != ComponentStage.Destroyed)
                {
                    return false;
                }
            }
        }

        return true;
    }

    public virtual void OnPointerEnter(PointerEventData data)
    {
        IsHovered = true;
        ApplyTint();
    }

    public virtual void OnPointerExit(PointerEventData data)
    {
        IsHovered = false;
        ApplyTint();
    }

    public virtual void OnPointerDown(PointerEventData data)
    {
        IsPressed = true;
        ApplyTint();
    }

    public virtual void OnPointerUp(PointerEventData data)
    {
        IsPressed = false;
        ApplyTint();
    }

    protected override void Awake()
    {
        TargetGraphic ??= Owner.GetComponent<Image>();
        ApplyTint();
    }

    protected override void OnDisable()
    {
        IsHovered = false;
        IsPressed = false;
        ApplyTint();
    }

    protected override void Update(float deltaTime) => ApplyTint();

    protected void ApplyTint()
    {
        if (TargetGraphic == null)
        {
            return;
        }

        TargetGraphic.StateTint = !IsInteractable() ? DisabledTint
            : IsPressed ? PressedTint
            : IsHovered ? HighlightedTint
            : NormalTint;
    }
}
