using System.Numerics;

namespace Stackline.Engine;

/// <summary>
/// A keyboard focus over the controls below its object that a person could press now: active, enabled,
/// interactable, on screen and not covered by a panel drawn over them (so the top-most open panel owns the focus).
/// Tab and Shift+Tab go through them in reading order (rows top to bottom, each left to right), the arrows to the
/// nearest one that way; Enter or Space clicks the focused control as the pointer would. A focused slider moves
/// with Left and Right, a focused text field takes the typing (Enter in it goes on to the next control).
/// The focus is drawn, and keys act on it, while the person steers by keys (<see cref="Keyboard.Steering"/>); the
/// key that starts the steering only shows where the focus is. When the focused control goes (its panel closes),
/// the focus goes back to the last control it left that is there again, else to the panel's first.
/// </summary>
public sealed class FocusNavigator : Component
{
    // Controls in the same row differ in height by less than this share of the smaller one.
    private const float RowTolerance = 0.5f;
    private const int Remembered = 16;

    private static readonly IComparer<Selectable> LeftToRight =
        Comparer<Selectable>.Create(static (a, b) => FocusRing.Around(a.Owner).Center.X.CompareTo(FocusRing.Around(b.Owner).Center.X));

    private readonly List<Selectable> _found = [];
    private readonly List<Selectable> _ordered = [];
    private readonly List<Selectable> _left = [];
    private FocusRing? _ring;
    private bool _fallback;

    /// <summary>The focused control, if any (it may be hidden while the pointer is in use).</summary>
    public Selectable? Focused { get; private set; }

    /// <summary>Whether the focus is drawn now.</summary>
    public bool Shown => _ring?.Target != null;

    /// <summary>Controls passed over when a panel's first focus is chosen (a back button), unless nothing else is there.</summary>
    public Func<Selectable, bool>? PassOverFirst { get; set; }

    /// <summary>The controls the focus can land on now, in Tab order (as of the last frame the keys were read).</summary>
    public IReadOnlyList<Selectable> Reachable => _ordered;

    /// <summary>Whether the focus could land on the control now.</summary>
    public static bool CanFocus(Selectable s) =>
        s.Navigable && s.IsActiveAndEnabled && s.IsInteractable() && Reach.IsUncovered(s.Owner);

    protected override void Awake()
    {
        _ring = FocusRing.Create(Owner.Scene);
    }

    protected override void OnDisable() => ShowRing(null);

    protected override void OnDestroy()
    {
        if (_ring != null)
        {
            _ring.Owner.Destroy();
        }
    }

    protected override void Update(float deltaTime)
    {
        var keys = Engine.Keyboard;
        if (!keys.Steering)
        {
            ShowRing(null);
            return;
        }

        Collect();
        if (Focused != null && !_ordered.Contains(Focused))
        {
            Leave(Focused);
            Remember(Focused);
            Focused = null;
        }

        // A field the pointer put the caret in is where the keys start.
        if (keys.SteeringStarted && Engine.Pointer.Focused is Selectable typing && _ordered.Contains(typing))
        {
            MoveTo(typing);
        }

        // A panel's controls can show over a few frames: a focus that fell back on a control passed over (a back
        // button) moves on to a better one showing a frame later, until a key moves it.
        if (Focused == null || (_fallback && PassOverFirst?.Invoke(Focused) == true))
        {
            Focused = PickFirst();
            _fallback = Focused != null && PassOverFirst?.Invoke(Focused) == true;
        }

        if (Focused != null && !keys.SteeringStarted)
        {
            var before = Focused;
            Act(keys, Focused);
            _fallback &= Focused == before;
        }

        if (Focused is TextInput field)
        {
            field.BeginEdit();
        }

        ShowRing(Focused);
    }

    private void Act(Keyboard keys, Selectable focused)
    {
        var editing = focused is TextInput;
        if (keys.WasPressed(Key.Tab))
        {
            MoveInOrder(keys.ShiftHeld ? -1 : 1);
        }
        else if (focused is Slider slider && (keys.WasPressed(Key.Left) || keys.WasPressed(Key.Right)))
        {
            slider.Step(keys.WasPressed(Key.Right) ? 1 : -1);
        }
        else if (Direction(keys, editing) is { } direction)
        {
            if (Nearest(focused, direction) is { } next)
            {
                MoveTo(next);
            }
        }
        else if (keys.WasPressed(Key.Enter) && editing)
        {
            MoveInOrder(1);
        }
        else if (keys.WasPressed(Key.Enter) || (keys.WasPressed(Key.Space) && !editing))
        {
            Engine.Pointer.Click(focused.Owner);
        }
    }

