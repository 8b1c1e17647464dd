using System.Numerics;
using Stackline.Engine;
using Stackline.Game.App;
using Stackline.Game.Menus;
using Stackline.Game.Screen;
using Stackline.Game.Ui;
using Stackline.Platform;

namespace Stackline.Game.Replays;

/// <summary>
/// The viewer's controls over the match board: leave, back, forward and copy as menu buttons, and the caption
/// "Move k of n" with the move's line where the match shows its last move. The match's own top buttons and
/// last-move line make way for them.
/// </summary>
public static class ReplayBar
{
    /// <summary>Four lines: the move's number, the move, what its undo or a bomb did, the Expert's judgement of it.</summary>
    public static readonly Vector2 CaptionSize = new(940, 146);

    public sealed record Controls(ReplayViewer Viewer, Button Leave, Button Back, Button Forward, Button Copy);

    /// <summary>Adds the viewer to the match scene when the replay list asked for one; null for a match.</summary>
    public static Controls? AddIfAsked(MatchScreenParts parts)
    {
        var (engine, root, game, kit, layout) = (parts.Engine, parts.Root, parts.Game, parts.Kit, parts.Layout);
        if (engine.Services.Get<ReplayDesk>() is not { Pending: { } match } desk)
        {
            return null;
        }

        desk.Pending = null;
        var viewer = game.AddComponent<ReplayViewer>();
        viewer.match = match;
        viewer.board = ReplayBoard.Of(parts);
        parts.Entry.Steps.Add(viewer);
        // Nobody plays a replay: neither the match's keys nor the command line's autoplay.
        if (game.GetComponent<MatchKeys>() is { } keys)
        {
            keys.Enabled = false;
        }

        if (game.GetComponent<AutoPlayer>() is { } autoPlayer)
        {
            autoPlayer.Enabled = false;
        }

        var bar = root.CreateStretched("ReplayBar");
        var caption = bar.CreateObject("ReplayCaption", Vector2.Zero, CaptionSize);
        caption.AddImage(MatchColors.StatusPlate).RaycastTarget = false;
        viewer.moveNumber = caption.CreateText("MoveNumber", string.Empty, new Vector2(0, 54), new Vector2(900, 36), 31, Color.FromRgb(0xFFD27F));
        viewer.moveLine = caption.CreateText("MoveLine", string.Empty, new Vector2(0, 18), new Vector2(900, 35), 30, Color.FromRgb(0xF2F2F2));
        viewer.effectLine = caption.CreateText("EffectLine", string.Empty, new Vector2(0, -18), new Vector2(900, 34), 27, Color.FromRgb(0xFFD27F));

        var leave = kit.TextButton(bar, "ReplayLeave", "^replays_leave", back: true, fontSize: 44f);
        var back = kit.TextButton(bar, "ReplayBack", "^replays_back", fontSize: 44f);
        var forward = kit.TextButton(bar, "ReplayForward", "^replays_forward", fontSize: 44f);
        var copy = kit.TextButton(bar, "ReplayCopy", "^replays_copy", fontSize: 44f);
        back.OnClick.AddListener(viewer.Back);
        forward.OnClick.AddListener(viewer.Forward);
        var copied = copy.Owner.AddComponent<ReplayCopy>();
        copied.text = match.Text;
        copied.label = copy.Owner.GetComponentInChildren<LocalizedText>();
        copy.OnClick.AddListener(copied.Copy);
        leave.OnClick.AddListener(() =>
        {
            desk.BackToList = true;
            new Shell.LoaderNavigation(engine).ResetMatchFlags();
            engine.Services.Get<ISceneNavigation>().sceneChange(SceneNames.Main);
        });

        // Escape leaves the replay as it backs out of a menu panel, rather than pausing a match that is not played.
        if (root.GetComponentInChildren<PausePanel>() is { } pause)
        {
            pause.Enabled = false;
        }

        bar.AddComponent<ReplayEscape>().leave = leave;
        var arrange = bar.AddComponent<ReplayBarLayout>();
        arrange.caption = caption;
        arrange.buttons = [leave.Owner, back.Owner, forward.Owner, copy.Owner];
        arrange.hidden = [.. layout.topButtons];

        // Hidden before it starts, so the last-move line never follows the replay's moves: the caption tells them.
        if (layout.status != null)
        {
            layout.status.GetComponent<LastMoveText>()?.mark?.SetActive(false);
            arrange.hidden.Add(layout.status);
        }

        foreach (var o in arrange.hidden)
        {
            o.SetActive(false);
        }

        bar.SetAsLastSibling();
        return new Controls(viewer, leave, back, forward, copy);
    }
}

/// <summary>Escape presses the viewer's leave button.</summary>
public sealed class ReplayEscape : Component
{
    public Button? leave;

    protected override void Update(float deltaTime)
    {
        if (Engine.Keyboard.WasPressed(Key.Escape) && leave is { } button && button.IsInteractable())
        {
            button.OnClick.Invoke();
        }
    }
}

/// <summary>Copies the replay's text to the clipboard; the button says so for a moment.</summary>
public sealed class ReplayCopy : Component
{
    public const float NoticeSeconds = 2f;

    public string text = string.Empty;
    public LocalizedText? label;

    private float _left;

    public void Copy()
    {
        Engine.InputSource.SetClipboardText(text);
        Engine.Log.Info("Replay text copied to the clipboard");
        _left = NoticeSeconds;
        label?.Key = "^replays_copied";
    }

    protected override void Update(float deltaTime)
    {
        if (_left <= 0f)
        {
            return;
        }

        _left -= deltaTime;
        if (_left <= 0f)
        {
            label?.Key = "^replays_copy";
        }
    }
}

/// <summary>
/// Portrait: the caption between the top edge and the board, the four buttons in a row under the hand. Landscape:
/// the buttons along the top right, the caption under the hand. The match's top buttons stay hidden.
/// </summary>
public sealed class ReplayBarLayout : Component
{
    public ScreenObject? caption;
    public List<ScreenObject> buttons = [];
    public List<ScreenObject> hidden = [];

    private bool? _portrait;

    protected override void Update(float deltaTime)
    {
        foreach (var o in hidden)
        {
            if (o.ActiveSelf)
            {
                o.SetActive(false);
            }
        }

        var portrait = Engine.Screen.Height > Engine.Screen.Width;
        if (_portrait == portrait)
        {
            return;
        }

        _portrait = portrait;
        if (caption != null)
        {
            Place(caption, portrait ? new Vector2(0.5f, 1f) : new Vector2(0.5f, 0f), portrait ? new Vector2(0, -246) : new Vector2(480, 130), ReplayBar.CaptionSize);
        }

        for (var i = 0; i < buttons.Count; i++)
        {
            if (portrait)
            {
                Place(buttons[i], new Vector2(0.5f, 0f), new Vector2(-390 + (i * 260), 110), new Vector2(240, 140));
            }
            else
            {
                var fromRight = buttons.Count - 1 - i;
                Place(buttons[i], new Vector2(1f, 1f), new Vector2(-133 - (fromRight * 230), -103), new Vector2(210, 150));
            }
        }
    }

    private static void Place(ScreenObject o, Vector2 anchor, Vector2 position, Vector2 size)
    {
        o.Rect.AnchorMin = o.Rect.AnchorMax = anchor;
        o.Rect.Pivot = new Vector2(0.5f, 0.5f);
        o.Rect.AnchoredPosition = position;
        o.Rect.SizeDelta = size;
    }
}
