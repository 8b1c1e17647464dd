/*
 * Runs the start duel inside a full match screen and checks its countdown, picks, icons, messages,
 * layout and closing, offline and online. Each test builds a MatchHost, usually through Open,
 * which fills _m; the helper properties read the panel from it, so they work only afterwards. Time
 * moves only when a test advances the host, so checks sit a few hundredths of a second either side
 * of an event. Picks are 0 for Rock, 1 for Scissors and 2 for Paper, and TurnManager holds both
 * choices in static members. Online tests replace the View's link with RecordingLink, which keeps
 * what is sent.
 */
using Models;
using Stackline.Engine;
using Stackline.Game.Screen;

namespace Stackline.Game.Tests.Screen;

/// <summary>The start duel as the match screen runs it: the View steps the countdown on the host's clock.</summary>
public class DuelPanelTests
{
    private MatchHost _m = null!;

    private TurnPanel_Trigger Panel => _m.View.turnManagerScreen!;

    private Button PickButton(int pick) => Panel.buttons[pick]!.GetComponent<Button>()!;

    /// <summary>
    /// Translates the panel's current key, so tests compare the English text a player would read.
    /// </summary>
    private string Message => _m.Host.Engine.Services.Get<Localization>().Translate(Panel.MessageKey);

    // The countdown starts once the panel has popped in.
    private const double Opens = DuelPanelClips.OpenSeconds;

    /// <summary>
    /// Without a colour the opponent is the computer; with one the match is online and this device
    /// plays that colour. The duelPicks are handed out in order, player one's first when nobody has
    /// picked.
    /// </summary>
    private MatchHost Open(int[] duelPicks, COLOR? online = null) => _m = new MatchHost(cpu: online == null, duelPicks: duelPicks, online: online);

    // The countdown ran while the panel was still popping in, so the first number a player could read was 2.
    [Fact]
    public void TheCountdownHoldsAtThreeUntilThePanelHasPoppedIn()
    {
        Open([0, 1]);
        _m.Host.AdvanceBy(Opens - (2 * _m.Host.FrameStep));
        Assert.Equal(Panel.countdownStart, Panel.countdown);
        Assert.Equal("3", Panel.countDownText!.Value);
        // Four frames from two frames before the opening ends lead about two frames past it,
        // enough for the countdown to have moved.
        _m.Host.AdvanceBy(4 * _m.Host.FrameStep);
        Assert.True(Panel.countdown < Panel.countdownStart);
    }

    /// <summary>
    /// Samples the number after every frame and notes each change, so a skipped or repeated number
    /// shows up in the list. The 3 is missing from the bounces because it is there from the start
    /// and never drops into place.
    /// </summary>
    [Fact]
    public void TheCountdownReadsThreeTwoOneZeroAndTheNumberBouncesAtEachDrop()
    {
        Open([0, 1]);
        var opened = _m.Host.Time;
        var shown = new List<string>();
        var bounceAt = new List<string>();
        var text = Panel.countDownText!;
        // The four-second limit ends the loop if the countdown never finishes.
        while (Panel.startCountdown && _m.Host.Time - opened < 4)
        {
            _m.Host.RunFrames(1);
            if (shown.Count == 0 || shown[^1] != text.Value)
            {
                shown.Add(text.Value);
            }

            if (text.Rect.LocalScale.X > 1.01f && (bounceAt.Count == 0 || bounceAt[^1] != text.Value))
            {
                bounceAt.Add(text.Value);
            }
        }

        Assert.Equal(["3", "2", "1", "0"], shown);
        Assert.Equal(["2", "1", "0"], bounceAt);
        // One frame either way is allowed, because the end can only be seen on a frame boundary.
        Assert.InRange(_m.Host.Time - opened, Opens + 3.0 - _m.Host.FrameStep, Opens + 3.0 + _m.Host.FrameStep);

        // The bounce began in the frame of the drop: 1.5 at 0.1 s, back to full size at 0.2 s.
        _m.Host.AdvanceBy(0.1 - _m.Host.FrameStep);
        Assert.Equal(1.5f, text.Rect.LocalScale.X, 1e-3f);
        _m.Host.AdvanceBy(0.1);
        Assert.Equal(1f, text.Rect.LocalScale.X, 1e-4f);
    }