    // A text field keeps Left and Right for its caret.
    private static Vector2? Direction(Keyboard keys, bool editing) =>
        keys.WasPressed(Key.Up) ? new Vector2(0, 1)
        : keys.WasPressed(Key.Down) ? new Vector2(0, -1)
        : editing ? null
        : keys.WasPressed(Key.Left) ? new Vector2(-1, 0)
        : keys.WasPressed(Key.Right) ? new Vector2(1, 0)
        : null;

    private void MoveInOrder(int step)
    {
        if (_ordered.Count == 0)
        {
            return;
        }

        var at = Focused == null ? -1 : _ordered.IndexOf(Focused);
        var next = at < 0 ? 0 : (at + step + _ordered.Count) % _ordered.Count;
        MoveTo(_ordered[next]);
    }

    private void MoveTo(Selectable next)
    {
        if (Focused != null && Focused != next)
        {
            Leave(Focused);
        }

        Focused = next;
    }

    private static void Leave(Selectable control)
    {
        if (control is TextInput field)
        {
            field.EndEdit();
        }
    }

    /// <summary>
    /// The nearest control whose centre lies that way from the focused one's (within 45 degrees); one straight
    /// along the way counts nearer than one as far off to the side.
    /// </summary>
    private Selectable? Nearest(Selectable from, Vector2 direction)
    {
        var origin = FocusRing.Around(from.Owner).Center;
        Selectable? best = null;
        var bestScore = float.MaxValue;
        foreach (var s in _ordered)
        {
            if (s == from)
            {
                continue;
            }

            // Within 45 degrees of the way: a control off at a slant belongs to another arrow.
            var offset = FocusRing.Around(s.Owner).Center - origin;
            var along = Vector2.Dot(offset, direction);
            var side = MathF.Abs((offset.X * direction.Y) - (offset.Y * direction.X));
            if (along <= 1f || side >= along)
            {
                continue;
            }
            var score = along + (side * 2f);
            if (score < bestScore)
            {
                (best, bestScore) = (s, score);
            }
        }

        return best;
    }

    private Selectable? PickFirst()
    {
        for (var i = _left.Count - 1; i >= 0; i--)
        {
            if (_ordered.Contains(_left[i]))
            {
                var back = _left[i];
                _left.RemoveAt(i);
                return back;
            }
        }

        foreach (var s in _ordered)
        {
            if (s.Owner.GetComponent<FocusFirst>() != null)
            {
                return s;
            }
        }

        foreach (var s in _ordered)
        {
            if (PassOverFirst?.Invoke(s) != true)
            {
                return s;
            }
        }

        return _ordered.Count > 0 ? _ordered[0] : null;
    }

    // A back button is not given the focus again on its own: a panel opened anew starts at its first choice.
    private void Remember(Selectable control)
    {
        _left.Remove(control);
        if (PassOverFirst?.Invoke(control) == true || control.Stage == ComponentStage.Destroyed)
        {
            return;
        }

        _left.Add(control);
        if (_left.Count > Remembered)
        {
            _left.RemoveAt(0);
        }
    }

    private void Collect()
    {
        _found.Clear();
        _ordered.Clear();
        Owner.CollectComponents(_found, includeInactive: false);
        foreach (var s in _found)
        {
            if (CanFocus(s))
            {
                _ordered.Add(s);
            }
        }

        SortInReadingOrder(_ordered);
    }

    /// <summary>Rows from the top down (controls whose centres are level within half the smaller height), each left to right.</summary>
    public static void SortInReadingOrder(List<Selectable> controls)
    {
        controls.Sort(static (a, b) => FocusRing.Around(b.Owner).Center.Y.CompareTo(FocusRing.Around(a.Owner).Center.Y));
        var start = 0;
        while (start < controls.Count)
        {
            var first = FocusRing.Around(controls[start].Owner);
            var end = start + 1;
            while (end < controls.Count)
            {
                var next = FocusRing.Around(controls[end].Owner);
                if (first.Center.Y - next.Center.Y > RowTolerance * MathF.Min(first.Height, next.Height))
                {
                    break;
                }

                end++;
            }

            controls.Sort(start, end - start, LeftToRight);
            start = end;
        }
    }

    private void ShowRing(Selectable? target)
    {
        if (_ring != null)
        {
            _ring.Target = target?.Owner;
        }
    }
}
