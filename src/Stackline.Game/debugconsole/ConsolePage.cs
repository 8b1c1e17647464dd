using System.Numerics;
using Stackline.Engine;
using Stackline.Game.Menus;
using Stackline.Game.Ui;

namespace Stackline.Game.DebugConsole;

/// <summary>
/// One developer screen: a header with its navigation buttons and title, a grid of controls (fields, buttons, the
/// mode toggle, a drop-down) and a column of status labels. Portrait puts the labels under the grid, landscape
/// beside it; the grid picks its number of columns for the window, and label texts wrap and shrink to fit.
/// </summary>
public sealed class ConsolePage
{
    private const float Margin = 20f;
    private const float Gap = 12f;
    private const float MaxCellWidth = 760f;

    private readonly List<ScreenObject> _nav = [];
    private readonly List<ScreenObject> _controls = [];
    private readonly List<(ScreenObject Box, Text Text, float Weight)> _labels = [];
    private readonly List<(Text Text, float Share)> _fonts = [];
    private readonly Text _title;
    private readonly ScreenObject _header;

    private ConsolePage(Scene scene, string title)
    {
        Canvas = GameCanvas.Create(scene, "Canvas");
        Layout = Canvas.AddComponent<MenuLayout>();
        Canvas.CreateStretched("Backdrop").AddImage(MenuArt.Backdrop);
        _header = Canvas.CreateChild("Header");
        _header.AddImage(HeaderColor).RaycastTarget = false;
        _title = _header.CreateChild("Title").AddText(title, 48f, MenuArt.Accent, TextAlign.MiddleRight);
        Layout.Add(Arrange);
    }

    public ScreenObject Canvas { get; }

    public MenuLayout Layout { get; }

    /// <summary>The most of the body the labels may take (a screen whose one label only ever holds a short notice gives it little).</summary>
    public float MaxLabelShare { get; set; } = 1f;

    public static ConsolePage Create(Scene scene, string title) => new(scene, title);

    /// <summary>A navigation button in the header, named after the handler it runs.</summary>
    public Button Nav(string name, string caption, Action onClick)
    {
        var button = MakeButton(_header, name, caption, onClick, NavColor);
        _nav.Add(button.Owner);
        return button;
    }

    /// <summary>A button in the grid, named after the handler it runs.</summary>
    public Button Action(string name, string caption, Action onClick)
    {
        var button = MakeButton(Canvas, name, caption, onClick, ButtonColor);
        _controls.Add(button.Owner);
        return button;
    }

    /// <summary>A one-line input field under a small caption; a secret field shows dots in place of its text.</summary>
    public TextInput Field(string name, string caption, bool secret = false)
    {
        var cell = Cell(name + "Cell", caption, out var slot);
        var o = slot.CreateStretched(name);
        var background = o.AddImage(FieldColor);
        var input = o.AddComponent<TextInput>();
        input.TargetGraphic = background;
        input.MaskCharacter = secret ? '*' : '\0';
        input.Placeholder = string.Empty;
        var text = o.CreateStretched("Text", 12f).AddText(string.Empty, 36f, MenuArt.Ink, TextAlign.MiddleLeft);
        text.Owner.Rect.SizeDelta = new Vector2(-32f, -8f);
        input.TextComponent = text;
        _fonts.Add((text, 0.5f));
        _controls.Add(cell);
        return input;
    }

    /// <summary>An on/off box with its caption beside it; it starts off.</summary>
    public Toggle Toggle(string name, string caption)
    {
        var o = Canvas.CreateChild(name);
        o.AddImage(FieldColor);
        var toggle = o.AddComponent<Toggle>();
        var box = o.CreateChild("Box");
        box.Rect.Place(new Vector2(0f, 0.5f), new Vector2(12f, 0f), new Vector2(56f, 56f));
        var frame = box.AddImage(MenuArt.Muted);
        frame.RaycastTarget = false;
        var mark = box.CreateStretched("Checkmark", 10f).AddImage(DebugColors.Green);
        mark.RaycastTarget = false;
        toggle.TargetGraphic = o.GetComponent<Image>();
        toggle.Checkmark = mark;
        toggle.SetIsOnWithoutNotify(false);
        var label = o.CreateStretched("Label").AddText(caption, 36f, MenuArt.Ink, TextAlign.MiddleLeft);
        label.Owner.Rect.AnchoredPosition = new Vector2(44f, 0f);
        label.Owner.Rect.SizeDelta = new Vector2(-104f, -8f);
        _fonts.Add((label, 0.45f));
        Layout.Add(_ =>
        {
            var side = MathF.Min(56f, o.Rect.Size.Y - 16f);
            box.Rect.SizeDelta = new Vector2(side, side);
        });
        _controls.Add(o);
        return toggle;
    }