    // The pick buttons' names once hung across the box's lower edge.
    [Theory]
    [InlineData(1080, 1920)]
    [InlineData(1920, 1080)]
    public void EveryTextAndPictureOfTheDuelStandsInsideItsBox(int width, int height)
    {
        _m = new MatchHost(cpu: true, duelPicks: [0, 1], width: width, height: height);
        _m.Host.AdvanceBy(1);
        var box = _m.Find("TurnPanel").FindChild("Box")!;
        var outer = box.Rect.ScreenRect;
        // The box's own picture is left out, as are graphics directly under Panel; everything else
        // in the box is measured.
        var parts = box.GetComponentsInChildren<Graphic>().Where(g => g.Owner != box && g.Owner.Parent != box.FindChild("Panel")).ToList();
        // Assert.All passes on an empty list, so this proves that the search found the labels.
        Assert.Contains(parts, g => g.Owner.Name == "PickRockLabel");
        Assert.All(parts, g =>
        {
            var r = g.Owner.Rect.ScreenRect;
            Assert.True(r.X >= outer.X && r.Y >= outer.Y && r.X + r.Width <= outer.X + outer.Width && r.Y + r.Height <= outer.Y + outer.Height,
                $"{g.Owner.Parent?.Name}/{g.Owner.Name} {r} outside {outer}");
        });
    }

    /// <summary>
    /// Rock (0) beats Scissors (1), so the first row greys orange; Paper (2) beats Rock, so the
    /// second greys blue; a tie greys neither.
    /// </summary>
    public static TheoryData<int, int, string, bool, bool> RandomResults => new()
    {
        // picks (player one, computer), message, blue icon grey, orange icon grey
        { 0, 1, "BLUE moves first", false, true },
        { 0, 2, "ORANGE moves first", true, false },
        { 2, 2, "A tie! Once more...", false, false },
    };

    [Theory]
    [MemberData(nameof(RandomResults))]
    public void WithoutAPickBothSidesPickAtRandomAtZeroAndTheLoserGreys(int blue, int orange, string message, bool blueGrey, bool orangeGrey)
    {
        Open([blue, orange]);
        // About 0.02 s is left on the countdown here, so nothing may have been drawn yet; the 0.04
        // s step below crosses zero.
        _m.Host.AdvanceBy(Opens + 2.98);
        Assert.Equal(PlayerChoice.None, TurnManager.playerOneChoice);
        Assert.Equal(PlayerChoice.None, TurnManager.playerTwoChoice);
        Assert.True(Panel.startCountdown);

        _m.Host.AdvanceBy(0.04);
        Assert.False(Panel.startCountdown);
        Assert.Equal((PlayerChoice)blue, TurnManager.playerOneChoice);
        Assert.Equal((PlayerChoice)orange, TurnManager.playerTwoChoice);
        Assert.Equal(message, Message);
        Assert.Same(Panel.blueIcons[blue], Panel.blueIcon!.Sprite);
        Assert.Same(Panel.orangeIcons[orange], Panel.orangeIcon!.Sprite);
        Assert.Equal(blueGrey ? TurnPanel_Trigger.Grey : Color.White, Panel.blueIcon.Color);
        Assert.Equal(orangeGrey ? TurnPanel_Trigger.Grey : Color.White, Panel.orangeIcon.Color);
        // A tie leaves started false, because another bout must decide who moves first.
        Assert.Equal(message != "A tie! Once more...", Panel.started);
        // The title changes when player one's pick was drawn by chance; a pick made by hand keeps
        // TitleKey.
        Assert.Equal(TurnPanel_Trigger.RandomPickKey, Panel.title!.Key);
    }

