using Stackline.Engine;

namespace Stackline.Game.Screen;

/// <summary>Shows the card an UNDO takes back: it grows and fades in, then shrinks and fades out.</summary>
public sealed class UndoAnimation_Trigger : Component
{
    /// <summary>The image that shows the card being taken back (the View's <c>undoAnimPlace</c>).</summary>
    public Image? cardImage;

    public void TriggerUndoAnimation()
    {
    }
}
