namespace Stackline.Engine;

/// <summary>The game clock, advanced by the host once per frame.</summary>
public sealed class GameTime
{
    /// <summary>Seconds of game time since the engine started.</summary>
    public double Time { get; internal set; }

    /// <summary>The current frame's duration in seconds.</summary>
    public float DeltaTime { get; internal set; }

    public long FrameCount { get; internal set; }
}
