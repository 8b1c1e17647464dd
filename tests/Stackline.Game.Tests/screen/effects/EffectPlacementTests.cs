/*
 * Checks where effects land on the screen and how large they are, measured against a board built
 * beside them. FxHost.Build creates the scene, one frame lets the layout settle, and then the
 * effect is triggered and its rectangles are compared in screen pixels.
 */
using System.Numerics;
using Stackline.Engine;
using Stackline.Game.Screen;

namespace Stackline.Game.Tests.Screen;

public class EffectPlacementTests
{
    private readonly FxHost _fx = new();

    [Theory]
    [InlineData(1f)]
    [InlineData(0.6f)]
    public void TheExplosionIsSizedByTheCellItCoversAtAnyBoardScale(float boardScale)
    {
        ScreenObject board = null!;
        BombAnim_Trigger explosion = null!;
        _fx.Build(canvas =>
        {
            board = canvas.CreateObject("Board", new Vector2(0, -200), new Vector2(900, 900));
            // Scales the board but not the explosion's parent, so the explosion has to follow the
            // board's size on screen. At 0.6 the 900 units act as 540, which makes a cell 180.
            board.Rect.LocalScale = new Vector3(boardScale, boardScale, 1f);
            explosion = EffectsBuilder.BuildExplosion(canvas);
        });
        _fx.Host.RunFrames(1);

        explosion.TriggerBombAnimation(board.Rect.ScreenRect.Center);

        // The rectangle before the clip's own grow, on screen, against a third of the board on screen.
        var cell = board.Rect.ScreenRect.Width / 3f;
        // Uses the parent's scale because the explosion's own scale is changed by its clip.
        var side = explosion.Rect.SizeDelta.X * explosion.Owner.Parent!.Rect.ScreenScale.X;
        Assert.Equal(cell * EffectsBuilder.ExplosionCellShare, side, 0.5f);
    }

    [Fact]
    public void TheUndoPanelCardAndPromptShowOverTheBoardTogether()
    {
        ScreenObject board = null!;
        UndoParts undo = null!;
        _fx.Build(canvas =>
        {
            board = canvas.CreateObject("Board", new Vector2(40, 300), new Vector2(900, 900));
            undo = EffectsBuilder.BuildUndoPanel(canvas);
        });
        _fx.Host.RunFrames(1);
        var trigger = undo.Trigger;

        trigger.TriggerUndoAnimation();
        // By 0.4 s the card has reached full size, and the fade out has not begun.
        _fx.Host.AdvanceBy(0.4);

        var panel = trigger.animationPanel!.Rect.ScreenRect;
        Assert.Equal(board.Rect.ScreenRect.Center.X, panel.Center.X, 0.5f);
        Assert.Equal(board.Rect.ScreenRect.Center.Y, panel.Center.Y, 0.5f);
        foreach (var part in new[] { trigger.card!, trigger.textPrompt! })
        {
            var r = part.Rect.ScreenRect;
            Assert.True(r.X >= panel.X && r.XMax <= panel.XMax && r.Y >= panel.Y && r.YMax <= panel.YMax, part.Name + " lies outside the panel");
        }

        // Readable: the card takes most of the panel's height.
        Assert.True(trigger.card!.Rect.ScreenRect.Height > panel.Height * 0.6f);
    }
}
