using Stackline.Engine;
using Stackline.Game.Screen;
using Stackline.Platform;

namespace Stackline.Game.Menus;

/// <summary>The skins screen: one <see cref="SkinCard"/> per skin; the skin in use carries the selected mark.</summary>
public sealed class SkinsView : Component
{
    public CardSkins? view;
    public List<SkinCard> skinCards = [];

    public void SelectCard(int skinNumber)
    {
        view?.ChangeSkin(skinNumber);
        MarkSelected(skinNumber);
    }

    /// <summary>Shows the selected mark on the entry of this skin only.</summary>
    public void MarkSelected(int skinNumber)
    {
        foreach (var card in skinCards)
        {
            card.selectedMessage?.SetActive(card.skinNumber == skinNumber);
        }
    }

    protected override void Awake() => SelectCard(Engine.Services.Get<IKeyValueStore>().GetInt(CardSkins.SkinKey, 0));
}
