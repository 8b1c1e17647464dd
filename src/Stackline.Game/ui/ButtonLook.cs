using Stackline.Engine;

namespace Stackline.Game.Ui;

/// <summary>Shows a button's normal, hover, pressed and disabled pictures on its sliced image.</summary>
public sealed class ButtonLook : Component
{
    public Sprite? normal;
    public Sprite? hover;
    public Sprite? pressed;
    public Sprite? disabled;

    /// <summary>The picture that shows the look; the button object's own when not given (an icon button's face).</summary>
    public SlicedImage? image;

    private Button? _button;
    private SlicedImage? _image;

    protected override void Awake()
    {
        _button = GetComponent<Button>();
        _image = image ?? GetComponent<SlicedImage>();
        Show();
    }

    protected override void Update(float deltaTime) => Show();

    protected override void OnDisable() => Show();

    private void Show()
    {
        if (_button == null || _image == null)
        {
            return;
        }

        // A button switched off while its panel slides keeps its normal look; only a locked one looks disabled.
        var sprite = !_button.IsInteractable() ? disabled
            : _button.Enabled && _button.IsPressed ? pressed
            : _button.Enabled && _button.IsHovered ? hover
            : normal;
        _image.Sprite = sprite ?? normal;
    }
}
