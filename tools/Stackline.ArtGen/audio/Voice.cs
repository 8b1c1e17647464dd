namespace Stackline.ArtGen.Audio;

public enum Wave
{
    Sine,
    Triangle,
    /// <summary>A rounded square (a driven sine): reedy, without the harsh aliasing of a hard edge.</summary>
    Soft,
    /// <summary>Sine with a few decaying harmonics: a struck bell or a plucked key.</summary>
    Bell,
}

/// <summary>Attack, then an exponential decay towards zero, then a linear release to silence at the end.</summary>
public readonly record struct Envelope(double Attack, double Decay, double Release = 0.02)
{
    public static readonly Envelope Pluck = new(0.004, 0.18);
    public static readonly Envelope Pad = new(0.25, 4.0, 0.3);
    public static readonly Envelope Hold = new(0.02, 6.0, 0.06);

    public double Level(double t, double length)
    {
        if (t < 0 || t >= length)
        {
            return 0;
        }
        var level = t < Attack ? t / Attack : Math.Exp(-(t - Attack) / Decay);
        var left = length - t;
        return left < Release ? level * left / Release : level;
    }
}
