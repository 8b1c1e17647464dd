using Models;
using Stackline.Engine;
using Stackline.Game.Screen;

namespace Stackline.Game.Tests.Screen;

/// <summary>A skin change in a window waits for the new skin's pictures to be on the GPU before it shows them.</summary>
public class SkinChangeStagingTests
{
    // Guards against the freeze of a skin change: the first frame drawing the new skin uploaded its background and
    // faces at once (240-450 ms). The board, the hand and the background keep the old skin until the staging is done.
    [Fact]
    public void The_pause_panels_next_skin_shows_the_new_skin_only_once_its_pictures_are_ready_then_redraws()
    {
        var m = new MatchHost(cpu: false, width: 720, height: 1280);
        var staging = new HeldStaging();
        m.Host.Engine.Services.Set<ITextureStaging>(staging);
        m.Arrange([TYPE.ROCK], [TYPE.PAPER], (0, COLOR.BLUE, TYPE.SCISSORS));
        var oldFace = CellSprite(m, 0);
        var oldBackground = m.View.gameBackground!.Sprite;

        m.Host.Click(m.Find("PauseButton"));
        m.Host.Click(m.Find("Entry3"));
        m.Host.RunFrames(3);

        Assert.Equal(1, m.Store.GetInt(CardSkins.SkinKey));
        Assert.Same(oldFace, CellSprite(m, 0));
        Assert.Same(oldBackground, m.View.gameBackground!.Sprite);
        var (swaps, ready) = Assert.Single(staging.Held);

        // The new sheet's eleven pictures each in place of the old one's, and the new background in this window's
        // orientation in place of the old.
        var library = m.Host.Engine.Services.Get<ResourceLibrary>();
        var sheet = library.LoadAll(CardSkins.CardSetsPath + m.View.atlasList[1]);
        var before = library.LoadAll(CardSkins.CardSetsPath + m.View.atlasList[0]);
        Assert.Equal(
            sheet.Take(11).Select((s, k) => new TextureSwap(s.Texture, before[k].Texture)).Append(new TextureSwap(m.View.backgrounds[1]!.Texture, oldBackground!.Texture)),
            swaps);

        ready();
        m.Host.RunFrames(1);

        Assert.Equal(sheet[5 + (int)TYPE.SCISSORS], CellSprite(m, 0));
        Assert.Same(m.View.backgrounds[1], m.View.gameBackground!.Sprite);
    }

    [Fact]
    public void A_change_whose_pictures_arrive_after_a_later_change_does_not_undo_it()
    {
        var m = new MatchHost(cpu: false, width: 720, height: 1280);
        var staging = new HeldStaging();
        m.Host.Engine.Services.Set<ITextureStaging>(staging);

        m.View.ChangeSkin(1);
        m.View.ChangeSkin(2);
        staging.Held[1].Ready();
        staging.Held[0].Ready();

        Assert.Equal(2, m.View.atlasSave);
        Assert.Same(m.View.backgrounds[2], m.View.gameBackground!.Sprite);
    }

    private static Sprite? CellSprite(MatchHost m, int cell) => m.Cell(cell).GetComponent<Image>()!.Sprite;

    private sealed class HeldStaging : ITextureStaging
    {
        public List<(IReadOnlyList<TextureSwap> Swaps, Action Ready)> Held { get; } = [];

        public void Prepare(IReadOnlyList<TextureSwap> swaps, Action ready) => Held.Add((swaps, ready));
    }
}
