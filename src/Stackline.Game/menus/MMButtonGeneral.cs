using Stackline.Engine;

namespace Stackline.Game.Menus;

/// <summary>Base of the menu buttons that change panels or scenes: whether a press first plays the button's "Click".</summary>
public abstract class MMButtonGeneral : Component
{
    public bool waitForAnimation;

    /// <summary>The button's own animator, taken from its object when first needed.</summary>
    public ButtonAnimator? anim;

    protected ButtonAnimator Anim => anim ??= GetComponent<ButtonAnimator>() ?? Owner.AddComponent<ButtonAnimator>();

    /// <summary>Requests "Click" from its start and reads the length of the state now current on the first layer.</summary>
    protected float PlayClick()
    {
        Anim.Play(ButtonAnimator.ClickState, 0, 0f);
        return Anim.GetCurrentStateLength(0);
    }
}
