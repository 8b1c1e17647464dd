using Stackline.Engine;

namespace Stackline.Game.Menus;

/// <summary>Draws a slider faint while it takes no input (its volume switched off), every frame.</summary>
public sealed class LockedSliderLook : Component
{
    public const float LockedAlpha = 0.35f;

    public Slider? slider;

    protected override void Update(float deltaTime)
    {
        if (slider != null && GetComponent<CanvasGroup>() is { } group)
        {
            group.Alpha = slider.Interactable ? 1f : LockedAlpha;
        }
    }
}
