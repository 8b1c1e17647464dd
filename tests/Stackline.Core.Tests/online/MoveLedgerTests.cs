using Stackline.Online;

namespace Stackline.Core.Tests.Online;

public class MoveLedgerTests
{
    // Each step: a snapshot's "actions" (or a local move, "+X"), then the entries the device plays, in order.
    [Theory]
    [InlineData("B0_4", "B0_4")]
    [InlineData("B0_4|B0_4", "B0_4")] // the same snapshot delivered twice plays once
    [InlineData("+B0_4|B0_4", "")] // the echo of one's own move
    [InlineData("+B0_4|B0_4,O1_2|B0_4,O1_2", "O1_2")] // a rematch answer after the last move adds nothing
    [InlineData("B0_4,O1_2,B2_0", "B0_4 O1_2 B2_0")] // missed moves are played in order
    [InlineData("B0_4|B0_4,O1_2,B2_0", "B0_4 O1_2 B2_0")]
    [InlineData("B0_4,O1_2|B0_4", "B0_4 O1_2")] // a shorter, older list changes nothing
    [InlineData("B0_4|+O1_2|B0_4,O1_2|B0_4,O1_2,B1_1", "B0_4 B1_1")]
    public void Every_entry_is_played_once_in_order(string steps, string played)
    {
        var ledger = new MoveLedger();
        var seen = new List<string>();
        foreach (var step in steps.Split('|'))
        {
            if (step.StartsWith('+'))
            {
                ledger.RecordLocal(step[1..]);
                continue;
            }

            ledger.Observe(step.Split(','));
            while (ledger.Next is { } next)
            {
                seen.Add(next);
                ledger.MarkApplied();
            }
        }

        Assert.Equal(played, string.Join(' ', seen));
        Assert.Equal(0, ledger.Pending);
    }

    // A rejoined device replays the room's moves itself: the room's next snapshot must not play them again.
    [Fact]
    public void A_ledger_of_replayed_moves_plays_only_what_comes_after_them()
    {
        var ledger = MoveLedger.Played(["B0_4", "O1_2"]);
        Assert.Equal(2, ledger.applied);
        Assert.False(ledger.Observe(["B0_4", "O1_2"]));
        Assert.Null(ledger.Next);

        Assert.True(ledger.Observe(["B0_4", "O1_2", "B2_0"]));
        Assert.Equal("B2_0", ledger.Next);
        ledger.MarkApplied();
        Assert.Equal(["B0_4", "O1_2", "B2_0", "O0_8"], ledger.RecordLocal("O0_8"));
    }

    [Fact]
    public void A_local_move_is_written_after_every_entry_already_played()
    {
        var ledger = new MoveLedger();
        ledger.Observe(["B0_4"]);
        ledger.MarkApplied();
        Assert.Equal(["B0_4", "O2_8"], ledger.RecordLocal("O2_8"));
        Assert.Equal(2, ledger.applied);
        Assert.False(ledger.Observe(["B0_4", "O2_8"]));
    }

    [Fact]
    public void Entries_wait_until_the_device_plays_them()
    {
        var ledger = new MoveLedger();
        Assert.True(ledger.Observe(["B0_4", "O1_2"]));
        Assert.Equal(2, ledger.Pending);
        Assert.Equal("B0_4", ledger.Next);
        Assert.False(ledger.Observe(["B0_4", "O1_2"]), "nothing new, though two still wait");
        ledger.MarkApplied();
        Assert.Equal("O1_2", ledger.Next);
    }
}
