using Stackline.Engine;

namespace Stackline.Game.Screen;

/// <summary>
/// The online move timer: the time left for the current move, set back by every accepted placement, standing
/// still while the duel is shown, and stopped for good once it runs out or the end screen opens.
/// </summary>
public sealed class MoveTimer
{
    /// <summary>The standard limit of one move, in seconds.</summary>
    public const float Limit = 60f;

    /// <summary>The limit this timer counts from: <see cref="Limit"/> unless the run set its own.</summary>
    public float Seconds { get; private set; } = Limit;

    public float onlineTimeout { get; private set; } = Limit;

    public bool timefinished { get; private set; }

    /// <summary>Counts from <paramref name="seconds"/> instead of the standard limit, from now on.</summary>
    public void Use(float seconds)
    {
        Seconds = seconds;
        onlineTimeout = seconds;
    }

    public void Restart() => onlineTimeout = Seconds;

    /// <summary>A turn already under way when the screen opened (a rejoined match): only what is left of it.</summary>
    public void Restart(float secondsLeft) => onlineTimeout = Math.Clamp(secondsLeft, 0f, Seconds);

    public void Finish() => timefinished = true;

    /// <summary>A timeout claimed in the room lost to a move that reached it first: the clock runs again, from the full limit.</summary>
    public void Resume()
    {
        timefinished = false;
        onlineTimeout = Seconds;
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

/// <summary>A run's own move timer limit (--move-seconds), for every online match of the run.</summary>
public sealed record MoveTimerSetting(float Seconds)
{
    /// <summary>The limit of this engine's matches: the run's own, else the standard one.</summary>
    public static float For(GameEngine engine) => engine.Services.Find<MoveTimerSetting>()?.Seconds ?? MoveTimer.Limit;
}
