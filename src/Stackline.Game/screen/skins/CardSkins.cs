using Models;
using Stackline.Engine;
using Stackline.Game.Shell;
using Stackline.Platform;

namespace Stackline.Game.Screen;

/// <summary>
/// The card pictures of the chosen skin, the backgrounds that follow it, and the interface language: what the
/// match screen draws with and what the menu's skins, rules and settings switch, without any match behind it.
/// </summary>
public sealed class CardSkins : Component
{
    public const string SkinKey = "GameSkin";
    public const string LanguageKey = "language";
    public const string CardSetsPath = "Sprites/CardSets/";

    /// <summary>The language service; set by the scene (falls back to the engine's).</summary>
    public Localization? i18n;

    /// <summary>The sprite-sheet name of each skin, by skin number.</summary>
    public List<string> atlasList = [];

    /// <summary>Number of the current skin.</summary>
    public int atlasSave;

    /// <summary>One background per skin, by skin number.</summary>
    public List<Sprite?> backgrounds = [];

    public Image? gameBackground;

    public ScreenOrientationManager? screenOrientationManager;

    /// <summary>Card faces of the current skin, indexed by card type.</summary>
    public List<Sprite> orangeCards = [];

    public List<Sprite> blueCards = [];

    private Sprite? _emptyCellSprite;

    // Counts skin changes, so a change whose pictures arrive after a later change does not undo it.
    private int _changes;

    public Sprite? EmptyCellSprite => _emptyCellSprite;

    /// <summary>The face of a card: its type in its colour, in the current skin.</summary>
    public Sprite? PictureOf(Models.Card card) =>
        HandPresenter.SpriteOf(card.color == Models.COLOR.BLUE ? blueCards : orangeCards, (int)card.type);

    private IKeyValueStore Store => Engine.Services.Get<IKeyValueStore>();

    private ILog Log => Engine.Services.Get<ILog>();

    private Localization Language => i18n ??= Engine.Services.Get<Localization>();

    /// <summary>Loads the stored skin and shows its backgrounds.</summary>
    public void GetSkin()
    {
        atlasSave = Store.GetInt(SkinKey, 0);
        if (atlasSave < 0 || atlasSave >= atlasList.Count)
        {
            // A stored number from an older build with more skins: fall back to the first rather than fail the scene.
            Log.Error($"Stored skin {atlasSave} does not exist; using skin 0");
            atlasSave = 0;
        }

        if (atlasList.Count == 0)
        {
            Log.Error("No card skins are configured");
            return;
        }

        LoadAtlas(Engine.Services.Get<ResourceLibrary>().LoadAll(CardSetsPath + atlasList[atlasSave]));
        if (gameBackground != null && atlasSave < backgrounds.Count)
        {
            gameBackground.Sprite = backgrounds[atlasSave];
            gameBackground.Color = gameBackground.Sprite == null ? MatchColors.Backdrop : Color.White;
        }

        UpdateBackgroundsInMenu();
    }

    /// <summary>Takes the card pictures out of a loaded sheet (<see cref="CardSheet"/>): each colour's faces by kind, the empty cell.</summary>
    public void LoadAtlas(IReadOnlyList<Sprite> atlas)
    {
        if (atlas.Count < CardSheet.Pictures)
        {
            Log.Error($"A card sheet needs {CardSheet.Pictures} pictures; this one has {atlas.Count}");
            return;
        }

        orangeCards.Clear();
        blueCards.Clear();
        foreach (var kind in CardSheet.FaceOrder)
        {
            orangeCards.Add(atlas[CardSheet.Face(COLOR.ORANGE, kind)]);
            blueCards.Add(atlas[CardSheet.Face(COLOR.BLUE, kind)]);
        }

        _emptyCellSprite = atlas[CardSheet.EmptyCell];
    }

    /// <summary>
    /// Stores and loads another skin; the board and hand take it at their next redraw, and <paramref name="shown"/>
    /// runs once it is loaded. In a window the skin's pictures first go to the GPU over a few frames, and the old
    /// skin stays on screen until all of them are there: switching at once would stall the frame that first draws them.
    /// </summary>
    public void ChangeSkin(int skinNumber, Action? shown = null)
    {
        Store.SetInt(SkinKey, skinNumber);
        Store.Save();
        var change = ++_changes;
        if (Engine.Services.Find<ITextureStaging>() is { } staging && Swaps(skinNumber) is { } swaps)
        {
            staging.Prepare(swaps, () =>
            {
                if (change == _changes && Stage != ComponentStage.Destroyed)
                {
                    GetSkin();
                    shown?.Invoke();
                }
            });
            return;
        }

        GetSkin();
        shown?.Invoke();
    }

    // The pictures skin skinNumber puts where the current skin's are: its sheet and its background, in the window's
    // orientation. Null when either skin is not one of the lists' (GetSkin reports that).
    private List<TextureSwap>? Swaps(int skinNumber)
    {
        if (skinNumber < 0 || skinNumber >= atlasList.Count || atlasSave < 0 || atlasSave >= atlasList.Count)
        {
            return null;
        }

        var library = Engine.Services.Get<ResourceLibrary>();
        var incoming = library.LoadAll(CardSetsPath + atlasList[skinNumber]);
        var outgoing = library.LoadAll(CardSetsPath + atlasList[atlasSave]);
        var swaps = new List<TextureSwap>();
        for (var k = 0; k < Math.Min(incoming.Count, CardSheet.Pictures); k++)
        {
            swaps.Add(new TextureSwap(incoming[k].Texture, k < outgoing.Count ? outgoing[k].Texture : null));
        }

        if (skinNumber < backgrounds.Count && backgrounds[skinNumber] is { } background)
        {
            var before = atlasSave < backgrounds.Count ? backgrounds[atlasSave] : null;
            swaps.Add(new TextureSwap(Oriented(background).Texture, before == null ? null : Oriented(before).Texture));
        }

        return swaps;
    }

    private Sprite Oriented(Sprite sprite) => sprite.ForShape(Engine.Screen.Width, Engine.Screen.Height);

    public void UpdateBackgroundsInMenu()
    {
        if (screenOrientationManager == null || atlasSave >= backgrounds.Count)
        {
            return;
        }

        foreach (var image in screenOrientationManager.backgrounds)
        {
            image.Sprite = backgrounds[atlasSave];
        }
    }

    /// <summary>Applies the stored language: 0 English, 1 Spanish; anything else leaves the language as it is.</summary>
    public void SetLanguage()
    {
        switch (Store.GetInt(LanguageKey, 0))
        {
            case 0:
                Language.SetLanguage("EN");
                break;
            case 1:
                Language.SetLanguage("ES");
                break;
        }
    }

    public void ChangeLanguage()
    {
        if (Language.Language == "ES")
        {
            Language.SetLanguage("EN");
            Store.SetInt(LanguageKey, 0);
        }
        else
        {
            Language.SetLanguage("ES");
            Store.SetInt(LanguageKey, 1);
        }

        Store.Save();
    }
}
