namespace Stackline.Engine.Tweening;

/// <summary>
/// The building calls, as extensions so a chain keeps the tween's own type
/// (<c>runner.To(...).From(v).SetEase(Ease.OutExpo).SetAutoKill(false)</c>). Each callback setter replaces
/// the earlier callback of its kind; pass null to clear it.
/// </summary>
public static class TweenSettings
{
    public static TTween SetEase<TTween>(this TTween tween, Ease ease)
        where TTween : Tween
    {
        tween.Ease = ease;
        return tween;
    }

    /// <summary><paramref name="count"/> cycles (at least 1), or -1 for without end.</summary>
    public static TTween SetLoops<TTween>(this TTween tween, int count, LoopType type = LoopType.Restart)
        where TTween : Tween
    {
        if (count == 0 || count < -1)
        {
            throw new ArgumentOutOfRangeException(nameof(count), count, "loops are a positive count or -1 for without end");
        }

        tween.Loops = count;
        tween.LoopType = type;
        return tween;
    }

    public static TTween SetSnapping<TTween>(this TTween tween, bool snapping)
        where TTween : Tween
    {
        tween.Snapping = snapping;
        return tween;
    }

    public static TTween SetAutoKill<TTween>(this TTween tween, bool autoKill)
        where TTween : Tween
    {
        tween.AutoKill = autoKill;
        return tween;
    }

    /// <summary>Ties the tween to <paramref name="owner"/>: destroying the object (its scene closing) kills the tween.</summary>
    public static TTween SetLink<TTween>(this TTween tween, ScreenObject? owner)
        where TTween : Tween
    {
        tween.Link = owner;
        return tween;
    }

    public static TTween OnStart<TTween>(this TTween tween, Action? action)
        where TTween : Tween
    {
        tween.StartAction = action;
        return tween;
    }

    public static TTween OnComplete<TTween>(this TTween tween, Action? action)
        where TTween : Tween
    {
        tween.CompleteAction = action;
        return tween;
    }

    public static TTween OnRewind<TTween>(this TTween tween, Action? action)
        where TTween : Tween
    {
        tween.RewindAction = action;
        return tween;
    }

    /// <summary>Runs after every step that moved the tween.</summary>
    public static TTween OnUpdate<TTween>(this TTween tween, Action? action)
        where TTween : Tween
    {
        tween.UpdateAction = action;
        return tween;
    }
}
