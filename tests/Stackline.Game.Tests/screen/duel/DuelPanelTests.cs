using System.Collections;
using Models;
using Stackline.Engine;
using Stackline.Game.Screen;
using Stackline.Platform;

namespace Stackline.Game.Tests.Screen;

public class DuelPanelTests
{
    private readonly FxHost _fx = new();
    private DuelPanelParts _parts = null!;
    private DuelDriver _driver = null!;

    private TurnPanel_Trigger Panel => _parts.Panel;

    private void Open(View? view = null, params int[] randomPicks)
    {
        _fx.Build(canvas =>
        {
            _parts = DuelPanelBuilder.Build(canvas, view ?? new View { cpumatch = true });
            for (var i = 0; i < 5; i++)
            {
                _parts.Panel.blueIcons[i] = FxHost.Picture("Blue" + (TurnPanel_Trigger.IconImages)i);
                _parts.Panel.orangeIcons[i] = FxHost.Picture("Orange" + (TurnPanel_Trigger.IconImages)i);
            }

            _driver = canvas.AddComponent<DuelDriver>();
            _driver.panel = _parts.Panel;
            _driver.random = new ScriptedRandom(randomPicks.Length > 0 ? randomPicks : [0]);
            _driver.againstComputer = view?.cpumatch ?? true;
        });
        _fx.Host.RunFrames(1);
        Panel.ShowPanel();
    }

    private string Message => _fx.Localization.Translate(Panel.MessageKey);

    private string? BlueIconName => Panel.blueIcon!.Sprite?.Name;

    private string? OrangeIconName => Panel.orangeIcon!.Sprite?.Name;