    /// <summary>
    /// A pick counts at once on this side, but the bout is still decided only when the countdown
    /// ends.
    /// </summary>
    [Fact]
    public void APickGreysItsButtonShowsTheIconAndLocksTheOtherButtons()
    {
        // Only the computer's pick is drawn at zero: Paper.
        Open([2]);
        _m.Host.Click(Panel.buttons[1]!);

        Assert.Equal(PlayerChoice.Scissors, TurnManager.playerOneChoice);
        Assert.Same(Panel.blueIcons[(int)PlayerChoice.Scissors], Panel.blueIcon!.Sprite);
        Assert.Equal("Waiting for your opponent...", Message);
        Assert.Equal(TurnPanel_Trigger.Grey, Panel.buttonsImage[1]!.Color);
        Assert.Equal(TurnPanel_Trigger.Grey, Panel.buttonsIconImage[1]!.Color);
        Assert.Equal(Color.White, Panel.buttonsImage[0]!.Color);
        Assert.All([0, 1, 2], i => Assert.False(PickButton(i).Interactable));
        Assert.True(_m.Log.Contains("Played: Scissors"));

        // Tries to change the pick in two ways: through a locked button, and by calling the method
        // directly, which goes past the button. The choice must stay Scissors both times.
        _m.Host.Click(Panel.buttons[0]!);
        Panel.PlayFirstPlayerCard(2);
        Assert.Equal(PlayerChoice.Scissors, TurnManager.playerOneChoice);

        _m.Host.AdvanceBy(Opens + 3);
        Assert.Equal(PlayerChoice.Scissors, TurnManager.playerOneChoice);
        Assert.Equal(PlayerChoice.Paper, TurnManager.playerTwoChoice);
        Assert.Equal("BLUE moves first", Message);
        Assert.Equal(TurnPanel_Trigger.TitleKey, Panel.title!.Key);
    }

    /// <summary>
    /// Follows one tie through to the deciding bout. The four scripted picks are used two per bout,
    /// so the order 1, 1, 0, 1 gives the tie first and then blue's win.
    /// </summary>
    [Fact]
    public void ATieOpensAFreshBoutTwoSecondsLaterThatCountsDownAgain()
    {
        // Scissors twice (a tie), then Rock against Scissors.
        Open([1, 1, 0, 1]);
        _m.Host.AdvanceBy(Opens + 3.0 + _m.Host.FrameStep);
        Assert.Equal(TurnWinner.Tie, TurnManager.turnWinner);
        Assert.Equal("A tie! Once more...", Message);

        // With the frame already run this stays just short of the two seconds the result is shown;
        // the next 0.1 s goes past them.
        _m.Host.AdvanceBy(1.95);
        Assert.Equal("A tie! Once more...", Message);
        _m.Host.AdvanceBy(0.1);

        Assert.True(Panel.startCountdown);
        Assert.Equal("Choose rock, paper or scissors!", Message);
        Assert.Equal(PlayerChoice.None, TurnManager.playerOneChoice);
        Assert.Same(Panel.blueIcons[(int)TurnPanel_Trigger.IconImages.None], Panel.blueIcon!.Sprite);
        Assert.Same(Panel.orangeIcons[(int)TurnPanel_Trigger.IconImages.None], Panel.orangeIcon!.Sprite);
        Assert.All(Panel.buttonsImage, i => Assert.Equal(Color.White, i!.Color));
        Assert.All([0, 1, 2], i => Assert.True(PickButton(i).Interactable));
        // The panel is already open, so the new countdown starts without waiting for the pop-in
        // and has lost less than 0.1 s.
        Assert.InRange(Panel.countdown, 2.9f, 3f);
        Assert.Equal("3", Panel.countDownText!.Value);
        // The hand stays hidden through a tie, since the duel is not over.
        Assert.All([0, 1, 2], i => Assert.False(_m.Slot(i).ActiveSelf));

        // The number bounces again as it drops in the new bout.
        var bounced = false;
        for (var i = 0; i < 90; i++)
        {
            _m.Host.RunFrames(1);
            // The bounce lasts only a few frames, so each frame's result is gathered with an or.
            bounced |= Panel.countDownText.Value == "2" && Panel.countDownText.Rect.LocalScale.X > 1.01f;
        }

        Assert.True(bounced);

        _m.FinishDuel();
        Assert.Equal(PlayerTurn.PlayerOne, _m.State.turn);
        Assert.True(_m.SlotUsable(0));
    }

