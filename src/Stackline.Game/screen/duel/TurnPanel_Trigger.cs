using System.Collections;
using System.Numerics;
using Models;
using Stackline.Engine;
using Stackline.Engine.Animation;
using Stackline.Engine.Tweening;
using Stackline.Game.App;
using Stackline.Platform;

namespace Stackline.Game.Screen;

/// <summary>The start-duel panel: countdown, three pick buttons, one icon per player and a message line.</summary>
public sealed class TurnPanel_Trigger : Component
{
    public const string ChooseKey = "^ingame_choose_a_card";
    public const string WaitingKey = "^ingame_waiting_for_player";
    public const string TieKey = "^ingame_tie";
    public const string OrangeFirstKey = "^ingame_orange_first";
    public const string BlueFirstKey = "^ingame_blue_first";

    /// <summary>The online bout's limit is shown from this many seconds left.</summary>
    public const int OnlineLimitShownFrom = 10;
    public const string TitleKey = "^duel_title";
    public const string RandomPickKey = "^duel_random_pick";
    public const string CloseState = "Generic_PopUpReverse";

    public static readonly Color Grey = new(0.45f, 0.45f, 0.45f);

    private const float BounceScale = 1.5f;
    private const float BounceDuration = 0.1f;

    /// <summary>Shows player one's pick.</summary>
    public Image? blueIcon;

    /// <summary>Shows player two's pick.</summary>
    public Image? orangeIcon;

    public Text? countDownText;

    /// <summary>The message line.</summary>
    public Text? flavorText;

    /// <summary>The panel's own animator; its reverse pop-up closes the panel.</summary>
    public Animator? breakdownAnim;

    /// <summary>The heading; after a missed pick it says a random one was made.</summary>
    public LocalizedText? title;

    // The countdown waits for the panel's pop-up to end, so its first number can be read.
    private float _opening;

    private LocalizedText? _flavorKey;

    public float countdownStart = 3f;

    public float countdown;

    public bool startCountdown = true;

    /// <summary>The duel has been decided (not a tie).</summary>
    public bool started;

    public int lastCountdown = 3;

    /// <summary>The pick buttons for Rock, Scissors and Paper, in that order.</summary>
    public ScreenObject?[] buttons = new ScreenObject?[3];

    /// <summary>Player one's icons, indexed by <see cref="IconImages"/>.</summary>
    public Sprite?[] blueIcons = new Sprite?[5];

    public Sprite?[] orangeIcons = new Sprite?[5];

    public Image?[] buttonsImage = new Image?[3];

    /// <summary>The icon of each button (its first child).</summary>
    public Image?[] buttonsIconImage = new Image?[3];

    public View? view;

    private Tween? textTween;

    public enum IconImages
    {
        Rock = 0,
        Scissors = 1,
        Paper = 2,
        Hidden = 3,
        None = 4,
    }

    /// <summary>The message key shown last (the line itself shows its translation).</summary>
    public string MessageKey => _flavorKey?.Key ?? string.Empty;

    private bool Online => view?.onlineMode ?? false;

    private DuelChoices Duel => Engine.Device.Duel;

    protected override void Start()
    {
        _flavorKey = flavorText?.Owner.GetComponent<LocalizedText>();
        Duel.SetPlayerDecision(0, PlayerChoice.None);
        Duel.SetPlayerDecision(1, PlayerChoice.None);
    }

    /// <summary>Opens a new bout: both picks cleared, the countdown at full length, white buttons and blank icons.</summary>
    public void ShowPanel()
    {
        Duel.ResetDecision();
        Owner.SetActive(true);
        if (breakdownAnim?.Machine.StateNames.Contains(DuelPanelClips.OpenState) == true)
        {
            breakdownAnim.Play(DuelPanelClips.OpenState);
        }

        StopBounce();
        lastCountdown = 3;
        startCountdown = true;
        countdown = countdownStart;
        UpdateCountdown();
        _opening = breakdownAnim?.Machine.StateNames.Contains(DuelPanelClips.OpenState) == true ? DuelPanelClips.OpenSeconds : 0f;
        if (title != null)
        {
            title.Key = TitleKey;
        }

        UpdateText(ChooseKey);
        ShowIcon(blueIcon, blueIcons, IconImages.None, Color.White);
        ShowIcon(orangeIcon, orangeIcons, IconImages.None, Color.White);
        for (var i = 0; i < buttons.Length; i++)
        {
            if (buttons[i] is not { } button)
            {
                continue;
            }

            button.SetActive(true);
            SetButtonInteractable(button, true);
            buttonsImage[i] = button.GetComponent<Image>();
            buttonsIconImage[i] = button.Children.Count > 0 ? button.Children[0].GetComponent<Image>() : null;
            SetButtonColor(i, Color.White);
        }
    }

