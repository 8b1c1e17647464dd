using Stackline.Engine;

namespace Stackline.Game.Ui;

/// <summary>The keyboard focus of a screen's buttons: a panel opening anew starts at its first choice, not at its back button.</summary>
public static class MenuFocus
{
    public static FocusNavigator AddTo(ScreenObject canvas)
    {
        var keys = canvas.AddComponent<FocusNavigator>();
        keys.PassOverFirst = static s => s.Owner.GetComponent<MenuBackButton>() != null;
        return keys;
    }
}
