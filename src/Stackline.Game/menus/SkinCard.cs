using Stackline.Engine;
using Stackline.Game.Screen;

namespace Stackline.Game.Menus;

/// <summary>One entry of the skins screen: pressing it puts its skin in use.</summary>
public sealed class SkinCard : Component
{
    public CardSkins? view;
    public int skinNumber;

    /// <summary>The mark that says this skin is in use.</summary>
    public ScreenObject? selectedMessage;

    public void SelectCard()
    {
        view?.ChangeSkin(skinNumber);
        var screen = FindSkinsView();
        if (screen != null)
        {
            screen.MarkSelected(skinNumber);
        }
        else
        {
            selectedMessage?.SetActive(true);
        }
    }

    private SkinsView? FindSkinsView()
    {
        for (var o = Owner.Parent; o != null; o = o.Parent)
        {
            if (o.GetComponent<SkinsView>() is { } screen)
            {
                return screen;
            }
        }

        return null;
    }
}
