/*
 * Checks what a player sees when a card may not go where it is dragged: the cell's preview is
 * tinted during the drag, and after the release a red line gives the reason for a limited time.
 * Each test arranges the hands and the board directly, then works the pointer through the host.
 * Besides the refusals, it covers how an unplayable UNDO looks in the hand and that a cell which
 * takes the card gets no tint.
 */
using Models;
using Stackline.Engine;
using Stackline.Game.Screen;

namespace Stackline.Game.Tests.Screen;

// A refused drop was only a 0.45 s red flash, almost invisible on the Neon skin: the player never learnt why.
public class RefusedDropTests
{
    /// <summary>
    /// Each row holds the language, the dragged card, the cards on the board, whether the last card
    /// played was an UNDO, the target cell and the expected line. BOMB aims at the empty cell 0
    /// while the ROCK lies on 4, so it has nothing under it. The last row has a card on the board,
    /// so only the flag can refuse its UNDO.
    /// </summary>
    public static TheoryData<string, TYPE, (int Cell, COLOR Color, TYPE Type)[], bool, int, string> Refusals => new()
    {
        { "EN", TYPE.SCISSORS, [(4, COLOR.ORANGE, TYPE.ROCK)], false, 4, "SCISSORS cannot go on ROCK, which beats it" },
        { "ES", TYPE.SCISSORS, [(4, COLOR.ORANGE, TYPE.ROCK)], false, 4, "TIJERAS no puede ir sobre PIEDRA, que le gana" },
        { "EN", TYPE.ROCK, [(4, COLOR.ORANGE, TYPE.ROCK)], false, 4, "ROCK cannot go on ROCK" },
        // "ROCK cannot go on BOMB" gave no reason.
        { "EN", TYPE.ROCK, [(4, COLOR.ORANGE, TYPE.BOMB)], false, 4, "ROCK cannot go on a BOMB: only another BOMB covers it" },
        { "ES", TYPE.PAPER, [(4, COLOR.BLUE, TYPE.BOMB)], false, 4, "PAPEL no puede ir sobre una BOMBA: solo otra BOMBA la tapa" },
        { "EN", TYPE.BOMB, [(4, COLOR.ORANGE, TYPE.ROCK)], false, 0, "A BOMB needs a card under it" },
        { "ES", TYPE.BOMB, [(4, COLOR.ORANGE, TYPE.ROCK)], false, 0, "Una BOMBA necesita una carta debajo" },
        { "EN", TYPE.UNDO, [], false, 4, "Nothing to undo yet" },
        { "ES", TYPE.UNDO, [(4, COLOR.ORANGE, TYPE.ROCK)], true, 4, "Un DESHACER no puede seguir a otro DESHACER" },
    };

    [Theory]
    [MemberData(nameof(Refusals))]
    public void ARefusedDropSaysWhyForAWhileAndTheCellShowsItWhileDragging(string language, TYPE card, (int Cell, COLOR Color, TYPE Type)[] board, bool afterUndo, int cell, string reason)
    {
        var m = new MatchHost(cpu: false);
        m.Host.Engine.Services.Find<Localization>()!.SetLanguage(language);
        m.Arrange([card, TYPE.PAPER, TYPE.PAPER], [TYPE.ROCK, TYPE.ROCK, TYPE.ROCK], board);
        m.State.lastPlayedIsUndo = afterUndo;
        var status = m.Find("Status").GetComponent<LastMoveText>()!;
        var preview = m.Cell(cell).GetComponent<DropCard>()!.previewImg!;

        // The drag is done in separate pointer steps because the tint has to be read while the
        // card is still held over the cell.
        m.Host.MoveTo(m.Slot(0));
        m.Host.Press();
        m.Host.DragTo(HeadlessHost.CenterOf(m.Cell(cell)));
        Assert.Equal(DropCard.RefusingTint, preview.StateTint);
        m.Host.Release();

        // All three cards are still in the hand: a refused card is not used up. The preview also
        // loses its tint on release, while the reason stays.
        Assert.Equal(3, m.State.players[0].hand.Count);
        Assert.Equal(reason, status.EffectLine);
        Assert.Equal(LastMoveText.RefusalColor, m.Find("LastMoveEffect").GetComponent<Text>()!.Color);
        Assert.Equal(Color.White, preview.StateTint);
        // The extra 0.1 s takes the clock past the end of the refusal time, when the line must be
        // empty again.
        m.Host.AdvanceBy(LastMoveText.RefusalSeconds + 0.1);
        Assert.Equal(string.Empty, status.EffectLine);
    }

