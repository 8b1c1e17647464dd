using Stackline.Platform;

namespace Stackline.Engine.Tweening;

/// <summary>
/// Steps every live tween once per frame. Killed tweens (finished ones that are not kept, and those whose
/// linked screen object was destroyed) leave the list after the step; tweens built during a step join after
/// it. A scene change ends every tween that is not linked to an object: nothing else would ever stop an endless
/// one, and it would go on writing to the closed scene's objects. A tween linked to an object kept across
/// scenes lives on with it. Stepping allocates nothing: the lists keep their capacity and are compacted in
/// place. Each engine has one (<c>engine.Tweens()</c>); tests may make their own.
/// </summary>
/// <remarks>A callback that throws kills its tween and is logged when the runner has a log; without one it propagates.</remarks>
public sealed class TweenRunner(ILog? log = null) : IFrameSystem
{
    private readonly ILog? _log = log;
    private readonly List<Tween> _tweens = new(256);
    private readonly List<Tween> _joining = new(32);
    private bool _stepping;

    /// <summary>Number of tweens held, playing or not.</summary>
    public int Count => _tweens.Count + _joining.Count;

    public void Step(double deltaSeconds)
    {
        _stepping = true;
        try
        {
            for (var i = 0; i < _tweens.Count; i++)
            {
                var tween = _tweens[i];
                try
                {
                    tween.Advance(deltaSeconds);
                }
                catch (Exception e) when (_log is not null)
                {
                    tween.Kill();
                    _log.Error($"Tween callback failed, the tween is killed: {e}");
                }
            }
        }
        finally
        {
            _stepping = false;
            RemoveKilled(_tweens);
            _tweens.AddRange(_joining);
            _joining.Clear();
        }
    }

    /// <summary>Kills every tween held, linked or not.</summary>
    public void KillAll() => Kill(unlinkedOnly: false);

    void IFrameSystem.SceneClosed() => Kill(unlinkedOnly: true);

    private void Kill(bool unlinkedOnly)
    {
        foreach (var list in (List<Tween>[])[_tweens, _joining])
        {
            foreach (var tween in list)
            {
                if (!unlinkedOnly || tween.Link is null)
                {
                    tween.Kill();
                }
            }
        }

        if (!_stepping)
        {
            RemoveKilled(_tweens);
            RemoveKilled(_joining);
        }
    }

    internal TTween Add<TTween>(TTween tween)
        where TTween : Tween
    {
        (_stepping ? _joining : _tweens).Add(tween);
        tween.BeginPlayingOnFirstStep();
        return tween;
    }

    private static void RemoveKilled(List<Tween> tweens)
    {
        var kept = 0;
        for (var i = 0; i < tweens.Count; i++)
        {
            var tween = tweens[i];
            if (tween.IsDead)
            {
                tween.Kill();
            }
            else
            {
                tweens[kept++] = tween;
            }
        }

        tweens.RemoveRange(kept, tweens.Count - kept);
    }
}
