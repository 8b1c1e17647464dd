using Stackline.Engine;
using Stackline.Game.App;
using Stackline.Game.Shell;
using Stackline.Platform;

namespace Stackline.Game.Screen;

/// <summary>Escape or the pause button opens it: resume, read the rules, or leave the match for the menu.</summary>
public sealed class PausePanel : Component
{
    public const string MenuScene = SceneNames.Main;

    public MatchOnScreen? match;

    /// <summary>The pass-and-play cover: over it only the pause button works.</summary>
    public ScreenObject? passCover;

    /// <summary>The end screen's panel: over it no top button works.</summary>
    public ScreenObject? endPanel;

    /// <summary>What leaving does to the match before the menu opens (the match settings cleared, an online room left).</summary>
    public Action? leaveMatch;

    public callLevelLoader? sceneLoader;

    public ScreenObject? panel;
    public ScreenObject? rules;

    /// <summary>Shown on the panel over an online match: the match does not stand still.</summary>
    public ScreenObject? onlineNote;

    /// <summary>Pause, help and settings: hidden while the panel is open, so none shows through its box.</summary>
    public List<ScreenObject> topButtons = [];

    /// <summary>Online, over a match in progress: "Leave the match? Your opponent wins it."</summary>
    public ScreenObject? leaveConfirm;

    /// <summary>What the gear opens: the music and effects switches.</summary>
    public ScreenObject? sound;

    /// <summary>How faint a top button is drawn while a panel over the match leaves it nothing to do.</summary>
    public const float CoveredAlpha = 0.35f;

    /// <summary>What Escape does before it pauses (a card taken by keys let go); true when it did something.</summary>
    public Func<bool>? escapeFirst;

    private bool _holdsTime;

    /// <summary>The player leaves the match from the panel (a feature forgets what it kept of the match).</summary>
    public event Action? Leaving;

    // The rules were opened by the help button over a running match: closing them goes back to the match, not to
    // a pause panel the player never asked for.
    private bool _rulesAlone;

    public bool IsOpen => panel is { ActiveSelf: true };

    /// <summary>
    /// Opens the panel and stands the match still behind it: the panel covers the board and the hand. Online the
    /// opponent's device keeps the time, so the move timer and the duel run on, and the panel says so.
    /// </summary>
    public void Open()
    {
        Engine.Log.Info("Match paused");
        panel?.SetActive(true);
        ShowTopButtons(false);
        var online = match is { Online: true };
        onlineNote?.SetActive(online);
        if (!online)
        {
            _holdsTime = true;
            Engine.TimeScale = 0;
        }
    }

    public void Resume()
    {
        _rulesAlone = false;
        leaveConfirm?.SetActive(false);
        rules?.SetActive(false);
        sound?.SetActive(false);
        panel?.SetActive(false);
        ShowTopButtons(true);
        ReleaseTime();
    }

    private void ShowTopButtons(bool shown)
    {
        foreach (var button in topButtons)
        {
            button.SetActive(shown);
        }
    }

    public void ShowRules() => rules?.SetActive(true);

    /// <summary>The gear: the sound switches over a still match.</summary>
    public void OpenSound()
    {
        Open();
        panel?.SetActive(false);
        sound?.SetActive(true);
    }

    public void CloseSound()
    {
        sound?.SetActive(false);
        Resume();
    }

    /// <summary>
    /// The end screen covers the match: the top buttons under it take nothing, pointer or keys. The
    /// pass-and-play cover leaves the pause button (pausing and leaving stay possible there); the duel leaves all.
    /// </summary>
    public bool Usable(ScreenObject button)
    {
        if (endPanel is { ActiveSelf: true })
        {
            return false;
        }

        return passCover is not { ActiveSelf: true } || button.Name == "PauseButton";
    }

    private bool Covered => endPanel is { ActiveSelf: true };

    private void DimCoveredButtons()
    {
        foreach (var button in topButtons)
        {
            var usable = Usable(button);
            if (button.GetComponent<Button>() is { } b)
            {
                b.Interactable = usable;
            }

            if (button.GetComponent<CanvasGroup>() is { } group)
            {
                group.Alpha = usable ? 1f : CoveredAlpha;
            }
        }
    }

    /// <summary>The help button: the rules over a still match; closing them resumes unless the panel was already open.</summary>
    public void Help()
    {
        _rulesAlone = !IsOpen;
        Open();
        ShowRules();
    }

    public void HideRules()
    {
        if (_rulesAlone)
        {
            Resume();
            return;
        }

        rules?.SetActive(false);
    }

    /// <summary>
    /// The panel's leave: online, a match still being played is lost by leaving it (the room gives it to the one
    /// who stays), so the player is asked first; anywhere else it leaves at once.
    /// </summary>
    public void AskLeave()
    {
        if (match is { Online: true, State.winner: false } && leaveConfirm != null)
        {
            leaveConfirm.SetActive(true);
            return;
        }

        Leave();
    }

    /// <summary>"Stay": back to the pause panel.</summary>
    public void KeepPlaying() => leaveConfirm?.SetActive(false);

    public void Leave()
    {
        // The menu and its loading overlay run on game time too.
        ReleaseTime();
        Leaving?.Invoke();
        leaveMatch?.Invoke();
        var loader = sceneLoader ?? GetComponent<callLevelLoader>();
        loader?.sceneChange(MenuScene);
    }

    // A scene change while paused must not leave the next scene frozen.
    protected override void OnDestroy() => ReleaseTime();

    private void ReleaseTime()
    {
        if (_holdsTime)
        {
            _holdsTime = false;
            Engine.TimeScale = 1;
        }
    }

    protected override void Update(float deltaTime)
    {
        DimCoveredButtons();
        if (!Engine.Keyboard.WasPressed(Key.Escape) || (Covered && !IsOpen))
        {
            return;
        }

        if (leaveConfirm is { ActiveSelf: true })
        {
            KeepPlaying();
        }
        else if (sound is { ActiveSelf: true })
        {
            CloseSound();
        }
        else if (rules is { ActiveSelf: true })
        {
            HideRules();
        }
        else if (IsOpen)
        {
            Resume();
        }
        else if (escapeFirst?.Invoke() != true)
        {
            Open();
        }
    }
}