    /// <summary>A drop-down under a small caption, showing its chosen option.</summary>
    public Dropdown Choice(string name, string caption, params string[] options)
    {
        var cell = Cell(name + "Cell", caption, out var slot);
        var o = slot.CreateStretched(name);
        var background = o.AddImage(FieldColor);
        var dropdown = o.AddComponent<Dropdown>();
        dropdown.TargetGraphic = background;
        dropdown.Options.AddRange(options);
        var text = o.CreateStretched("Caption", 12f).AddText(options.Length > 0 ? options[0] : string.Empty, 36f, MenuArt.Ink, TextAlign.MiddleLeft);
        text.Owner.Rect.SizeDelta = new Vector2(-32f, -8f);
        dropdown.CaptionText = text;
        _fonts.Add((text, 0.5f));
        Layout.Add(_ => dropdown.OptionHeight = MathF.Max(60f, o.Rect.Size.Y));
        _controls.Add(cell);
        return dropdown;
    }

    /// <summary>A status label in a dark box; its text wraps and shrinks to fit. <paramref name="weight"/> shares the column's height.</summary>
    public Text Label(string name, float weight = 1f)
    {
        var box = Canvas.CreateChild(name + "Box");
        box.AddImage(LabelColor).RaycastTarget = false;
        var text = box.CreateStretched(name, 16f).AddText(string.Empty, 40f, DebugColors.White, TextAlign.UpperLeft);
        text.WordWrap = true;
        text.ShrinkToFit = true;
        _labels.Add((box, text, weight));
        return text;
    }

    /// <summary>Sets a label's text and colour together, as every handler shows its outcome.</summary>
    public static void Show(Text label, string text, Color color)
    {
        label.Value = text;
        label.Color = color;
    }

    private ScreenObject Cell(string name, string caption, out ScreenObject slot)
    {
        var cell = Canvas.CreateChild(name);
        var title = cell.CreateChild("Caption").AddText(caption, 26f, MenuArt.Muted, TextAlign.LowerLeft);
        title.Owner.Rect.AnchorMin = new Vector2(0f, 0.64f);
        title.Owner.Rect.AnchorMax = new Vector2(1f, 1f);
        title.Owner.Rect.SizeDelta = new Vector2(-8f, 0f);
        slot = cell.CreateChild("Slot");
        slot.Rect.AnchorMin = Vector2.Zero;
        slot.Rect.AnchorMax = new Vector2(1f, 0.64f);
        slot.Rect.SizeDelta = Vector2.Zero;
        _fonts.Add((title, 0.26f));
        return cell;
    }

    private Button MakeButton(ScreenObject parent, string name, string caption, Action onClick, Color color)
    {
        var button = parent.CreateButton(name, caption, Vector2.Zero, new Vector2(300f, 100f), onClick, color);
        var label = button.Owner.FindChild("Label")!;
        label.Rect.SizeDelta = new Vector2(-20f, -8f);
        _fonts.Add((label.GetComponent<Text>()!, parent == _header ? 0.45f : 0.4f));
        return button;
    }

