using System.Numerics;

namespace Stackline.Engine;

/// <summary>
/// A drop-down list: a click opens a column of option buttons below it, or above it where the window ends first,
/// drawn over the rest of its canvas (the list is the last child of the canvas's root); choosing one sets
/// <see cref="Value"/>, shows its label in <see cref="CaptionText"/> and closes the list.
/// </summary>
public sealed class Dropdown : Selectable, IPointerClickHandler
{
    private int _value;
    private ScreenObject? _list;

    public List<string> Options { get; } = [];

    public Text? CaptionText { get; set; }

    public float OptionHeight { get; set; } = 90f;

    public EngineEvent<int> OnValueChanged { get; } = new();

    public bool IsOpen => _list != null;

    public int Value
    {
        get => _value;
        set
        {
            var v = Options.Count == 0 ? 0 : Math.Clamp(value, 0, Options.Count - 1);
            var changed = v != _value;
            _value = v;
            RefreshCaption();
            if (changed)
            {
                OnValueChanged.Invoke(v);
            }
        }
    }

    public void OnPointerClick(PointerEventData data)
    {
        if (!IsInteractable())
        {
            return;
        }

        if (IsOpen)
        {
            Close();
        }
        else
        {
            Open();
        }
    }

    public void Open()
    {
        if (IsOpen)
        {
            return;
        }

        // The list hangs from the root of the drop-down's canvas, so it draws over every control laid out after
        // the drop-down and takes the presses there; it is placed under the drop-down in the root's units.
        var root = Owner;
        while (root.Parent != null)
        {
            root = root.Parent;
        }

        var screen = Rect.ScreenRect;
        var toRoot = Rect.ScreenScale.Y / MathF.Max(1e-6f, root.Rect.ScreenScale.Y);
        var rootScale = root.Rect.ScreenScale;
        var origin = root.Rect.ScreenRect;
        var size = Rect.Size * toRoot;
        var optionHeight = OptionHeight * toRoot;
        _list = root.CreateChild("List");
        _list.Rect.Place(Vector2.Zero, Vector2.Zero, new Vector2(size.X, optionHeight * Options.Count));

        // Below the drop-down, or above it when the window ends before the list would.
        var below = screen.Y - (optionHeight * Options.Count * rootScale.Y) >= origin.Y - 0.5f;
        _list.Rect.Pivot = new Vector2(0.5f, below ? 1f : 0f);
        var top = below ? screen.Y : screen.YMax;
        _list.Rect.AnchoredPosition = new Vector2((screen.Center.X - origin.X) / rootScale.X, (top - origin.Y) / rootScale.Y);
        _list.AddImage(new Color(0.12f, 0.12f, 0.15f));
        for (var i = 0; i < Options.Count; i++)
        {
            var index = i;
            var y = (optionHeight * Options.Count / 2f) - (optionHeight * (i + 0.5f));
            _list.CreateButton($"Option{i}", Options[i], new Vector2(0, y), new Vector2(size.X - 8, optionHeight - 6), () => Choose(index), i == _value ? Color.FromRgb(0x4A7FB5) : Color.FromRgb(0x30343C));
        }
    }

    public void Close()
    {
        _list?.Destroy();
        _list = null;
    }

    protected override void Awake()
    {
        base.Awake();
        RefreshCaption();
    }

    protected override void OnDisable()
    {
        base.OnDisable();
        Close();
    }

    private void Choose(int index)
    {
        Value = index;
        Close();
    }

    private void RefreshCaption()
    {
        if (CaptionText != null && _value < Options.Count)
        {
            CaptionText.Value = Options[_value];
        }
    }
}
