/*
 * Lets callers reach skins, card pictures and language through View, while the values themselves
 * live in the CardSkins component held by Parts. The properties read and write straight through,
 * so View keeps no copy that could go stale. Parts has to be set before any of them is used, since
 * Skins is looked up there on each access.
 */
using Stackline.Engine;
using Stackline.Game.Shell;

namespace Stackline.Game.Screen;

// The match screen's names for the skin and language operations, kept by its CardSkins component.
public sealed partial class View
{
    private CardSkins Skins => Parts.Skins;

    public Localization? i18n
    {
        get => Skins.i18n;
        set => Skins.i18n = value;
    }

    public List<string> atlasList
    {
        get => Skins.atlasList;
        set => Skins.atlasList = value;
    }

    public int atlasSave
    {
        get => Skins.atlasSave;
        set => Skins.atlasSave = value;
    }

    public List<Sprite?> backgrounds
    {
        get => Skins.backgrounds;
        set => Skins.backgrounds = value;
    }

    public Image? gameBackground
    {
        get => Skins.gameBackground;
        set => Skins.gameBackground = value;
    }

    public ScreenOrientationManager? screenOrientationManager
    {
        get => Skins.screenOrientationManager;
        set => Skins.screenOrientationManager = value;
    }

    public List<Sprite> orangeCards
    {
        get => Skins.orangeCards;
        set => Skins.orangeCards = value;
    }

    public List<Sprite> blueCards
    {
        get => Skins.blueCards;
        set => Skins.blueCards = value;
    }

    /// <summary>
    /// Drawn by UpdateBoardView and UpdateCellWithColoredCard where a cell holds no card; a null
    /// sprite is passed on to the image as it is.
    /// </summary>
    private Sprite? EmptyCellSprite => Skins.EmptyCellSprite;

    public void GetSkin() => Skins.GetSkin();

    public void LoadAtlas(IReadOnlyList<Sprite> atlas) => Skins.LoadAtlas(atlas);

    public void ChangeSkin(int skinNumber) => Skins.ChangeSkin(skinNumber);

    public void UpdateBackgroundsInMenu() => Skins.UpdateBackgroundsInMenu();

    public void SetLanguage() => Skins.SetLanguage();

    public void ChangeLanguage() => Skins.ChangeLanguage();
}
