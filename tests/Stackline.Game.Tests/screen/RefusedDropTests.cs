using Models;
using Stackline.Engine;
using Stackline.Game.Screen;

namespace Stackline.Game.Tests.Screen;

// A refused drop was only a 0.45 s red flash, almost invisible on the Neon skin: the player never learnt why.
public class RefusedDropTests
{
    public static TheoryData<string, TYPE, (int Cell, COLOR Color, TYPE Type)[], bool, int, string> Refusals => new()
    {
        { "EN", TYPE.SCISSORS, [(4, COLOR.ORANGE, TYPE.ROCK)], false, 4, "SCISSORS cannot go on ROCK, which beats it" },
        { "ES", TYPE.SCISSORS, [(4, COLOR.ORANGE, TYPE.ROCK)], false, 4, "TIJERAS no puede ir sobre PIEDRA, que le gana" },
        { "EN", TYPE.ROCK, [(4, COLOR.ORANGE, TYPE.ROCK)], false, 4, "ROCK cannot go on ROCK" },
        { "EN", TYPE.ROCK, [(4, COLOR.ORANGE, TYPE.BOMB)], false, 4, "ROCK cannot go on BOMB" },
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

        m.Host.MoveTo(m.Slot(0));
        m.Host.Press();
        m.Host.DragTo(HeadlessHost.CenterOf(m.Cell(cell)));
        Assert.Equal(DropCard.RefusingTint, preview.StateTint);
        m.Host.Release();

        Assert.Equal(3, m.State.players[0].hand.Count);
        Assert.Equal(reason, status.EffectLine);
        Assert.Equal(LastMoveText.RefusalColor, m.Find("LastMoveEffect").GetComponent<Text>()!.Color);
        Assert.Equal(Color.White, preview.StateTint);
        m.Host.AdvanceBy(LastMoveText.RefusalSeconds + 0.1);
        Assert.Equal(string.Empty, status.EffectLine);
    }

    [Fact]
    public void ACellThatTakesTheCardShowsItsPreviewUntinted()
    {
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
