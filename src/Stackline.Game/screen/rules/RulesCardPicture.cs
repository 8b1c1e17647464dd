using Stackline.Engine;

namespace Stackline.Game.Screen;

/// <summary>A card face in the rules, drawn with the skin in use each time the page is shown.</summary>
public sealed class RulesCardPicture : Component
{
    public CardSkins? skins;
    public bool orange;

    /// <summary>The card type's number: 0 undo, 1 bomb, 2 rock, 3 scissors, 4 paper.</summary>
    public int type;

    protected override void OnEnable() => Show();

    // A page open from the scene's start woke before the skin was loaded.
    protected override void Start() => Show();

    private void Show()
    {
        var faces = orange ? skins?.orangeCards : skins?.blueCards;
        if (faces != null && type < faces.Count && GetComponent<Image>() is { } image)
        {
            image.Sprite = faces[type];
        }
    }
}
