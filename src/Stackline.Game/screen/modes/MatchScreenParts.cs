using Stackline.Engine;
using Stackline.Game.App;
using Stackline.Game.Shell;
using Stackline.Game.Ui;
using Stackline.Match;

namespace Stackline.Game.Screen;

/// <summary>
/// The match and the parts of its screen, as the scene's builder makes them: the View reads its screen's parts
/// here, and a mode's feature takes what it uses from here when it joins the scene. The match, the hand, the cells
/// (filled when the board is built) and the move timer are there from <see cref="MatchFeaturePhase.Components"/> on;
/// the others are set as they are built and are all there from <see cref="MatchFeaturePhase.Screen"/> on, so a
/// feature attached early reads them when it first runs.
/// </summary>
public sealed class MatchScreenParts
{
    public MatchScreenParts(GameContext context, MatchOnScreen match, ScreenObject root, ScreenObject game, View view, GameManager entry)
    {
        Context = context;
        Match = match;
        Root = root;
        Game = game;
        View = view;
        Entry = entry;
        Hand = new HandPresenter(() => match.Controller, () => match.Mode, () => Skins);
    }

    public GameContext Context { get; }

    public MatchOnScreen Match { get; }

    public ScreenObject Root { get; }

    /// <summary>The object of the match's components (the View, the scene entry and the features' own).</summary>
    public ScreenObject Game { get; }

    /// <summary>The match screen's component, for the operations of it that no part below owns.</summary>
    public View View { get; }

    public GameManager Entry { get; }

    /// <summary>The screen's selection, placement and redraw.</summary>
    public IBoardView Board => View;

    public HandPresenter Hand { get; }

    /// <summary>The nine cells in cell-index order (3 × row + column).</summary>
    public List<ScreenObject> Cells { get; } = [];

    /// <summary>The online move timer.</summary>
    public MoveTimer MoveTimer { get; } = new();

    public CardSkins Skins { get; set; } = null!;

    public AudioManager? Audio { get; set; }

    public callLevelLoader? SceneLoader { get; set; }

    public ScreenObject? PassCover { get; set; }

    /// <summary>The line that refuses an undo after an undo.</summary>
    public ScreenObject? UndoDeny { get; set; }

    public ScreenObject? ThinkIcon { get; set; }

    public MatchEffects? Effects { get; set; }

    public TurnPanel_Trigger? DuelPanel { get; set; }

    public EndScreenParts? EndScreen { get; set; }

    public MoveTimerParts? MoveTimerDisplay { get; set; }

    public MenuKit Kit { get; set; } = null!;

    public MatchLayout Layout { get; set; } = null!;

    public PausePanel Pause { get; set; } = null!;

    public MatchMode Mode => Match.Mode;

    public GameEngine Engine => Context.Engine;
}
