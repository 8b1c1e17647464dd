using Models;
using Stackline.Engine;
using Stackline.Game.Screen;
using Stackline.Online;
using Stackline.Platform.Online;

namespace Stackline.Game.Tests.Online;

/// <summary>The steps of an online match between two devices, by their controls, shared by the tests over each backend.</summary>
public static class OnlineMatchFlow
{
    /// <summary>A creates a room by the lobby's controls, B types its code and joins, A starts; both end in the match scene.</summary>
    public static string MeetInRoom(OnlineDevice a, OnlineDevice b)
    {
        var d = (a, b);
        a.Click("MainPanel/Online");
        b.Click("MainPanel/Online");
        d.Run(1.0);
        a.Click("Choice/Create");
        var code = a.Lobby.matchCode;
        Assert.Matches("^[CDFGHJKLMNPRSTXY]{4}$", code);
        b.Click("Choice/Join");
        d.Run(0.5);
        Assert.True(d.RunUntil(() => a.Lobby.status == Stackline.Game.Online.LobbyStatus.ShareCode && b.Lobby.player_name.Length > 0), "both signed in, the room made");
        b.TypeCode(code.ToLowerInvariant());
        Assert.True(d.RunUntil(() => b.Find("Join/JoinRoom").GetComponent<Button>()!.Interactable), "the join button switches on");
        b.Click("Join/JoinRoom");
        Assert.True(d.RunUntil(() => a.Find("Create/Start").GetComponent<Button>()!.Interactable), "the creator may start");
        a.Click("Create/Start");
        Assert.True(d.RunUntil(() => a.InMatch && b.InMatch), "both devices open the match");
        Assert.Equal(COLOR.BLUE, a.View.localPlayer);
        Assert.Equal(COLOR.ORANGE, b.View.localPlayer);
        return code;
    }

    /// <summary>Both pick on their duel panels; waits until the outcome has been acted on (a new bout, or the hands shown).</summary>
    public static void Duel(OnlineDevice a, OnlineDevice b, int aPick, int bPick)
    {
        var d = (a, b);
        Assert.True(d.RunUntil(() => PanelOpen(a) && PanelOpen(b)), "both duel panels take picks");
        a.Pick(aPick);
        b.Pick(bPick);
        Assert.True(d.RunUntil(() => !a.View.turnManagerScreen!.startCountdown && !b.View.turnManagerScreen!.startCountdown), "both show the outcome");
        d.Run(DuelClock.ResultSeconds + 0.1);
    }

    public static bool PanelOpen(OnlineDevice d) =>
        d.View.turnManagerScreen is { IsActiveAndEnabled: true, startCountdown: true } panel
        && panel.buttons[0]!.GetComponent<Button>()!.Interactable;

    /// <summary>
    /// Plays moves by drags on whichever device is on turn until the match ends or <paramref name="moves"/> were made;
    /// after each, both devices hold the same match. Returns the moves made.
    /// </summary>
    public static int PlayMoves(OnlineDevice a, OnlineDevice b, int moves = int.MaxValue, Action<OnlineDevice, OnlineDevice>? eachMove = null)
    {
        var d = (a, b);
        var made = 0;
        while (made < moves && !a.State.winner)
        {
            Assert.True(d.RunUntil(() => a.MyTurn || b.MyTurn || a.State.winner, 20), "one of the devices gets the hand");
            if (a.State.winner)
            {
                break;
            }

            var (mover, other) = a.MyTurn ? (a, b) : (b, a);
            Assert.True(HandFaceDown(other), $"{other.Name} sees the opponent's hand face down");
            var move = AutoPlayer.ChooseMove(mover.View.controller!, MatchServices.For(mover.Host.Engine));
            var applied = other.Sync.applied;
            var moverTurn = mover.State.turn;
            var cell = move.posX + (3 * move.posY);
            mover.Drop(move.handIndex, cell);
            made++;
            Assert.True(d.RunUntil(() => other.Sync.applied == applied + 1), $"{other.Name} receives move {made}");

            // The received move's line names its cell (it once named the hand index).
            Assert.Equal("Making move: " + cell, other.Lines.Last(l => l.StartsWith("Making move: ", StringComparison.Ordinal)));
            Assert.Equal(mover.Fingerprint(), other.Fingerprint());
            eachMove?.Invoke(mover, other);
            Assert.True(d.RunUntil(() => a.State.winner || (a.State.turn == b.State.turn && a.State.turn != moverTurn)), "the turn passes on both");
            Assert.Equal(a.Fingerprint(), b.Fingerprint());
        }

        return made;
    }

    public static bool HandFaceDown(OnlineDevice d)
    {
        var count = d.State.GetCurrentPlayer().hand.Count;
        return Enumerable.Range(0, count).All(i => d.View.hand[i]!.GetComponent<Image>()!.Sprite == d.View.hiddenCardSprite);
    }

    public static RoomView Room(IDocumentDatabase db, string code, OnlineDevice reader)
    {
        RoomView? room = null;
        db.Read(new DocumentPath(RoomFields.Collection, code), r => room = r.Snapshot is { Exists: true } s ? new RoomView(s) : new RoomView(new Fields()));
        Assert.True((reader, reader).RunUntil(() => room != null, 5));
        return room!;
    }
}
