using Stackline.Engine;
using Stackline.Engine.Animation;
using Stackline.Game.Ui;

namespace Stackline.Game.Menus;

/// <summary>Base of the menu buttons that change panels or scenes: whether a press first plays the button's "Click".</summary>
public abstract class MMButtonGeneral : Component
{
    public bool waitForAnimation;

    /// <summary>The button's animator, taken from its object (or given one) when first needed.</summary>
    public Animator? anim;

    protected Animator Anim => anim ??= GetComponent<Animator>() ?? ButtonClickAnimator.AddTo(Owner);

    /// <summary>Requests "Click" from its start and reads the length of the state now current on the first layer.</summary>
    protected float PlayClick()
    {
        Anim.Play(ButtonClickAnimator.ClickState);
        return Anim.GetCurrentStateLength(0);
    }
}
