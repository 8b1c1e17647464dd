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
    public const float PlaySeconds = 1.5f;

    public Animator? anim;

    protected override void Start() => anim ??= GetComponent<Animator>();

    /// <summary>Moves the explosion to a screen position (pixels, y up) and plays it.</summary>
    public void TriggerBombAnimation(Vector2 position)
    {
        ScreenPoints.MoveTo(Rect, position);
        StartCoroutine(PlayExplosion());
    }

    private IEnumerator PlayExplosion()
    {
        anim ??= GetComponent<Animator>();
        anim?.SetTrigger(BombTrigger);
        yield return new WaitForSeconds(PlaySeconds);
    }
}
