using System.Numerics;
using Stackline.Engine;
using Stackline.Engine.Animation;

namespace Stackline.Game.Screen;

/// <summary>
/// Builds the board effects under objects the scene builder passes.
/// <code>
/// UndoParts            EffectsBuilder.BuildUndoPanel(ScreenObject parent)            // View: undoAnimScript = .Trigger, undoAnimPlace = .CardImage
/// BombAnim_Trigger     EffectsBuilder.BuildExplosion(ScreenObject parent)            // View: bombAnimScript
/// BombFlashAnim        EffectsBuilder.BuildFlash(ScreenObject parent)                // View: bombFlashAnim (fills parent)
/// ScreenShakeAnimation EffectsBuilder.AddBoardShake(ScreenObject board)              // View: boardShake (shakes the board object)
/// BombTickAnimation    EffectsBuilder.AddBombOverlay(ScreenObject cell)              // DropCard.bombTickAnim; call after the cell's explosion anchor exists
/// VictoryAnim          EffectsBuilder.AddVictoryLine(ScreenObject viewObject, ScreenObject board, IReadOnlyList&lt;ScreenObject&gt; positions)
/// Animator             EffectsBuilder.BuildConfetti(ScreenObject parent)             // View: confettiAnimator ("PlayAnim")
/// </code>
/// Build the explosion, flash and confetti under an object drawn after the board (they never take pointer hits).
/// The winning line fills <c>board</c>; <c>positions</c> are the nine cells (or points) in cell-index order, and
/// the <see cref="VictoryAnim"/> goes on the View's own object, where the View looks for it.
/// </summary>
public static class EffectsBuilder
{
    public static readonly Vector2 UndoPanelAt = Vector2.Zero;
    public static readonly Vector2 UndoPanelSize = new(600, 860);
    public static readonly Vector2 UndoCardSize = new(420, 573);

    /// <summary>The explosion's side as a share of a cell's: its last frames reach just past the cell's edges.</summary>
    public const float ExplosionCellShare = 1.1f;

    public static UndoParts BuildUndoPanel(ScreenObject parent)
    {
        var root = parent.CreateStretched("UndoEffect");
        var trigger = root.AddComponent<UndoAnimation_Trigger>();
        var panel = root.CreateObject("UndoPanel", UndoPanelAt, UndoPanelSize);
        var group = panel.AddComponent<CanvasGroup>();
        group.BlocksRaycasts = false;
        var backdrop = panel.CreateStretched("Backdrop");
        FxArt.Panel(FxArt.Art(root), backdrop, "UndoPanel", FxArt.PanelColor).RaycastTarget = false;

        // The card fills most of the panel so its picture reads at a glance; the prompt sits inside the frame below it.
        var card = root.CreateObject("UndoCard", UndoPanelAt + new Vector2(0, 56), UndoCardSize);
        var cardImage = card.AddImage(Color.White);
        cardImage.RaycastTarget = false;
        cardImage.PreserveAspect = true;
        var prompt = FxArt.Label(root, "UndoPrompt", "^fx_undo_prompt", UndoPanelAt + new Vector2(0, -316), new Vector2(540, 72), 42);
        card.SetActive(false);
        prompt.Owner.SetActive(false);

        trigger.animationPanel = panel;
        trigger.board = parent.FindChild("Board");
        trigger.card = card;
        trigger.cardImage = cardImage;
        trigger.textPrompt = prompt.Owner;
        trigger.panelAnimator = EffectClips.UndoPanel(panel, group);
        return new UndoParts(trigger, cardImage);
    }

    public static BombAnim_Trigger BuildExplosion(ScreenObject parent)
    {
        var o = parent.CreateObject("Explosion", Vector2.Zero, new Vector2(520, 520));
        var image = o.AddImage(Color.White.WithAlpha(0f));
        image.RaycastTarget = false;
        var trigger = o.AddComponent<BombAnim_Trigger>();
        trigger.board = parent.FindChild("Board");
        trigger.cellShare = ExplosionCellShare;
        trigger.anim = EffectClips.Explosion(o, image, FxArt.Sprites(parent, "Sprites/Effects/Explosion"));
        return trigger;
    }

    public static BombFlashAnim BuildFlash(ScreenObject parent)
    {
        var o = parent.CreateStretched("BombFlash");
        var image = o.AddImage(Color.White.WithAlpha(0f), FxArt.Sprite(parent, "Sprites/Effects/Flash"));
        image.RaycastTarget = false;
        image.Enabled = false;
        var flash = o.AddComponent<BombFlashAnim>();
        flash.img = image;
        return flash;
    }

    public static ScreenShakeAnimation AddBoardShake(ScreenObject board) => board.AddComponent<ScreenShakeAnimation>();

    /// <summary>The match's effects over <paramref name="root"/>: the board's shake, the undo panel, the explosion, the confetti, the flash.</summary>
    public static MatchEffects BuildAll(ScreenObject root, ScreenObject board)
    {
        var shake = AddBoardShake(board);
        var undo = BuildUndoPanel(root);
        return new MatchEffects(shake, undo.Trigger, undo.CardImage, BuildExplosion(root), BuildConfetti(root), BuildFlash(root));
    }

    public static BombTickAnimation AddBombOverlay(ScreenObject cell)
    {
        var o = cell.CreateStretched("BombOverlay");
        var sprite = FxArt.Sprite(cell, "Sprites/Effects/BombPulse");
        // Without the picture a red wash stands in for the glow.
        var image = o.AddImage((sprite == null ? Color.FromRgb(0xE53935) : Color.White).WithAlpha(0f), sprite);
        image.RaycastTarget = false;
        return o.AddComponent<BombTickAnimation>();
    }

    public static VictoryAnim AddVictoryLine(ScreenObject viewObject, ScreenObject board, IReadOnlyList<ScreenObject> positions)
    {
        if (positions.Count != 9)
        {
            throw new ArgumentException($"the winning line needs one position per cell (9), got {positions.Count}", nameof(positions));
        }

        var line = board.CreateStretched("WinningLine");
        var victory = viewObject.AddComponent<VictoryAnim>();
        victory.lineObject = line;
        for (var i = 0; i < 9; i++)
        {
            victory.positions[i] = positions[i];
        }

        victory.lineAnimator = EffectClips.WinningLine(line);
        return victory;
    }

    public static Animator BuildConfetti(ScreenObject parent)
    {
        var o = parent.CreateStretched("Confetti");
        return EffectClips.Confetti(o, FxArt.Sprites(parent, "Sprites/Effects/Confetti"));
    }
}

/// <summary>What the View needs of the undo effect.</summary>
public sealed record UndoParts(UndoAnimation_Trigger Trigger, Image CardImage);

/// <summary>The match's effect components (the View's <c>boardShake</c>, <c>undoAnimScript</c> ... <c>bombFlashAnim</c>).</summary>
public sealed record MatchEffects(
    ScreenShakeAnimation BoardShake,
    UndoAnimation_Trigger Undo,
    Image UndoCard,
    BombAnim_Trigger Explosion,
    Animator Confetti,
    BombFlashAnim Flash);
