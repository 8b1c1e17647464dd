using System.Numerics;
using Stackline.Engine;

namespace Stackline.Game.Ui;

/// <summary>
/// Shows an image's fill amount as a stretchable picture cut to that share of the width, from the left: a bar
/// whose rounded ends keep their shape at any length.
/// </summary>
public sealed class SlicedFill : Component
{
    /// <summary>The image whose fill amount is shown (it draws nothing itself).</summary>
    public Image? source;

    /// <summary>The picture, on a child stretched over the bar.</summary>
    public SlicedImage? look;

    protected override void Update(float deltaTime)
    {
        if (source == null || look == null)
        {
            return;
        }

        var fill = Math.Clamp(source.FillAmount, 0f, 1f);
        look.Owner.Rect.AnchorMin = Vector2.Zero;
        look.Owner.Rect.AnchorMax = new Vector2(fill, 1f);
        look.Owner.Rect.SizeDelta = Vector2.Zero;
        look.Enabled = fill > 0f;
    }
}