    /// <summary>Clears the duel's values and, when the panel is open, plays its closing animation and hides it.</summary>
    public void HidePanel()
    {
        Duel.ResetDecision();
        if (Owner.ActiveInHierarchy)
        {
            StartCoroutine(HideAnimation());
        }
    }

    public IEnumerator HideAnimation()
    {
        BreakdownHideAnimation();
        // Read right after the request, so the wait is the closing state's own length.
        var length = breakdownAnim?.GetCurrentStateLength(0) ?? 0f;
        // Through decimal: a float 0.3 read as a double is a hair longer and would hide the panel a frame late.
        yield return new WaitForSeconds((double)(decimal)length);
        Owner.SetActive(false);
    }

    public void BreakdownHideAnimation() => breakdownAnim?.Play(CloseState);

    public void UpdateText(string key)
    {
        _flavorKey ??= flavorText?.Owner.GetComponent<LocalizedText>();
        if (_flavorKey != null)
        {
            _flavorKey.Key = key;
        }
        else if (flavorText != null)
        {
            flavorText.Value = Engine.Services.Get<Localization>().Translate(key);
        }
    }

    /// <summary>Takes one frame off the pop-up; true while the panel is still popping in.</summary>
    public bool StillOpening(float deltaTime)
    {
        if (_opening <= 0f)
        {
            return false;
        }

        _opening -= deltaTime;
        return true;
    }

    /// <summary>The heading says the pick that was missed was made at random; the next bout shows the heading again.</summary>
    public void TellRandomPick()
    {
        if (title != null)
        {
            title.Key = RandomPickKey;
        }
    }

    /// <summary>Player one's pick; only the first pick of a bout counts.</summary>
    public void PlayFirstPlayerCard(int card)
    {
        if (Duel.playerOneChoice != PlayerChoice.None || !IsPick(card))
        {
            return;
        }

        var choice = (PlayerChoice)card;
        Engine.Log.Info("Played: " + choice);
        Duel.SetPlayerDecision(0, choice);
        var (mine, mineIcons) = PlayerIcon(first: true);
        ShowIcon(mine, mineIcons, (IconImages)card, mine?.Color ?? Color.White);
        UpdateText(WaitingKey);
        SetButtonColor(card, Grey);
        if (Online)
        {
            view?.onlineTest?.SendRockPaperScissorPlay(card);
        }

        foreach (var button in buttons)
        {
            if (button != null)
            {
                SetButtonInteractable(button, false);
            }
        }
    }

    /// <summary>Player two's pick; it stays hidden until the result.</summary>
    public void PlaySecondPlayerCard(int card)
    {
        if (Duel.playerTwoChoice != PlayerChoice.None || !IsPick(card))
        {
            return;
        }

        Duel.SetPlayerDecision(1, (PlayerChoice)card);
        var (theirs, theirIcons) = PlayerIcon(first: false);
        ShowIcon(theirs, theirIcons, IconImages.Hidden, theirs?.Color ?? Color.White);
    }

