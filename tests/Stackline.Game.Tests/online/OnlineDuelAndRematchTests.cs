using Models;
using Stackline.Game.Screen;
using Stackline.Game.Tests.Screen;
using Stackline.Online;
using Stackline.Platform.Online;
using Stackline.TestSupport;
using Stackline.TestSupport.Online;
using static Stackline.Game.Tests.Online.OnlineMatchFlow;

namespace Stackline.Game.Tests.Online;

/// <summary>Two devices over the in-memory room: a bout's pick that arrives late, a stale match count, the rematch offer running out.</summary>
public class OnlineDuelAndRematchTests
{
    private readonly MemoryDocumentDatabase _db = new(new ManualDispatcher());

    // Without the per-bout guard, the opponent's pick of a tied bout, still in the room while his screen shows the
    // tie, decided the next bout on the device that had moved on: the two devices then disagreed on who starts.
    [Fact]
    public void A_pick_left_in_the_room_from_a_tied_bout_does_not_decide_the_next_bout()
    {
        var a = Device("a");
        var b = Device("b");
        MeetInRoom(a, b);
        Assert.True((a, b).RunUntil(() => PanelOpen(a) && PanelOpen(b)));
        b.Pick(0);
        a.Pick(0);

        // A alone shows the tie and opens the next bout; B's rock stays in the room, since B's screen has not moved.
        Assert.True(RunAlone(a, () => !a.View.turnManagerScreen!.startCountdown), "A sees the tie");
        Assert.True(RunAlone(a, () => PanelOpen(a)), "A opens the next bout");
        Assert.Equal(PlayerChoice.Rock, new RoomView(_db.Peek("RoomIDs", a.Store.GetString("MatchCode"))).Choice(COLOR.ORANGE));
        a.Pick(2);
        RunAlone(a, () => false, seconds: 3);
        Assert.True(a.View.turnManagerScreen!.startCountdown, "A waits for B's pick of this bout: paper against the old rock would have won it");

        // B catches up, sees the tie, and picks scissors in the new bout: orange wins it on both devices.
        Assert.True((a, b).RunUntil(() => PanelOpen(b)), "B opens the next bout");
        b.Pick(1);
        Assert.True((a, b).RunUntil(() => !a.View.turnManagerScreen!.startCountdown && !b.View.turnManagerScreen!.startCountdown), "both show the outcome");
        (a, b).Run(DuelClock.ResultSeconds + 0.1);
        Assert.Equal((PlayerTurn.PlayerTwo, PlayerTurn.PlayerTwo), (a.State.turn, b.State.turn));
        Assert.Equal(a.Fingerprint(), b.Fingerprint());
    }

    // A device that kept "MatchCount" from an earlier room (a rematch, then the game closed) dealt other cards than
    // its opponent when the lobby did not set it back to 0, on creating or on joining.
    [Theory]
    [InlineData(3, 0)]
    [InlineData(0, 4)]
    public void A_match_count_left_from_an_earlier_room_is_reset_so_both_devices_deal_the_same_cards(int creatorCount, int joinerCount)
    {
        var a = Device("a");
        var b = Device("b");
        a.Store.SetInt("MatchCount", creatorCount);
        b.Store.SetInt("MatchCount", joinerCount);
        var code = MeetInRoom(a, b);
        Assert.Equal((0, 0), (a.Store.GetInt("MatchCount"), b.Store.GetInt("MatchCount")));
        var roomSeed = code.Sum(c => c);
        Assert.Equal((roomSeed, roomSeed), (Seed(a), Seed(b)));
        Assert.Equal(a.Fingerprint(), b.Fingerprint());
    }

