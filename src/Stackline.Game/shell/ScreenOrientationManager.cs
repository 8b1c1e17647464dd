/*
 * Polls the orientation in Update and hands Apply one of two fixed size sets, so a rotation shows
 * on the next update without any event. While the device is upright, a size set elsewhere on these
 * buttons is overwritten each frame. Unassigned buttons are skipped, but an entry in CloseButtons
 * must not be null.
 */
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
        // A gameplay screen sizes its pause button, other screens their settings and store
        // buttons; help and close buttons are sized on both.
        if (isGameplayScreen)
        {
            pauseButton?.SetSize(portrait ? 180 : 280, portrait ? 182 : 280);
        }
        else
        {
            settingsButton?.SetSize(portrait ? 184 : 270, portrait ? 210 : 270);
            storeButton?.SetSize(portrait ? 208 : 300, portrait ? 204 : 300);
        }

        // Width comes first: 142 by 180 in portrait, 280 by 280 in landscape.
        helpButton?.SetSize(portrait ? 142 : 280, portrait ? 180 : 280);
        foreach (var close in CloseButtons)
        {
            close.SetSize(portrait ? 143 : 250, portrait ? 182 : 250);
        }
    }
}
