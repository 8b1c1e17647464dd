using Models;
using Stackline.Engine;
using Stackline.Game.Menus;
using Stackline.Game.Screen;

namespace Stackline.Game.Tests.Screen;

public class MatchKeysTests
{
    [Fact]
    public void A_whole_match_against_Easy_is_played_by_keyboard_alone()
    {
        // One scripted pick is enough, because the person chooses by typing and only the computer
        // draws at random. Later draws come from the fixed generator, so the match runs the same
        // way each time.
        var m = new MatchHost(cpu: true, difficulty: 0, duelPicks: [1]);
        m.Host.Type("1");
        var placed = PlayToTheEnd(m);

        Assert.True(m.View.winnerPanel!.ActiveSelf, "the end screen opens");
        Assert.True(placed >= 2);
        Assert.Equal(1, m.Store.GetInt("TotalEasyMatches"));
    }

    [Fact]
    public void A_match_against_Easy_is_started_from_the_main_menu_played_and_left_by_keys_alone()
    {
        // The host is set up with cpu false, so the cpumatch found true later can only come from
        // the choices made in the menu.
        var m = new MatchHost(cpu: false, duelPicks: [1], scene: MainMenuScene.Name);
        m.Host.RunFrames(2);
        m.Host.PressKey(Key.Enter);
        Assert.Equal("PlayCpu", Focused(m));
        m.Host.PressKey(Key.Enter);
        m.Host.AdvanceBy(1.0);
        Assert.Equal("Level0", Focused(m));
        m.Host.PressKey(Key.Enter);
        m.Host.AdvanceBy(1.0);
        Assert.Equal(GameScreenScene.Name, m.Host.Engine.Scenes.ActiveSceneName);
        Assert.True(m.View.cpumatch);
        Assert.Equal(0, m.View.cpuDifficulty);

        // The duel's buttons take the focus as a menu's do (the first is rock, which beats the computer's scissors).
        var picks = new List<string?>();
        // The callback runs on frames where no card is played, which includes the whole duel. It
        // presses Enter only while the focus is shown on a Pick button, so it leaves other buttons
        // alone.
        var placed = PlayToTheEnd(m, () =>
        {
            if (m.View.turnManagerScreen!.Owner.ActiveSelf && Navigator(m) is { Shown: true, Focused: { } pick } && pick.Owner.Name.StartsWith("Pick", StringComparison.Ordinal))
            {
                picks.Add(pick.Owner.Name);
                m.Host.PressKey(Key.Enter);
            }
        });
        // If no pick was ever focused the list is empty and FirstOrDefault gives null, which fails
        // here.
        Assert.Equal("PickRock", picks.FirstOrDefault());
        Assert.True(placed >= 2);

        // The end screen's buttons by keys: its first choice, then away to the menu.
        m.Host.RunFrames(1);
        Assert.Equal("PlayAgain", Focused(m));
        while (Focused(m) != "Leave")
        {
            m.Host.PressKey(Key.Tab);
        }

        m.Host.PressKey(Key.Enter);
        m.Host.AdvanceBy(1.5);
        Assert.Equal(MainMenuScene.Name, m.Host.Engine.Scenes.ActiveSceneName);
        Assert.Equal(1, m.Store.GetInt("TotalEasyMatches"));
        m.Host.RunFrames(1);
        // No key has been pressed since the menu came back, so the focus must appear by itself.
        Assert.Equal("PlayCpu", Focused(m));
    }

    [Fact]
    public void Pass_and_play_hands_over_by_keys_and_the_next_player_moves_by_them()
    {
        var m = new MatchHost(cpu: false);
        m.Host.RunFrames(2);
        var keys = m.View.Owner.GetComponent<MatchKeys>()!;
        m.Host.PressKey(Key.Enter);
        MoveTo(m, keys, 0, 0);
        m.Host.PressKey(Key.Enter);
        Assert.Equal(1, m.CardsOnBoard());

        m.Host.AdvanceBy(2.0);
        Assert.True(m.View.passAndPlayScreen!.ActiveSelf);
        Assert.Equal("TakeOver", Focused(m));
        Assert.False(Ring(m.Slot(0))!.ActiveSelf, "the cover hides the match's focus");
        m.Host.PressKey(Key.Enter);
        Assert.False(m.View.passAndPlayScreen.ActiveSelf);

        m.Host.AdvanceBy(1.6);
        Assert.Equal(PlayerTurn.PlayerTwo, m.State.turn);
        Assert.True(Ring(m.Slot(0))!.ActiveSelf, "orange's hand has the focus");
        m.Host.PressKey(Key.Enter);
        // Row 2, column 2 is an empty cell away from blue's card, so orange's card cannot be
        // refused for what lies under it.
        MoveTo(m, keys, 2, 2);
        m.Host.PressKey(Key.Enter);
        Assert.Equal(2, m.CardsOnBoard());
    }

