using Stackline.Engine;

namespace Stackline.Game.Shell;

/// <summary>Every frame, sizes a screen's buttons for the device's orientation (upright orientations only).</summary>
public sealed class ScreenOrientationManager : Component
{
    public RectTransform? helpButton;
    public RectTransform? settingsButton;
    public RectTransform? storeButton;
    public RectTransform? pauseButton;
    public List<RectTransform> CloseButtons = [];
    public List<Image> backgrounds = [];
    public bool isGameplayScreen;

    /// <summary>
    /// Pause and help on the match screen in landscape: 200 units, not the 280 of the menus' corner buttons, which on
    /// the match screen took a quarter of a 16:9 window's height and crowded the hand and the banner.
    /// </summary>
    public const float MatchLandscapeButton = 200f;

    protected override void Update(float deltaTime)
    {
        switch (Engine.Screen.Orientation)
        {
            case DeviceOrientation.Portrait or DeviceOrientation.PortraitUpsideDown:
                Apply(portrait: true);
                break;
            case DeviceOrientation.LandscapeLeft or DeviceOrientation.LandscapeRight:
                Apply(portrait: false);
                break;
            default:
                // Flat or unknown: keep the sizes of the last upright orientation.
                break;
        }
    }

    private void Apply(bool portrait)
    {
        if (isGameplayScreen)
        {
            pauseButton?.SetSize(portrait ? 180 : MatchLandscapeButton, portrait ? 182 : MatchLandscapeButton);
        }
        else
        {
            settingsButton?.SetSize(portrait ? 184 : 270, portrait ? 210 : 270);
            storeButton?.SetSize(portrait ? 208 : 300, portrait ? 204 : 300);
        }

        var help = isGameplayScreen ? MatchLandscapeButton : 280;
        helpButton?.SetSize(portrait ? 142 : help, portrait ? 180 : help);
        foreach (var close in CloseButtons)
        {
            close.SetSize(portrait ? 143 : 250, portrait ? 182 : 250);
        }
    }
}