    // The rematch window's end had no test: when it runs out, the offer is closed on both devices, and a late ask
    // starts nothing.
    [Fact]
    public void When_the_rematch_window_runs_out_both_devices_close_the_offer_and_a_late_ask_starts_nothing()
    {
        var a = Device("a");
        var b = Device("b");
        var code = MeetInRoom(a, b);
        Duel(a, b, 0, 1);
        PlayMoves(a, b);
        Assert.True((a, b).RunUntil(() => a.View.winnerPanel!.ActiveSelf && b.View.winnerPanel!.ActiveSelf, 10));
        var seed = Seed(a);

        // "Play again" did nothing online: the rematch offer is the way on, its countdown in sight from the start.
        foreach (var d in new[] { a, b })
        {
            Assert.False(d.View.Parts.EndScreen!.PlayAgainButton.Owner.ActiveSelf, $"{d.Name} shows no play again");
            Assert.Equal(0f, d.View.Parts.EndScreen.LeaveButton.Rect.AnchoredPosition.X);
            Assert.True(d.View.Parts.EndScreen.Rematch.RematchScreen.rematchCounter!.Owner.ActiveInHierarchy);
            Assert.True(d.View.rematchTimer > 13f, $"{d.Name}'s offer counts from its end screen: {d.View.rematchTimer}");
        }

        a.Click(a.View.rematchButton!.Owner);
        Assert.True((a, b).RunUntil(() => b.View.rematchObjectP2!.ActiveSelf), "B sees A's ask");
        Assert.True(a.View.rematchObjectP1!.ActiveSelf);

        // Just before the end the offer stands; at the end it is closed on both.
        Assert.True((a, b).RunUntil(() => a.View.rematchTimer < 0.5f && b.View.rematchTimer < 0.5f, 30));
        Assert.True(a.View.rematchButton!.Interactable && b.View.rematchButton!.Interactable, "the offer is still open");
        (a, b).Run(1);
        foreach (var d in new[] { a, b })
        {
            // One neutral line: both "will not play again" lines read like two refusals.
            Assert.True(d.View.rematchElements!.FindChild("RematchLapsed")!.ActiveSelf, $"{d.Name} says the offer ended");
            Assert.False(d.View.rematchinvalidP1!.ActiveSelf || d.View.rematchinvalidP2!.ActiveSelf, $"{d.Name} shows no refusal");
            Assert.False(d.View.rematchObjectP1!.ActiveSelf || d.View.rematchObjectP2!.ActiveSelf, $"{d.Name} hides both asks");
            Assert.False(d.View.rematchButton!.Interactable, $"{d.Name} locks the rematch control");
        }

        b.Click(b.View.rematchButton!.Owner);
        (a, b).Run(3);
        Assert.False(a.View.rematchObjectP2!.ActiveSelf || b.View.rematchObjectP1!.ActiveSelf);
        Assert.Equal((0, 0), (a.Store.GetInt("MatchCount"), b.Store.GetInt("MatchCount")));
        Assert.Equal((seed, seed), (Seed(a), Seed(b)));
        Assert.True(a.View.winnerPanel!.ActiveSelf && b.View.winnerPanel!.ActiveSelf, "both stay on the end screen");
        Assert.True(new RoomView(_db.Peek("RoomIDs", code)).Has("BlueRematch"));
    }

    private OnlineDevice Device(string name) =>
        new(name, engine => new OnlineServices(new MemorySignIn(engine.MainThread, "uid-" + name), _db.ForDevice(engine.MainThread)));

    /// <summary>Runs one device's frames while the other stands still (a slower screen).</summary>
    private static bool RunAlone(OnlineDevice d, Func<bool> condition, double seconds = 10)
    {
        for (var i = 0; i < seconds * 60 && !condition(); i++)
        {
            d.Host.RunFrames(1);
        }

        return condition();
    }

    private static int Seed(OnlineDevice d) =>
        int.Parse(d.Lines.Last(l => l.StartsWith("MATCH SEED IS: ", StringComparison.Ordinal))["MATCH SEED IS: ".Length..], System.Globalization.CultureInfo.InvariantCulture);
}
