namespace Stackline.Engine.Tweening;

/// <summary>Meeting float durations from the screens with the clock's double seconds.</summary>
internal static class ClockTime
{
    /// <summary>Clock steps summed in doubles drift by far less than this; an end within it counts as reached.</summary>
    public const double Epsilon = 1e-9;

    /// <summary>Through decimal so 0.35f becomes 0.35 and not 0.3499999940395355.</summary>
    public static double Seconds(float seconds) => (double)(decimal)seconds;
}