    // An undo after an undo got a modal notice with OK over the board; every other refusal was the red line.
    [Fact]
    public void An_undo_after_an_undo_is_refused_on_the_red_line_and_looks_unplayable_in_the_hand()
    {
        var m = new MatchHost(cpu: false);
        m.Arrange([TYPE.UNDO, TYPE.PAPER, TYPE.UNDO], [TYPE.ROCK, TYPE.ROCK, TYPE.ROCK], (4, COLOR.ORANGE, TYPE.ROCK));
        m.State.lastPlayedIsUndo = true;
        // The flag was set directly on the state, so the hand has to be refreshed before its
        // shading can follow it.
        m.View.UpdateHandView();
        m.Host.RunFrames(1);
        // The pattern gives false both when the slot has no such child and when the child is
        // inactive, so either counts as playable.
        var shaded = (int slot) => m.Slot(slot).FindChild(HandPresenter.UnplayableName) is { ActiveSelf: true };
        Assert.Equal((true, false, true), (shaded(0), shaded(1), shaded(2)));

        m.Drop(0, 4);
        var status = m.Find("Status").GetComponent<LastMoveText>()!;
        Assert.Equal("An UNDO cannot follow an UNDO", status.EffectLine);
        Assert.Same(m.Find("LastMoveEffect"), m.View.undoCardDenyScreen);
        Assert.Equal(LastMoveText.RefusalColor, m.Find("LastMoveEffect").GetComponent<Text>()!.Color);
        // Looks through the buttons of all open scenes for an active one named Close, which a
        // notice over the board would bring.
        Assert.DoesNotContain(m.Host.Engine.Scenes.OpenScenes().SelectMany(s => s.Roots).SelectMany(r => r.GetComponentsInChildren<Button>()),
            b => b.Owner.ActiveInHierarchy && b.Owner.Name == "Close");
        Assert.True(m.SlotUsable(1), "the match goes on: no notice to close");
        m.Host.AdvanceBy(LastMoveText.RefusalSeconds + 0.1);
        Assert.Equal(string.Empty, status.EffectLine);

        // Once a card other than an undo is down, the undo looks playable again.
        m.Drop(1, 4);
        // The flag is cleared by hand here, so the final check is about UpdateHandView taking the
        // shade off the slots once the flag is false.
        m.Host.AdvanceBy(6.0);
        m.State.lastPlayedIsUndo = false;
        m.View.UpdateHandView();
        Assert.All(Enumerable.Range(0, 3), i => Assert.False(shaded(i)));
    }

    [Fact]
    public void ACellThatTakesTheCardShowsItsPreviewUntinted()
    {
        // One drag passes over both kinds of cell that take PAPER: cell 4, where it covers a ROCK,
        // and the empty cell 0. The release on cell 0 must leave no reason on the line.
        var m = new MatchHost(cpu: false);
        m.Arrange([TYPE.PAPER, TYPE.PAPER, TYPE.PAPER], [TYPE.ROCK, TYPE.ROCK, TYPE.ROCK], (4, COLOR.ORANGE, TYPE.ROCK));
        m.Host.MoveTo(m.Slot(0));
        m.Host.Press();
        m.Host.DragTo(HeadlessHost.CenterOf(m.Cell(4)));
        Assert.Equal(Color.White, m.Cell(4).GetComponent<DropCard>()!.previewImg!.StateTint);
        m.Host.DragTo(HeadlessHost.CenterOf(m.Cell(0)));
        Assert.Equal(Color.White, m.Cell(0).GetComponent<DropCard>()!.previewImg!.StateTint);
        m.Host.Release();
        Assert.Equal(string.Empty, m.Find("Status").GetComponent<LastMoveText>()!.EffectLine);
    }
}
