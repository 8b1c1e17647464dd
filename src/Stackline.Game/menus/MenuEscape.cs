using Stackline.Engine;
using Stackline.Game.Ui;

namespace Stackline.Game.Menus;

/// <summary>
/// Escape goes back one panel: it presses the back button of the innermost step on screen (a lobby's cancel before
/// its panel's back), as a click would. The first panel has nothing to go back to; a button that cannot be pressed
/// now (its panel still sliding) is passed over.
/// </summary>
public sealed class MenuEscape : Component
{
    /// <summary>The first panel; Escape does nothing there.</summary>
    public ScreenObject? firstPanel;

    protected override void Update(float deltaTime)
    {
        if (!Engine.Keyboard.WasPressed(Key.Escape))
        {
            return;
        }

        Button? deepest = null;
        var depth = -1;
        foreach (var mark in Owner.GetComponentsInChildren<MenuBackButton>())
        {
            if (mark.Owner.GetComponent<Button>() is not { Enabled: true } button || !button.IsInteractable() || Within(mark.Owner, firstPanel))
            {
                continue;
            }

            var d = Depth(mark.Owner);
            if (d > depth)
            {
                (deepest, depth) = (button, d);
            }
        }

        deepest?.OnClick.Invoke();
    }

    private static bool Within(ScreenObject o, ScreenObject? panel)
    {
        for (var p = o; p != null; p = p.Parent)
        {
            if (p == panel)
            {
                return true;
            }
        }

        return false;
    }

    private static int Depth(ScreenObject o)
    {
        var d = 0;
        for (var p = o.Parent; p != null; p = p.Parent)
        {
            d++;
        }

        return d;
    }
}
