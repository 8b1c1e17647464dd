namespace Stackline.Engine;

public enum DeviceOrientation
{
    Unknown,
    Portrait,
    PortraitUpsideDown,
    LandscapeLeft,
    LandscapeRight,
    FaceUp,
    FaceDown,
}

/// <summary>The window's size in pixels and the orientation the device reports.</summary>
public sealed class ScreenInfo
{
    public int Width { get; internal set; } = 1080;

    public int Height { get; internal set; } = 1920;

    /// <summary>Set by a test to report an orientation other than the window's shape (face up, for instance).</summary>
    public DeviceOrientation? OrientationOverride { get; set; }

    /// <summary>Portrait while the window is taller than wide, else landscape, unless overridden.</summary>
    public DeviceOrientation Orientation =>
        OrientationOverride ?? (Height > Width ? DeviceOrientation.Portrait : DeviceOrientation.LandscapeLeft);
}