    [Fact]
    public void TwoSecondsAfterAWinThePanelPlaysItsReverseClipAndHides()
    {
        Open([0, 1]);
        // The sum is the pop-in, the three-second countdown and the two seconds of result, plus
        // one frame for the closing to begin.
        _m.Host.AdvanceBy(Opens + 3.0 + 2.0 + _m.Host.FrameStep);

        Assert.Equal(TurnPanel_Trigger.CloseState, Panel.breakdownAnim!.CurrentStateName);
        // The choices are cleared as the closing clip starts, not when the panel disappears.
        Assert.Equal(PlayerChoice.None, TurnManager.playerOneChoice);
        // The panel must stay active until its clip has played out: it is checked 0.05 s before
        // the end and again 0.05 s after.
        _m.Host.AdvanceBy(DuelPanelClips.CloseSeconds - 0.05);
        Assert.True(Panel.Owner.ActiveSelf);
        _m.Host.AdvanceBy(0.1);
        Assert.False(Panel.Owner.ActiveSelf);

        // On a hidden panel only the duel's values are cleared.
        TurnManager.SetPlayerDecision(1, PlayerChoice.Paper);
        Panel.HidePanel();
        Assert.Equal(PlayerChoice.None, TurnManager.playerTwoChoice);
        Assert.False(Panel.Owner.ActiveSelf);
    }

    /// <summary>
    /// Slots stay hidden during the duel. When orange wins, blue's three slots appear as card backs
    /// that cannot be used, while the thinking icon shows that the computer is on turn.
    /// </summary>
    [Fact]
    public void AComputerWinningTheDuelGivesOrangeTheFirstMoveWithLockedCardBacks()
    {
        // Rock against Paper: the computer wins.
        Open([0, 2]);
        Assert.True(Panel.Owner.ActiveInHierarchy);
        Assert.All([0, 1, 2], i => Assert.False(_m.Slot(i).ActiveSelf));

        // Just after the result's 2 s, before the computer's first move 1 s later.
        _m.Host.AdvanceBy(Opens + 3.0 + 2.0 + 0.05);

        Assert.Equal(PlayerTurn.PlayerTwo, _m.State.turn);
        Assert.All([0, 1, 2], i =>
        {
            Assert.True(_m.Slot(i).ActiveSelf);
            Assert.Same(_m.View.hiddenCardSprite, _m.Slot(i).GetComponent<Image>()!.Sprite);
            Assert.False(_m.SlotUsable(i));
        });
        Assert.True(_m.View.cpuThinkingIcon!.ActiveSelf);
    }

    [Fact]
    public void TheOtherSidesPickStaysHiddenUntilTheResultAndOnlyItsFirstPickCounts()
    {
        Open([0, 1]);
        // None is not a pick: it must be ignored and must not use up the single pick that counts.
        Panel.PlaySecondPlayerCard((int)PlayerChoice.None);
        Assert.Equal(PlayerChoice.None, TurnManager.playerTwoChoice);

        Panel.PlaySecondPlayerCard(0);
        Panel.PlaySecondPlayerCard(2);
        Assert.Equal(PlayerChoice.Rock, TurnManager.playerTwoChoice);
        // The choice is stored but the icon shows only that a pick was made, so blue cannot read
        // Rock from it.
        Assert.Same(Panel.orangeIcons[(int)TurnPanel_Trigger.IconImages.Hidden], Panel.orangeIcon!.Sprite);
    }

    /// <summary>
    /// Rock beats Scissors for an ORANGE device, and remote Paper beats Rock for a BLUE one. Both
    /// rows must therefore name ORANGE, though the winner is local in one and remote in the other.
    /// </summary>
    public static TheoryData<COLOR, int, int> OnlineOrangeWins => new()
    {
        // this device's colour, its pick, the remote pick: ORANGE wins either way
        { COLOR.ORANGE, 0, 1 },
        { COLOR.BLUE, 0, 2 },
    };

    [Theory]
    [MemberData(nameof(OnlineOrangeWins))]
    public void OnlineThePicksGoThroughTheViewsLinkAndBothDevicesNameTheSameFirstMover(COLOR local, int mine, int theirs)
    {
        Open([], online: local);
        var link = new RecordingLink();
        // The link is set before any pick is made, so that it receives the pick.
        _m.View.onlineTest = link;
        _m.Host.AdvanceBy(1.5);
        // Online, the bout waits for both picks instead of a short countdown, so no number is
        // shown yet.
        Assert.Equal(string.Empty, Panel.countDownText!.Value);

        _m.Host.Click(Panel.buttons[mine]!);
        Panel.PlaySecondPlayerCard(theirs);
        // Once both picks are in, a single frame settles the bout.
        _m.Host.RunFrames(1);

        Assert.False(Panel.startCountdown);
        Assert.Equal("ORANGE moves first", Message);
        // The link receives the local pick and then None, in that order.
        Assert.Equal([mine, (int)PlayerChoice.None], link.PicksSent);
    }