    [Fact]
    public void TheCountdownReadsThreeTwoOneZeroAndTheNumberBouncesAtEachDrop()
    {
        Open(randomPicks: [0, 1]);
        var opened = _fx.Host.Time;
        var shown = new List<string>();
        var bounceAt = new List<string>();
        var text = Panel.countDownText!;
        while (_driver.Results == 0)
        {
            _fx.Host.RunFrames(1);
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
        Assert.InRange(_fx.Host.Time - opened, 3.0, 3.0 + (2 * _fx.Host.FrameStep));

        // The bounce began in the frame of the drop: 1.5 at 0.1 s, back to full size at 0.2 s.
        _fx.Host.AdvanceBy(0.1 - _fx.Host.FrameStep);
        Assert.Equal(1.5f, text.Rect.LocalScale.X, 1e-3f);
        _fx.Host.AdvanceBy(0.1);
        Assert.Equal(1f, text.Rect.LocalScale.X, 1e-4f);
    }

    public static TheoryData<int, int, string, bool, bool> RandomResults => new()
    {
        // picks (player one, computer), message, blue icon grey, orange icon grey
        { 0, 1, "ingame_blue_first", false, true },
        { 0, 2, "ingame_orange_first", true, false },
        { 2, 2, "ingame_tie", false, false },
    };

    [Theory]
    [MemberData(nameof(RandomResults))]
    public void WithoutAPickBothSidesPickAtRandomAtZeroAndTheLoserGreys(int blue, int orange, string message, bool blueGrey, bool orangeGrey)
    {
        Open(randomPicks: [blue, orange]);
        _fx.Host.AdvanceBy(2.99);
        Assert.Equal(PlayerChoice.None, TurnManager.playerOneChoice);
        Assert.Equal(PlayerChoice.None, TurnManager.playerTwoChoice);

        _fx.Host.AdvanceBy(0.02);
        Assert.Equal(1, _driver.Results);
        Assert.Equal((PlayerChoice)blue, TurnManager.playerOneChoice);
        Assert.Equal((PlayerChoice)orange, TurnManager.playerTwoChoice);
        Assert.Equal(_fx.Localization.Translate("^" + message), Message);
        Assert.Equal("Blue" + (PlayerChoice)blue, BlueIconName);
        Assert.Equal("Orange" + (PlayerChoice)orange, OrangeIconName);
        Assert.Equal(blueGrey ? TurnPanel_Trigger.Grey : Color.White, Panel.blueIcon!.Color);
        Assert.Equal(orangeGrey ? TurnPanel_Trigger.Grey : Color.White, Panel.orangeIcon!.Color);
        Assert.Equal(message != "ingame_tie", Panel.started);
    }

    [Fact]
    public void APickGreysItsButtonShowsTheIconAndLocksTheOtherButtons()
    {
        Open(randomPicks: [2]);
        var scissors = _parts.PickButtons[1];
        _fx.Host.Click(scissors.Owner);

        Assert.Equal(PlayerChoice.Scissors, TurnManager.playerOneChoice);
        Assert.Equal("BlueScissors", BlueIconName);
        Assert.Equal("Waiting for your opponent...", Message);
        Assert.Equal(TurnPanel_Trigger.Grey, Panel.buttonsImage[1]!.Color);
        Assert.Equal(TurnPanel_Trigger.Grey, Panel.buttonsIconImage[1]!.Color);
        Assert.Equal(Color.White, Panel.buttonsImage[0]!.Color);
        Assert.All(_parts.PickButtons, b => Assert.False(b.Interactable));
        Assert.True(_fx.Log.Contains("Played: Scissors"));

        _fx.Host.Click(_parts.PickButtons[0].Owner);
        Panel.PlayFirstPlayerCard(2);
        Assert.Equal(PlayerChoice.Scissors, TurnManager.playerOneChoice);

        // The person's pick stands at zero; only the computer's is drawn.
        _fx.Host.AdvanceBy(3);
        Assert.Equal(PlayerChoice.Scissors, TurnManager.playerOneChoice);
        Assert.Equal(PlayerChoice.Paper, TurnManager.playerTwoChoice);
        Assert.Equal("BLUE moves first", Message);
    }

    [Fact]
    public void ATieOpensAFreshBoutTwoSecondsLater()
    {
        Open(randomPicks: [0, 0]);
        _fx.Host.AdvanceBy(3.01);
        Assert.Equal("A tie! Once more...", Message);

        _fx.Host.AdvanceBy(1.95);
        Assert.Equal("A tie! Once more...", Message);
        _fx.Host.AdvanceBy(0.1);

        Assert.Equal(_fx.Localization.Translate(TurnPanel_Trigger.ChooseKey), Message);
        Assert.Equal(PlayerChoice.None, TurnManager.playerOneChoice);
        Assert.Equal("BlueNone", BlueIconName);
        Assert.Equal("OrangeNone", OrangeIconName);
        Assert.All(Panel.buttonsImage, i => Assert.Equal(Color.White, i!.Color));
        Assert.All(_parts.PickButtons, b => Assert.True(b.Interactable));
        Assert.True(Panel.countdown > 2.9f);
        Assert.Equal("3", Panel.countDownText!.Value);

        // The number bounces again as it drops in the new bout.
        var bounced = false;
        for (var i = 0; i < 70; i++)
        {
            _fx.Host.RunFrames(1);
            bounced |= Panel.countDownText.Value == "2" && Panel.countDownText.Rect.LocalScale.X > 1.01f;
        }

        Assert.True(bounced);
    }

    [Fact]
    public void HidingPlaysTheReverseClipAndHidesThePanelWhenItEnds()
    {
        Open();
        _fx.Host.AdvanceBy(0.5);
        TurnManager.SetPlayerDecision(0, PlayerChoice.Rock);
        Panel.HidePanel();

        Assert.Equal(PlayerChoice.None, TurnManager.playerOneChoice);
        Assert.Equal(TurnPanel_Trigger.CloseState, Panel.breakdownAnim!.CurrentStateName);
        _fx.Host.AdvanceBy(DuelPanelClips.CloseSeconds - 0.05);
        Assert.True(_parts.PanelObject.ActiveSelf);
        _fx.Host.AdvanceBy(0.1);
        Assert.False(_parts.PanelObject.ActiveSelf);

        // On a hidden panel only the duel's values are cleared.
        TurnManager.SetPlayerDecision(1, PlayerChoice.Paper);
        Panel.HidePanel();
        Assert.Equal(PlayerChoice.None, TurnManager.playerTwoChoice);
        Assert.False(_parts.PanelObject.ActiveSelf);
    }

    [Fact]
    public void TheOtherSidesPickStaysHiddenUntilTheResultAndOnlyItsFirstPickCounts()
    {
        Open(new View { onlineMode = false, cpumatch = false });
        Panel.PlaySecondPlayerCard((int)PlayerChoice.None);
        Assert.Equal(PlayerChoice.None, TurnManager.playerTwoChoice);

        Panel.PlaySecondPlayerCard(0);
        Panel.PlaySecondPlayerCard(2);
        Assert.Equal(PlayerChoice.Rock, TurnManager.playerTwoChoice);
        Assert.Equal("OrangeHidden", OrangeIconName);
    }

    public static TheoryData<COLOR, int, int> OnlineOrangeWins => new()
    {
        // this device's colour, its pick, the remote pick: ORANGE wins either way
        { COLOR.ORANGE, 0, 1 },
        { COLOR.BLUE, 0, 2 },
    };

    [Theory]
    [MemberData(nameof(OnlineOrangeWins))]
    public void OnlineTheNumberStaysEmptyAndBothDevicesNameTheSameFirstMover(COLOR local, int mine, int theirs)
    {
        var channel = new RecordingChannel();
        Open(new View { onlineMode = true, localPlayer = local });
        Panel.onlineChannel = channel;
        _fx.Host.AdvanceBy(1.5);
        Panel.UpdateCountdown();
        Assert.Equal(string.Empty, Panel.countDownText!.Value);

        Panel.PlayFirstPlayerCard(mine);
        Panel.PlaySecondPlayerCard(theirs);
        Panel.ShowWinner();

        Assert.Equal("ORANGE moves first", Message);
        Assert.Equal([mine, (int)PlayerChoice.None], channel.Sent);
    }

    /// <summary>Stands in for the View's duel step: the countdown every frame, then the 2 s pause and its outcome.</summary>
    public sealed class DuelDriver : Component
    {
        public TurnPanel_Trigger panel = null!;
        public IRandomSource random = null!;
        public bool againstComputer = true;

        public int Results { get; private set; }

        protected override void Update(float deltaTime)
        {
            if (panel.AdvanceCountdown(deltaTime, againstComputer, random))
            {
                Results++;
                StartCoroutine(AfterResult());
            }
        }

        private IEnumerator AfterResult()
        {
            yield return new WaitForSeconds(2);
            if (TurnManager.turnWinner == TurnWinner.Tie)
            {
                panel.ShowPanel();
            }
            else
            {
                panel.HidePanel();
            }
        }
    }

    private sealed class RecordingChannel : IDuelPickChannel
    {
        public List<int> Sent { get; } = [];

        public void SendRockPaperScissorPlay(int card) => Sent.Add(card);
    }
}