    [Fact]
    public void Enter_on_a_cell_that_refuses_the_card_places_nothing_and_keeps_the_turn()
    {
        var m = new MatchHost(cpu: true, duelPicks: [1]);
        m.Host.Type("1");
        m.FinishDuel();
        // PAPER beats ROCK, so the centre refuses the card. The whole hand is ROCK, which makes
        // the result independent of the slot that has the focus.
        m.Arrange([TYPE.ROCK, TYPE.ROCK, TYPE.ROCK], [TYPE.PAPER, TYPE.PAPER, TYPE.PAPER], (4, COLOR.ORANGE, TYPE.PAPER));
        m.Host.RunFrames(2);
        var keys = m.View.Owner.GetComponent<MatchKeys>()!;
        m.Host.PressKey(Key.Enter);
        MoveTo(m, keys, 1, 1);
        m.Host.PressKey(Key.Enter);
        Assert.Equal(3, m.State.players[0].hand.Count);
        Assert.Equal(PlayerTurn.PlayerOne, m.State.turn);
    }

    // From the start of every turn the first hand card was tinted gold in a yellow frame: a mouse player saw a
    // "special" card that a click elsewhere did not move, and on the board the focus wore the last move's yellow.
    [Fact]
    public void A_mouse_player_sees_no_focus_a_key_shows_it_and_moving_the_mouse_hides_it()
    {
        var m = new MatchHost(cpu: true, duelPicks: [0, 1]);
        m.FinishDuel();
        var ring = m.Host.Engine.Scenes.OpenScenes().SelectMany(s => s.Roots).Select(r => r.GetComponent<FocusRing>()).OfType<FocusRing>()
            .Single(r => r.BandColor == MatchKeys.FocusColor && r.Owner.Name != MatchKeys.TakenRingName);
        var keys = m.View.Owner.GetComponent<MatchKeys>()!;
        for (var turn = 0; turn < 3; turn++)
        {
            Assert.True(m.SlotUsable(0));
            Assert.Null(ring.Target);
            Assert.Null(keys.TakenMark);
            Assert.All(m.View.hand.Concat(m.View.board), o => Assert.False(Ring(o!) is { ActiveSelf: true }, $"{o!.Name} carries the focus"));
            m.Drop(turn, 4 + turn);
            m.Host.AdvanceBy(6.0);
        }

        m.Host.PressKey(Key.Right);
        Assert.Same(m.Slot(0), ring.Target);
        Assert.Equal((MatchKeys.HandRow, 0), keys.Focus);
        m.Host.PressKey(Key.Right);
        Assert.Same(m.Slot(1), ring.Target);

        m.Host.MoveTo(m.Cell(0));
        Assert.Null(ring.Target);
        Assert.False(Ring(m.Slot(1))!.ActiveSelf);

        // A look of its own: not the menus' yellow, not the last move's mark, not a card colour.
        var mark = m.Find("LastMoveMark").GetComponent<Image>()!.Color;
        Assert.NotEqual(FocusRing.Bright, ring.BandColor);
        Assert.True(Distance(mark, ring.BandColor) > 0.5f && Distance(MatchColors.BannerOf(COLOR.BLUE), ring.BandColor) > 0.5f && Distance(MatchColors.BannerOf(COLOR.ORANGE), ring.BandColor) > 0.5f);
    }

