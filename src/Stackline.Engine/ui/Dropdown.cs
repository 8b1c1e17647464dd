using System.Numerics;

namespace Stackline.Engine;

/// <summary>
/// A drop-down list: a click opens a column of option buttons below it (drawn above the rest of its canvas);
/// choosing one sets <see cref="Value"/>, shows its label in <see cref="CaptionText"/> and closes the list.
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

        var size = Rect.Size;
        _list = Owner.CreateChild("List");
        _list.Rect.Place(new Vector2(0.5f, 0f), Vector2.Zero, new Vector2(size.X, OptionHeight * Options.Count));
        _list.Rect.Pivot = new Vector2(0.5f, 1f);
        _list.AddImage(new Color(0.12f, 0.12f, 0.15f));
        for (var i = 0; i < Options.Count; i++)
        {
            var index = i;
            var y = (OptionHeight * Options.Count / 2f) - (OptionHeight * (i + 0.5f));
            _list.CreateButton($"Option{i}", Options[i], new Vector2(0, y), new Vector2(size.X - 8, OptionHeight - 6), () => Choose(index), i == _value ? Color.FromRgb(0x4A7FB5) : Color.FromRgb(0x30343C));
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
