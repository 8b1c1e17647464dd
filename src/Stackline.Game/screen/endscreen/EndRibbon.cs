using System.Numerics;
using Stackline.Engine;

namespace Stackline.Game.Screen;

/// <summary>
/// The winner's ribbon carries a crown: over "You lose" it was the opponent's crown above the person's defeat, so on a
/// loss the ribbon is drawn without its crown (the picture's lower part, the ribbon's bottom edge where it was).
/// </summary>
public sealed class EndRibbon : Component
{
    // In the ribbon picture's pixels (1760 × 616, drawn at 880 × 308 units): the crown stands above this line.
    public const float CrownBottom = 236f;
    private const float UnitsPerPixel = 0.5f;
    private const float CroppedLabelY = 40f;

    public EndVerdict? verdict;
    public List<ScreenObject> ribbons = [];

    private readonly Dictionary<ScreenObject, (Sprite? Whole, Sprite? Cropped, Vector2 Size, Vector2 Position, Vector2 LabelPosition)> _looks = [];

    /// <summary>Whether the ribbon shown is drawn without its crown.</summary>
    public bool Crownless { get; private set; }

    protected override void Update(float deltaTime)
    {
        var loss = verdict?.Key == EndVerdict.LoseKey;
        foreach (var ribbon in ribbons)
        {
            if (ribbon.GetComponent<Image>() is not { } image)
            {
                continue;
            }

            if (!_looks.TryGetValue(ribbon, out var look))
            {
                var whole = image.Sprite;
                var cropped = whole == null ? null : new Sprite(whole.Name + "NoCrown", whole.Texture, new RectF(0, CrownBottom, whole.Source.Width, whole.Source.Height - CrownBottom));
                look = _looks[ribbon] = (whole, cropped, ribbon.Rect.SizeDelta, ribbon.Rect.AnchoredPosition, ribbon.FindChild("Label")?.Rect.AnchoredPosition ?? Vector2.Zero);
            }

            var crop = loss && look.Cropped != null;
            var cut = CrownBottom * UnitsPerPixel;
            image.Sprite = crop ? look.Cropped : look.Whole;
            ribbon.Rect.SizeDelta = crop ? look.Size with { Y = look.Size.Y - cut } : look.Size;

            // Pinned by its top: the cut-off crown's height comes off the top, the ribbon stays where it was.
            ribbon.Rect.AnchoredPosition = crop ? look.Position with { Y = look.Position.Y - cut } : look.Position;
            if (ribbon.FindChild("Label") is { } label)
            {
                // On the ribbon's band, which in the cut picture stands above its middle.
                label.Rect.AnchoredPosition = crop ? look.LabelPosition with { Y = CroppedLabelY } : look.LabelPosition;
            }

            if (ribbon.ActiveSelf)
            {
                Crownless = crop;
            }
        }
    }

}
