using Stackline.Engine;
using Stackline.Game.Screen;
using Stackline.Platform;

namespace Stackline.Game.Tests.Screen;

// The last-move line and the pass-and-play cover are written by code, not by key texts: a switch from the pause
// panel left them in the old language until the next move.
public class MatchLanguageTests
{
    [Fact]
    public void StoredSpanishShowsTheLastMoveAndTheCoverInSpanish()
    {
        var m = AtFirstHandOver(storedLanguage: 1);
        var card = m.State.board[0, 0][^1];
        var spanish = LastMoveText.Describe(m.Host.Engine.Services.Get<Localization>(), card, 0);

        Assert.Equal(spanish, m.Find("LastMove").GetComponent<Text>()!.Value);
        Assert.NotEqual(m.Host.Engine.Services.Get<Localization>().TranslateIn("EN", "^ingame_move_played"), spanish);
        Assert.Equal("Pasa el dispositivo a NARANJA", m.View.passAndPlayScreen!.GetComponent<PassCover>()!.message!.Value);
        Assert.All(Shown(m).Where(t => t.Owner.GetComponent<LocalizedText>() is not null), t =>
            Assert.Equal(m.Host.Engine.Services.Get<Localization>().TranslateIn("ES", t.Owner.GetComponent<LocalizedText>()!.Key), t.Value));
    }

    [Fact]
    public void SwitchingToSpanishInTheMatchShowsWhatAMatchStartedInSpanishShows()
    {
        var switched = AtFirstHandOver(storedLanguage: 0);
        var english = Texts(switched);
        PauseAndResume(switched, switchLanguage: true);
        var started = AtFirstHandOver(storedLanguage: 1);
        PauseAndResume(started, switchLanguage: false);

        Assert.Equal(1, switched.Store.GetInt(CardSkins.LanguageKey));
        Assert.Equal(Texts(started), Texts(switched));
        Assert.NotEqual(english["Canvas/Status/LastMove"], Texts(switched)["Canvas/Status/LastMove"]);
        Assert.NotEqual(english["Canvas/PassAndPlayCover/Message"], Texts(switched)["Canvas/PassAndPlayCover/Message"]);
    }

    // Both lines put the cell after a preposition or a verb ("en …", "vació …"), so in Spanish every cell must be
    // named as a thing with its article; an adverb ("abajo a la derecha") makes "jugó PAPEL en abajo a la derecha".
    [Fact]
    public void SpanishLinesNameEachCellWithItsArticle()
    {
        var language = new Localization(new RecordingLog(), "ES");
        language.LoadFolder(Path.Combine(ResourceLibrary.DefaultRoot, "Localization"));
        foreach (var cell in Enumerable.Range(0, 9))
        {
            var name = language.Translate("^ingame_cell_" + cell);
            Assert.True(name.StartsWith("el ", StringComparison.Ordinal) || name.StartsWith("la ", StringComparison.Ordinal), $"cell {cell}: {name}");
        }

        Assert.Equal("NARANJA jugó TIJERAS en la esquina inferior derecha", LastMoveText.Describe(language, new Models.Card(Models.COLOR.ORANGE, Models.TYPE.SCISSORS), 8));
        Assert.Equal("¡BUM! La bomba vació el centro", LastMoveText.DescribeBomb(language, 4));
    }

    /// <summary>Pass-and-play with blue's first card played, the cover up and naming orange.</summary>
    private static MatchHost AtFirstHandOver(int storedLanguage)
    {
        var store = new MemoryKeyValueStore();
        store.SetInt(CardSkins.LanguageKey, storedLanguage);
        var m = new MatchHost(cpu: false, store: store);
        m.Drop(1, 0);
        m.Host.AdvanceBy(1.7);
        Assert.True(m.View.passAndPlayScreen!.ActiveSelf);
        return m;
    }

    private static void PauseAndResume(MatchHost m, bool switchLanguage)
    {
        m.Host.PressKey(Key.Escape);
        if (switchLanguage)
        {
            m.Host.Click(m.Find("Entry2"));
        }

        m.Host.Click(m.Find("Entry0"));
        m.Host.RunFrames(1);
    }

    private static List<Text> Shown(MatchHost m) =>
        m.Host.Engine.Scenes.Active!.Roots.SelectMany(r => r.GetComponentsInChildren<Text>()).Where(t => t.Owner.ActiveInHierarchy).ToList();

    // Every text on screen by its object's path.
    private static Dictionary<string, string> Texts(MatchHost m) =>
        Shown(m).GroupBy(t => PathOf(t.Owner)).ToDictionary(g => g.Key, g => string.Join(" | ", g.Select(t => t.Value)));

    private static string PathOf(ScreenObject o) => o.Parent == null ? o.Name : PathOf(o.Parent) + "/" + o.Name;
}
