namespace Stackline.Engine.Tweening;

/// <summary>
/// Steps every live tween once per frame. Killed tweens (finished ones that are not kept, and those whose
/// linked screen object was destroyed) leave the list after the step; tweens built during a step join after
/// it. Stepping allocates nothing: the lists keep their capacity and are compacted in place. Each engine has
/// one (<c>engine.Tweens()</c>); tests may make their own.
/// </summary>
public sealed class TweenRunner : IFrameSystem
{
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
                _tweens[i].Advance(deltaSeconds);
            }
        }
        finally
        {
            _stepping = false;
            RemoveKilled();
            _tweens.AddRange(_joining);
            _joining.Clear();
        }
    }

    /// <summary>Kills every tween held (a scene change ends its tweens).</summary>
    public void KillAll()
    {
        for (var i = 0; i < _tweens.Count; i++)
        {
            _tweens[i].Kill();
        }

        for (var i = 0; i < _joining.Count; i++)
        {
            _joining[i].Kill();
        }

        if (!_stepping)
        {
            _tweens.Clear();
            _joining.Clear();
        }
    }

    internal TTween Add<TTween>(TTween tween)
        where TTween : Tween
    {
        (_stepping ? _joining : _tweens).Add(tween);
        tween.BeginPlayingOnFirstStep();
        return tween;
    }

    private void RemoveKilled()
    {
        var kept = 0;
        for (var i = 0; i < _tweens.Count; i++)
        {
            var tween = _tweens[i];
            if (tween.IsDead)
            {
                tween.Kill();
            }
            else
            {
                _tweens[kept++] = tween;
            }
        }

        _tweens.RemoveRange(kept, _tweens.Count - kept);
    }
}