    /// <summary>Reveals player two's pick and tells the result; the loser's icon turns grey.</summary>
    public int ShowWinner()
    {
        var winner = Duel.ReturnWinningPlayer();
        var secondPick = Duel.playerTwoChoice;
        var revealed = secondPick == PlayerChoice.None ? IconImages.Hidden : (IconImages)secondPick;
        var (first, _) = PlayerIcon(first: true);
        var (second, secondIcons) = PlayerIcon(first: false);
        ShowIcon(second, secondIcons, revealed, second?.Color ?? Color.White);
        UpdateCountdown();
        switch (winner)
        {
            case TurnWinner.Tie:
                UpdateText(TieKey);
                break;
            case TurnWinner.PlayerOne:
                Tint(second, Grey);
                started = true;
                break;
            case TurnWinner.PlayerTwo:
                Tint(first, Grey);
                started = true;
                break;
        }

        if (winner != TurnWinner.Tie)
        {
            UpdateText(FirstMoverColor(winner) == COLOR.BLUE ? BlueFirstKey : OrangeFirstKey);
        }

        // Clears this device's pick in the room, ready for another bout.
        if (Online)
        {
            view?.onlineTest?.SendRockPaperScissorPlay((int)PlayerChoice.None);
        }

        return (int)winner;
    }

    /// <summary>
    /// Online a bout has no countdown, only its limit: shown, in whole seconds, once 10 or fewer are left.
    /// </summary>
    public void UpdateOnlineLimit(float secondsLeft)
    {
        if (countDownText == null)
        {
            return;
        }

        var n = (int)MathF.Ceiling(Math.Max(0, secondsLeft));
        countDownText.Value = n <= OnlineLimitShownFrom ? n.ToString("F0", System.Globalization.CultureInfo.InvariantCulture) : string.Empty;
        if (n <= OnlineLimitShownFrom && n < lastCountdown)
        {
            Bounce(countDownText.Rect);
        }

        lastCountdown = n;
    }

    // Each pick stands under its own colour: online the duel's player one is this device, which may play ORANGE.
    private (Image? Icon, Sprite?[] Sprites) PlayerIcon(bool first)
    {
        var firstIsOrange = Online && view!.localPlayer == COLOR.ORANGE;
        return first != firstIsOrange ? (blueIcon, blueIcons) : (orangeIcon, orangeIcons);
    }

    /// <summary>Shows the whole seconds left (rounded up); the number bounces each time it drops.</summary>
    public void UpdateCountdown()
    {
        var n = (int)MathF.Ceiling(countdown);
        if (Online)
        {
            if (countDownText != null)
            {
                countDownText.Value = string.Empty;
            }

            return;
        }

        if (countDownText != null)
        {
            countDownText.Value = n.ToString("F0", System.Globalization.CultureInfo.InvariantCulture);
            if (n < lastCountdown)
            {
                Bounce(countDownText.Rect);
            }
        }

        lastCountdown = n;
    }

    public void SetButtonColor(int index, Color color)
    {
        Tint(buttonsImage[index], color);
        Tint(buttonsIconImage[index], color);
    }

    private static bool IsPick(int card) => card is >= (int)PlayerChoice.Rock and <= (int)PlayerChoice.Paper;

    private static void Tint(Image? image, Color color)
    {
        if (image != null)
        {
            image.Color = color;
        }
    }

    private static void ShowIcon(Image? icon, Sprite?[] sprites, IconImages which, Color color)
    {
        if (icon == null)
        {
            return;
        }

        icon.Sprite = sprites[(int)which];
        icon.Color = color;
    }

    private static void SetButtonInteractable(ScreenObject button, bool interactable)
    {
        if (button.GetComponent<Button>() is { } control)
        {
            control.Interactable = interactable;
        }
    }

    // Player one is BLUE against the computer; online it is this device's colour.
    private COLOR FirstMoverColor(TurnWinner winner)
    {
        var playerOne = Online ? view!.localPlayer : COLOR.BLUE;
        var playerTwo = playerOne == COLOR.BLUE ? COLOR.ORANGE : COLOR.BLUE;
        return winner == TurnWinner.PlayerOne ? playerOne : playerTwo;
    }

    private void Bounce(RectTransform rect)
    {
        if (textTween == null || textTween.IsKilled)
        {
            textTween = rect.TweenScale(new Vector3(BounceScale), BounceDuration)
                .SetLoops(2, LoopType.Yoyo)
                .SetAutoKill(false);
            return;
        }

        textTween.Restart();
    }

    private void StopBounce()
    {
        if (textTween == null)
        {
            return;
        }

        textTween.Kill();
        textTween = null;
        // A bounce cut short would leave the number enlarged for the whole next bout.
        if (countDownText != null)
        {
            countDownText.Rect.LocalScale = Vector3.One;
        }
    }
}
