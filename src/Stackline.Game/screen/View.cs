using Stackline.Engine;

namespace Stackline.Game.Screen;

/// <summary>
/// The match screen of "GameScreenLocal": one component that stages every turn on screen.
/// Split by concern into partial files; this file holds the fields other match-scene components read.
/// </summary>
public sealed partial class View : Component
{
    public bool onlineMode;

    public bool cpumatch;

    public int cpuDifficulty;

    /// <summary>Colour of the person at this device; ORANGE only online when this device plays orange.</summary>
    public Models.COLOR localPlayer = Models.COLOR.BLUE;
}
