using System.Collections;
using System.Numerics;
using Stackline.Engine;
using Stackline.Engine.Animation;
using Stackline.Platform;

namespace Stackline.Game.Screen;

/// <summary>The explosion: moved onto the cell that went off, then played.</summary>
public sealed class BombAnim_Trigger : Component
{
    public const string BombTrigger = "Bomb";
    public const double PlaySeconds = 1.5;

    public Animator? anim;

    /// <summary>The board the cells sit on; the explosion takes its size from a cell's. None keeps the built size.</summary>
    public ScreenObject? board;

    /// <summary>The explosion's side as a share of a cell's side (a third of the board's).</summary>
    public float cellShare = 1f;

    protected override void Start() => anim ??= GetComponent<Animator>();

    /// <summary>Moves the explosion to a screen position (pixels, y up) and plays it.</summary>
    public void TriggerBombAnimation(Vector2 position)
    {
        FitToCell();
        ScreenPoints.MoveTo(Rect, position);
        StartCoroutine(PlayExplosion());
    }

    // The layout scales the board (landscape, small windows) but not this object's parent: measured on screen.
    private void FitToCell()
    {
        var parentScale = Owner.Parent?.Rect.ScreenScale ?? Vector2.One;
        if (board == null || parentScale.X == 0f || parentScale.Y == 0f)
        {
            return;
        }

        var cell = board.Rect.ScreenRect.Width / 3f;
        Rect.SizeDelta = new Vector2(cell * cellShare / parentScale.X, cell * cellShare / parentScale.Y);
    }

    private IEnumerator PlayExplosion()
    {
        anim ??= GetComponent<Animator>();
        anim?.SetTrigger(BombTrigger);
        yield return new WaitForSeconds(PlaySeconds);
    }
}
