using System.Numerics;
using Stackline.Engine;
using Stackline.Engine.Tweening;


namespace Stackline.Game.Screen;

/// <summary>
/// The slides of one hand slot: in from below, out downward, and in from the right after a placement.
/// The slide tweens are built once and replayed; only the scroll is rebuilt, its length depending on the slot.
/// </summary>
public sealed class CardAnimations : Component
{
    /// <summary>Where a slot stands when it is out of sight: below its home, off the screen.</summary>
    public const float HiddenY = -250f;

    /// <summary>How far right of home a slot starts its scroll: one slot's pitch.</summary>
    public const float ScrollDistance = 317f;

    private RectTransform _rect = null!;
    private DragCard? _dragCard;
    private Button? _button;
    private Vector2 _orgPosition;
    private Tween<float>? _hideTween;
    private Tween<float>? _showTween;
    private Tween<float>? _scrollLeft;

    public float changeTurnDuration = 0.7f;

    public float scrollLeftDuration = 0.7f;

    public Vector2 orgPosition => _orgPosition;

    public Tween<float>? showTween => _showTween;

    public Tween<float>? hideTween => _hideTween;

    public Tween<float>? scrollLeft => _scrollLeft;

    /// <summary>The slot is off the screen or on its way there: the last slide asked for went out.</summary>
    // Read from the last request, not from the tweens: a slide out stays complete after a later slide in, and that
    // once sent a shown hand off the screen at the next change of layout.
    public bool IsOut { get; private set; }

    public void SetupTweens()
    {
        _showTween = _rect.TweenLocalY(_orgPosition.Y, changeTurnDuration).From(HiddenY)
            .SetEase(Ease.OutExpo).SetSnapping(true).SetAutoKill(false).OnStart(Lock);
        _showTween.Pause();
        _hideTween = _rect.TweenLocalY(HiddenY, changeTurnDuration).From(_orgPosition.Y)
            .SetEase(Ease.OutExpo).SetSnapping(true).SetAutoKill(false).OnStart(Lock).OnComplete(Lock);
        _hideTween.Pause();
        _scrollLeft = _rect.TweenLocalX(_orgPosition.X, scrollLeftDuration).From(_orgPosition.X + ScrollDistance)
            .SetEase(Ease.OutExpo).SetSnapping(true).SetAutoKill(false);
        _scrollLeft.Pause();
        _showTween.Rewind();
        _hideTween.Rewind();
    }

    public void ShowOrHideCards(bool show, bool isCpu)
    {
        IsOut = !show;
        if (show)
        {
            _showTween!.Rewind();
            _showTween.OnComplete(isCpu ? Lock : Unlock);
            _showTween.PlayForward();
        }
        else
        {
            _hideTween!.Rewind();
            _hideTween.PlayForward();
        }
    }

    public void ScrollLeft(float durationOffset)
    {
        _scrollLeft?.Rewind();
        _scrollLeft?.Kill();
        _scrollLeft = _rect.TweenLocalX(_orgPosition.X, scrollLeftDuration + durationOffset)
            .From(_orgPosition.X + ScrollDistance).SetEase(Ease.OutExpo).SetSnapping(true).SetAutoKill(false);
        _scrollLeft.PlayForward();
    }

    /// <summary>
    /// A new home after a change of layout. Slides under way are finished first so their locks and unlocks still
    /// happen; a slot that is out stays out.
    /// </summary>
    public void SetHome(Vector2 home)
    {
        if (home == _orgPosition)
        {
            return;
        }

        var wasOut = IsOut;

        // Only slides under way are finished: completing an idle slide out would lock a usable slot.
        foreach (var slide in new[] { _showTween, _hideTween, _scrollLeft })
        {
            if (slide is { IsPlaying: true })
            {
                slide.Complete();
            }
        }

        _showTween?.Kill();
        _hideTween?.Kill();
        _scrollLeft?.Kill();
        _orgPosition = home;
        SetupTweens();
        if (wasOut)
        {
            _hideTween!.Complete(withCallbacks: false);
        }

        _rect.LocalPosition = new Vector3(home.X, wasOut ? HiddenY : home.Y, 0);
        if (_dragCard != null)
        {
            _dragCard.originalPos = home;
        }
    }

    /// <summary>The slot can neither be dragged nor pressed.</summary>
    public void Lock()
    {
        if (_dragCard != null)
        {
            _dragCard.Enabled = false;
        }

        if (_button != null)
        {
            _button.Interactable = false;
        }
    }

    public void Unlock()
    {
        if (_dragCard != null)
        {
            _dragCard.Enabled = true;
        }

        if (_button != null)
        {
            _button.Interactable = true;
        }
    }

    protected override void Awake()
    {
        _rect = Rect;
        _dragCard = GetComponent<DragCard>();
        _button = GetComponent<Button>();
        _orgPosition = new Vector2(_rect.LocalPosition.X, _rect.LocalPosition.Y);
        SetupTweens();
        _rect.LocalPosition = new Vector3(_orgPosition, 0);
    }

}