    // After Enter took a hand card nothing marked which one, so the player moved over the board not knowing what he
    // was about to place.
    [Fact]
    public void The_card_taken_by_keys_stays_marked_until_it_is_placed_or_let_go()
    {
        var m = new MatchHost(cpu: true, duelPicks: [1]);
        m.Host.Type("1");
        m.FinishDuel();
        m.Host.RunFrames(2);
        var keys = m.View.Owner.GetComponent<MatchKeys>()!;
        var pause = m.Host.Engine.Scenes.FindObjectOfType<PausePanel>()!;
        m.Host.PressKey(Key.Down);
        Assert.Null(keys.TakenMark);

        MoveTo(m, keys, MatchKeys.HandRow, 1);
        m.Host.PressKey(Key.Enter);
        MoveTo(m, keys, 0, 2);
        Assert.Same(m.Slot(1), keys.TakenMark);
        Assert.True(Ring(m.Slot(1))!.ActiveSelf, "the taken card keeps the focus's tint");
        Assert.True(Ring(m.Cell(2))!.ActiveSelf);

        // Taking another card moves the mark; Escape lets it go without pausing, the next Escape pauses.
        MoveTo(m, keys, MatchKeys.HandRow, 2);
        m.Host.PressKey(Key.Enter);
        Assert.Same(m.Slot(2), keys.TakenMark);
        Assert.False(Ring(m.Slot(1))!.ActiveSelf);
        m.Host.PressKey(Key.Escape);
        m.Host.RunFrames(1);
        Assert.Null(keys.TakenMark);
        Assert.False(pause.IsOpen);
        Assert.Equal((MatchKeys.HandRow, 2), keys.Focus);
        m.Host.PressKey(Key.Escape);
        m.Host.RunFrames(1);
        Assert.True(pause.IsOpen);
        m.Host.PressKey(Key.Escape);
        m.Host.RunFrames(1);
        Assert.False(pause.IsOpen);

        // Moving the mouse hides the mark with the focus; placing the card ends the take.
        MoveTo(m, keys, MatchKeys.HandRow, 0);
        m.Host.PressKey(Key.Enter);
        Assert.Same(m.Slot(0), keys.TakenMark);
        m.Host.MoveTo(m.Cell(8));
        Assert.Null(keys.TakenMark);
        Assert.False(Ring(m.Slot(0))!.ActiveSelf);
        m.Host.PressKey(Key.Down);
        Assert.Same(m.Slot(0), keys.TakenMark);
        MoveTo(m, keys, 1, 1);
        m.Host.PressKey(Key.Enter);
        Assert.Equal(1, m.CardsOnBoard());
        Assert.Null(keys.TakenMark);
        Assert.True(m.View.hand.Count(o => Ring(o!) is { ActiveSelf: true }) <= 1, "no card but the focused one is tinted");
    }

    private static float Distance(Color a, Color b) => MathF.Abs(a.R - b.R) + MathF.Abs(a.G - b.G) + MathF.Abs(a.B - b.B);

    /// <summary>Plays the person's moves by the match's keys until the end screen opens; the number of cards placed.</summary>
    internal static int PlayToTheEnd(MatchHost m, Action? eachFrame = null)
    {
        var keys = m.View.Owner.GetComponent<MatchKeys>()!;
        var placed = 0;
        for (var frames = 0; !m.View.winnerPanel!.ActiveSelf && frames < 60 * 60 * 10; frames++)
        {
            // The duel's box fades out over the board for a moment after the hand can be used: keys wait for it.
            if (!m.State.winner && m.State.turn == PlayerTurn.PlayerOne && Enumerable.Range(0, 3).All(m.SlotUsable)
                && Reach.IsUncovered(m.Cell(4)) && m.Match.FirstAcceptedPlacement() is { } move)
            {
                m.Host.RunFrames(1);
                if (!m.Host.Engine.Keyboard.Steering)
                {
                    // The first navigation key shows the focus where it is.
                    var at = keys.Focus;
                    m.Host.PressKey(Key.Down);
                    Assert.Equal(at, keys.Focus);
                }

                Assert.True(Ring(m.Slot(keys.Focus.Column))!.ActiveSelf, "the focus shows on the hand");
                var cardsBefore = m.State.GetCurrentPlayer().hand.Count;
                MoveTo(m, keys, MatchKeys.HandRow, move.handIndex);
                m.Host.PressKey(Key.Enter);
                MoveTo(m, keys, move.posY, move.posX);
                Assert.True(Ring(m.Cell((move.posY * 3) + move.posX))!.ActiveSelf, "the focus shows on the cell");
                m.Host.PressKey(Key.Enter);
                Assert.Equal(cardsBefore - 1, m.State.players[0].hand.Count);
                placed++;
                continue;
            }

            eachFrame?.Invoke();
            m.Host.RunFrames(1);
        }

        return placed;
    }

    internal static FocusNavigator Navigator(MatchHost m) => m.Host.Engine.Scenes.FindObjectOfType<FocusNavigator>()!;

    internal static string? Focused(MatchHost m) => Navigator(m).Focused?.Owner.Name;

    /// <summary>
    /// Looks at direct children only and gives null when the object has no ring.
    /// </summary>
    internal static ScreenObject? Ring(ScreenObject o) => o.Children.FirstOrDefault(c => c.Name == "KeyFocus");

    /// <summary>
    /// Settles the row first and then the column, reading the focus again after each press, so it
    /// works from any starting place. Going from row 2, column 2 to row 0, column 0 presses Up
    /// until the row is 0, then Left until the column is 0.
    /// </summary>
    internal static void MoveTo(MatchHost m, MatchKeys keys, int row, int column)
    {
        while (keys.Focus.Row != row)
        {
            m.Host.PressKey(keys.Focus.Row > row ? Key.Up : Key.Down);
        }

        while (keys.Focus.Column != column)
        {
            m.Host.PressKey(keys.Focus.Column > column ? Key.Left : Key.Right);
        }
    }
}
