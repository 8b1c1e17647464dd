namespace Stackline.Game.Screen;

/// <summary>
/// The online move timer: the time left for the current move, set back by every accepted placement, standing
/// still while the duel is shown, and stopped for good once it runs out or the end screen opens.
/// </summary>
public sealed class MoveTimer
{
    public const float Limit = 60f;

    public float onlineTimeout { get; private set; } = Limit;

    public bool timefinished { get; private set; }

    public void Restart() => onlineTimeout = Limit;

    /// <summary>A turn already under way when the screen opened (a rejoined match): only what is left of it.</summary>
    public void Restart(float secondsLeft) => onlineTimeout = Math.Clamp(secondsLeft, 0f, Limit);

    public void Finish() => timefinished = true;

    /// <summary>A timeout claimed in the room lost to a move that reached it first: the clock runs again, from the full limit.</summary>
    public void Resume()
    {
        timefinished = false;
        onlineTimeout = Limit;
    }

    /// <summary>Counts one frame down and shows the whole seconds left; true in the frame it runs out.</summary>
    public bool Step(float deltaTime, bool duelShown, OnlineTimer? display)
    {
        if (duelShown || timefinished)
        {
            return false;
        }

        onlineTimeout -= deltaTime;
        display?.UpdateTimer((int)onlineTimeout);
        if (onlineTimeout > 0)
        {
            return false;
        }

        timefinished = true;
        return true;
    }
}
