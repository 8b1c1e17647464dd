using System.Numerics;

namespace Stackline.Engine;

/// <summary>
/// Turns the pointer's state into events on the topmost hit object: enter and exit, press, release and click,
/// begin drag, drag (with the movement since the last event), drop and end drag. On the release of a drag,
/// the drop on the object under the pointer runs before the end of the drag on the dragged object.
/// Handlers are looked up when each event is sent, so one disabled by an earlier handler receives nothing.
/// </summary>
public sealed class PointerDispatcher
{
    private readonly GameEngine _engine;
    private readonly PointerEventData _data = new();
    private Vector2 _lastPosition;
    private bool _wasHeld;
    private bool _hasPosition;
    private bool _eligibleForClick;
    private ScreenObject? _clickTarget;
    private ScreenObject? _hovered;

    internal PointerDispatcher(GameEngine engine)
    {
        _engine = engine;
    }

    /// <summary>Pixels the pointer must move while pressed before a drag begins.</summary>
    public float DragThreshold { get; set; } = 5f;

    /// <summary>The state of the pointer as of the last frame.</summary>
    public PointerEventData Current => _data;

    /// <summary>The control that has keyboard focus (a text input), or none.</summary>
    public Component? Focused { get; set; }

    internal void Process(InputFrame input)
    {
        var position = input.PointerPosition;
        var delta = _hasPosition ? position - _lastPosition : Vector2.Zero;
        _hasPosition = true;
        _lastPosition = position;
        var hit = _engine.HitTest(position);
        _data.Position = position;
        _data.Delta = delta;
        _data.PointerCurrent = hit;

        UpdateHover(hit);

        var held = input.PointerHeld;
        if (delta != Vector2.Zero || (held && !_wasHeld))
        {
            _engine.Keyboard.PointerUsed();
        }

        if (held && !_wasHeld)
        {
            Press(hit, position);
        }
        else if (held && delta != Vector2.Zero)
        {
            Move(position);
        }

        if (!held && _wasHeld)
        {
            Release(hit);
        }

        _wasHeld = held;
    }

    /// <summary>
    /// Clicks a control without the pointer (a key used it): the click goes where a press and release on
    /// <paramref name="target"/> would send it, the nearest object at or above it with a click handler.
    /// </summary>
    public void Click(ScreenObject target)
    {
        var handler = FindHandler<IPointerClickHandler>(target);
        if (handler != null)
        {
            Send<IPointerClickHandler>(handler, static (h, d) => h.OnPointerClick(d));
        }
    }

    private void Press(ScreenObject? hit, Vector2 position)
    {
        Focused = null;
        _data.IsPressed = true;
        _data.PressPosition = position;
        _data.Dragging = false;
        _eligibleForClick = true;
        var downTarget = FindHandler<IPointerDownHandler>(hit);
        _clickTarget = FindHandler<IPointerClickHandler>(hit);
        _data.PointerPress = downTarget ?? _clickTarget;
        _data.PointerDrag = FindHandler<IDragHandler>(hit);
        if (downTarget != null)
        {
            Send<IPointerDownHandler>(downTarget, static (h, d) => h.OnPointerDown(d));
        }
    }

    private void Move(Vector2 position)
    {
        var drag = _data.PointerDrag;
        if (drag == null)
        {
            return;
        }

        if (!_data.Dragging)
        {
            if (Vector2.Distance(position, _data.PressPosition) < DragThreshold)
            {
                return;
            }

            _data.Dragging = true;
            _eligibleForClick = false;

            // A drag takes over the press: the pressed control lets go.
            if (_data.PointerPress != null)
            {
                Send<IPointerUpHandler>(_data.PointerPress, static (h, d) => h.OnPointerUp(d));
                _data.PointerPress = null;
            }

            Send<IBeginDragHandler>(drag, static (h, d) => h.OnBeginDrag(d));
        }

        Send<IDragHandler>(drag, static (h, d) => h.OnDrag(d));
    }

    private void Release(ScreenObject? hit)
    {
        _data.IsPressed = false;
        if (_data.PointerPress != null)
        {
            Send<IPointerUpHandler>(_data.PointerPress, static (h, d) => h.OnPointerUp(d));
        }

        if (_eligibleForClick && _clickTarget != null && FindHandler<IPointerClickHandler>(hit) == _clickTarget)
        {
            Send<IPointerClickHandler>(_clickTarget, static (h, d) => h.OnPointerClick(d));
        }

        if (_data.Dragging && _data.PointerDrag != null)
        {
            var dropTarget = FindHandler<IDropHandler>(hit);
            if (dropTarget != null)
            {
                Send<IDropHandler>(dropTarget, static (h, d) => h.OnDrop(d));
            }

            Send<IEndDragHandler>(_data.PointerDrag, static (h, d) => h.OnEndDrag(d));
        }

        _data.Dragging = false;
        _data.PointerDrag = null;
        _data.PointerPress = null;
        _clickTarget = null;
        _eligibleForClick = false;
    }

    private void UpdateHover(ScreenObject? hit)
    {
        if (hit == _hovered)
        {
            return;
        }

        var old = _hovered;
        _hovered = hit;

        // Exits go to the objects left behind (deepest first), enters to the newly covered ones.
        for (var o = old; o != null; o = o.Parent)
        {
            if (!IsSelfOrAncestor(o, hit))
            {
                Send<IPointerExitHandler>(o, static (h, d) => h.OnPointerExit(d));
            }
        }

        for (var o = hit; o != null; o = o.Parent)
        {
            if (!IsSelfOrAncestor(o, old))
            {
                Send<IPointerEnterHandler>(o, static (h, d) => h.OnPointerEnter(d));
            }
        }
    }

    private static bool IsSelfOrAncestor(ScreenObject candidate, ScreenObject? of)
    {
        for (var o = of; o != null; o = o.Parent)
        {
            if (o == candidate)
            {
                return true;
            }
        }

        return false;
    }

    /// <summary>The nearest object at or above the start with an enabled handler of the kind.</summary>
    private static ScreenObject? FindHandler<T>(ScreenObject? start)
        where T : class
    {
        for (var o = start; o != null; o = o.Parent)
        {
            foreach (var c in o.ComponentList)
            {
                if (c is T && c.IsActiveAndEnabled)
                {
                    return o;
                }
            }
        }

        return null;
    }

    private void Send<T>(ScreenObject target, Action<T, PointerEventData> call)
        where T : class
    {
        if (target.IsDestroyed)
        {
            return;
        }

        var components = target.ComponentList;
        for (var i = 0; i < components.Count; i++)
        {
            if (components[i] is T handler && components[i].IsActiveAndEnabled)
            {
                try
                {
                    call(handler, _data);
                }
                catch (Exception e)
                {
                    _engine.Log.Error($"Pointer handler {components[i].GetType().Name} on '{target.Name}' failed: {e}");
                }
            }
        }
    }
}