    // The ORANGE device put its own pick under BLUE and BLUE's pick, bright, under ORANGE, beside "BLUE moves first".
    [Theory]
    [InlineData(COLOR.BLUE)]
    [InlineData(COLOR.ORANGE)]
    public void OnlineEachPickStandsUnderItsOwnColourOnEitherDevice(COLOR local)
    {
        Open([], online: local);
        _m.View.onlineTest = new RecordingLink();
        _m.Host.AdvanceBy(1.5);
        var (bluePick, orangePick) = (PlayerChoice.Rock, PlayerChoice.Scissors);
        // The button is always this device's pick and PlaySecondPlayerCard the remote one,
        // whatever the colours. Swapping by local colour gives both devices the same bout: BLUE
        // Rock against ORANGE Scissors.
        _m.Host.Click(Panel.buttons[(int)(local == COLOR.BLUE ? bluePick : orangePick)]!);
        Panel.PlaySecondPlayerCard((int)(local == COLOR.BLUE ? orangePick : bluePick));
        _m.Host.RunFrames(1);

        Assert.Equal("BLUE moves first", Message);
        Assert.Same(Panel.blueIcons[(int)bluePick], Panel.blueIcon!.Sprite);
        Assert.Same(Panel.orangeIcons[(int)orangePick], Panel.orangeIcon!.Sprite);
        Assert.Equal((Color.White, TurnPanel_Trigger.Grey), (Panel.blueIcon.Color, Panel.orangeIcon.Color));
    }

    /// <summary>
    /// BLUE picks and ORANGE never does, so the limit runs out and BLUE wins the match.
    /// </summary>
    [Fact]
    public void OnlineTheBoutsLimitCountsDownInItsLastTenSeconds()
    {
        Open([], online: COLOR.BLUE);
        _m.View.onlineTest = new RecordingLink();
        _m.Host.Click(Panel.buttons[0]!);
        // Stops about a second before the number appears.
        _m.Host.AdvanceBy(DuelClock.OnlineBoutLimit - TurnPanel_Trigger.OnlineLimitShownFrom - 1);
        Assert.Equal(string.Empty, Panel.countDownText!.Value);
        // The number is rounded up: with about 9.5 s left it reads 10, and seven seconds later, at
        // about 2.5 s, it reads 3.
        _m.Host.AdvanceBy(1.5);
        Assert.Equal("10", Panel.countDownText.Value);
        _m.Host.AdvanceBy(7);
        Assert.Equal("3", Panel.countDownText.Value);
        _m.Host.AdvanceBy(3);
        Assert.True(_m.State.winner, "no pick from ORANGE within the limit");
        Assert.Equal(PlayerTurn.PlayerOne, _m.State.winnerPlayer);
    }

    /// <summary>Stands in for the room's synchroniser: keeps what the screen sends.</summary>
    public sealed class RecordingLink : IOnlineMatchLink
    {
        /// <summary>
        /// Holds each value as it was sent, in order, with None included as its number.
        /// </summary>
        public List<int> PicksSent { get; } = [];

        public List<(COLOR Color, int Hand, int Cell)> MovesSent { get; } = [];

        public bool sentPlayToServer { get; set; }

        /// <summary>
        /// The empty methods accept the screen's calls and do nothing, so a test sees only what the
        /// lists record.
        /// </summary>
        public void ClearActions()
        {
        }

        public void concludeMatch()
        {
        }

        public void SendPlayToServer(COLOR playerColor, int handIndex, int boardLocation) => MovesSent.Add((playerColor, handIndex, boardLocation));

        public void SendRockPaperScissorPlay(int card) => PicksSent.Add(card);

        public void RequestRematch()
        {
        }

        public void SendInvalidRematch()
        {
        }

        // No room decides here: the screen ends a stalled match itself.
        public bool TimeRanOut(COLOR ranOut, bool duel) => false;
    }
}
