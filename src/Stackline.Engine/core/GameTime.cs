namespace Stackline.Engine;

/// <summary>
/// The game clock, advanced by the host once per frame. Game time runs at the engine's time scale (0 while the game
/// is paused); unscaled time always follows the host's clock, for UI that must keep moving during a pause.
/// </summary>
public sealed class GameTime
{
    /// <summary>Seconds of game time since the engine started.</summary>
    public double Time { get; internal set; }

    /// <summary>The current frame's duration in game time (the host's step times the time scale).</summary>
    public float DeltaTime { get; internal set; }

    /// <summary>Seconds of the host's clock since the engine started, whatever the time scale.</summary>
    public double UnscaledTime { get; internal set; }

    /// <summary>The current frame's duration on the host's clock.</summary>
    public float UnscaledDeltaTime { get; internal set; }

    public long FrameCount { get; internal set; }
}
