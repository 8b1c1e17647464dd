namespace Stackline.ArtGen.Sprites;

/// <summary>
/// Pixels per design unit of each kind of picture. The drawing code works in design units; the stored
/// picture holds at least twice the largest size a screen shows it at (in the canvas's reference units,
/// where a 1080 x 1920 window is one pixel per unit), so it stays sharp on a high-density display.
/// The largest on-screen size is noted with each; the full-screen pictures are the one exception to the rule.
/// </summary>
public static class Density
{
    /// <summary>Faces, back, empty cell and slot, bomb pulse: 440 x 600 to 880 x 1200. Largest: the undo panel's 420 x 573.</summary>
    public const float Card = 2f;

    /// <summary>256 to 464. The duel panel's icons, 230.</summary>
    public const float DuelIcon = 464f / 256f;

    /// <summary>280 to 440. The duel's pick buttons, 220.</summary>
    public const float PickButton = 440f / 280f;

    /// <summary>280 to 560. The rules pages show the pick icons up to 270.</summary>
    public const float PickIcon = 2f;

    /// <summary>1600 x 440 to 1960 x 539. Fitted into 980 x 290 (portrait) or 980 x 270 (landscape): 980 x 270 shown.</summary>
    public const float Title = 1960f / 1600f;

    /// <summary>
    /// Backgrounds and the pass-and-play cover fill the canvas: 1080 x 1920 in portrait, 1920 x 1080 in
    /// landscape (each orientation has its own picture). They are soft gradients with faint lines, and at twice
    /// the canvas one such picture (2160 x 3840, 44 MB on the GPU with mipmaps) would outweigh everything else on
    /// the screen and double the time to the first frame; 1.5 (1620 x 2880) keeps their lines clean.
    /// </summary>
    public const float Screen = 1.5f;

    /// <summary>512 to 896. A cell of 290, times 1.1, grown to 1.4 at the end of the blast: 447.</summary>
    public const float Explosion = 896f / 512f;

    /// <summary>64 to 128. Pieces up to 58 x 35.</summary>
    public const float Confetti = 2f;

    /// <summary>256 stays 256: the thinking bubble is shown at 120.</summary>
    public const float Thinking = 1f;

    /// <summary>Nine-slice pictures: the game draws their borders at up to one unit per design pixel.</summary>
    public const float Stretchable = 2f;

    /// <summary>1200 x 420 to 1760 x 616. The end screen's ribbon, 880 x 308.</summary>
    public const float Banner = 1760f / 1200f;

    /// <summary>96 to 224. The settings' check boxes, 110.</summary>
    public const float CheckBox = 224f / 96f;

    /// <summary>96 to 192. The slider handle, 84.</summary>
    public const float SliderHandle = 2f;

    /// <summary>128 to 224. The skins screen's selected mark, 110.</summary>
    public const float SelectedMark = 224f / 128f;

    /// <summary>640 x 520 to 880 x 715. The skins screen's previews, up to 436 wide (portrait).</summary>
    public const float SkinPreview = 880f / 640f;

    /// <summary>128 to 336. The match's settings button shows its icon at 168 (landscape).</summary>
    public const float Icon = 336f / 128f;
}