    private void Arrange(LayoutFrame f)
    {
        var w = f.Size.X;
        var h = f.Size.Y;
        var headerHeight = Math.Clamp(h * 0.08f, 100f, 140f);
        var headerTop = f.HalfHeight;
        MenuLayout.Place(_header, 0f, headerTop - (headerHeight / 2f), w, headerHeight);

        // Navigation buttons from the left; the title takes what is left on the right.
        var navWidth = _nav.Count == 0 ? 0f : MathF.Min(300f, (w - (2f * Margin)) / (_nav.Count + 1.4f));
        for (var i = 0; i < _nav.Count; i++)
        {
            var x = -w / 2f + Margin + (navWidth / 2f) + (i * (navWidth + Gap));
            MenuLayout.Place(_nav[i], x, 0f, navWidth, headerHeight - 20f);
        }

        var titleLeft = -w / 2f + Margin + (_nav.Count * (navWidth + Gap));
        var titleWidth = (w / 2f) - Margin - titleLeft;
        MenuLayout.Place(_title.Owner, titleLeft + (titleWidth / 2f), 0f, MathF.Max(10f, titleWidth), headerHeight - 20f);
        _title.FontSize = headerHeight * 0.42f;

        var bodyTop = f.HalfHeight - headerHeight - Margin;
        var bodyBottom = -f.HalfHeight + Margin;
        var left = -w / 2f + Margin;
        var right = (w / 2f) - Margin;
        RectF grid;
        RectF labels;
        if (_labels.Count == 0)
        {
            grid = new RectF(left, bodyBottom, right - left, bodyTop - bodyBottom);
            labels = default;
        }
        else if (f.Portrait)
        {
            var height = bodyTop - bodyBottom;
            var gridHeight = MathF.Max(MathF.Min(height * 0.62f, PreferredGridHeight(right - left)), height * (1f - MaxLabelShare));
            grid = new RectF(left, bodyTop - gridHeight, right - left, gridHeight);
            labels = new RectF(left, bodyBottom, right - left, height - gridHeight - Margin);
        }
        else
        {
            var gridWidth = (right - left - Margin) * MathF.Max(0.58f, 1f - MaxLabelShare);
            grid = new RectF(left, bodyBottom, gridWidth, bodyTop - bodyBottom);
            labels = new RectF(left + gridWidth + Margin, bodyBottom, right - left - gridWidth - Margin, bodyTop - bodyBottom);
        }

        ArrangeGrid(grid);
        ArrangeLabels(labels, f);
        foreach (var (text, share) in _fonts)
        {
            text.FontSize = MathF.Max(14f, text.Owner.Parent!.Rect.Size.Y * share);
        }
    }

    // Enough height for every control at a comfortable row height, in the columns the width allows.
    private float PreferredGridHeight(float width)
    {
        var columns = Math.Clamp((int)(width / 330f), 1, 4);
        var rows = (_controls.Count + columns - 1) / columns;
        return rows * 120f;
    }

    private void ArrangeGrid(RectF area)
    {
        if (_controls.Count == 0)
        {
            return;
        }

        // The column count that gives each cell the most room, cells read best about 3.4 times wider than tall.
        var best = 1;
        var bestScore = 0f;
        for (var columns = 1; columns <= 5; columns++)
        {
            var rows = (_controls.Count + columns - 1) / columns;
            var cellWidth = (area.Width - ((columns - 1) * Gap)) / columns;
            var rowHeight = MathF.Min(150f, area.Height / rows);
            var score = MathF.Min(cellWidth / 3.4f, rowHeight);
            if (score > bestScore + 0.5f)
            {
                (best, bestScore) = (columns, score);
            }
        }

        var rowCount = (_controls.Count + best - 1) / best;
        var width = MathF.Min(MaxCellWidth, (area.Width - ((best - 1) * Gap)) / best);

        // Cells no wider than they read well, the grid centred in its area.
        var used = (best * width) + ((best - 1) * Gap);
        area = area with { X = area.X + ((area.Width - used) / 2f), Width = used };
        var step = MathF.Min(150f, area.Height / rowCount);
        for (var i = 0; i < _controls.Count; i++)
        {
            var column = i % best;
            var row = i / best;
            var x = area.X + (column * (width + Gap)) + (width / 2f);
            var y = area.YMax - (row * step) - (step / 2f);
            MenuLayout.Place(_controls[i], x, y, width, step - Gap);
        }
    }

    private void ArrangeLabels(RectF area, LayoutFrame f)
    {
        if (_labels.Count == 0)
        {
            return;
        }

        var total = _labels.Sum(l => l.Weight);
        var usable = area.Height - ((_labels.Count - 1) * Gap);
        var top = area.YMax;
        var font = Math.Clamp(MathF.Min(f.Size.X, f.Size.Y) * 0.032f, 22f, 42f);
        foreach (var (box, text, weight) in _labels)
        {
            var height = usable * weight / total;
            MenuLayout.Place(box, area.X + (area.Width / 2f), top - (height / 2f), area.Width, height);
            text.FontSize = font;
            top -= height + Gap;
        }
    }

    private static readonly Color HeaderColor = Color.FromRgb(0x1B2338);
    private static readonly Color NavColor = Color.FromRgb(0x55607A);
    private static readonly Color ButtonColor = Color.FromRgb(0x3A6EA5);
    private static readonly Color FieldColor = Color.FromRgb(0x262E44);
    private static readonly Color LabelColor = Color.FromRgb(0x0B0F1A);
}
