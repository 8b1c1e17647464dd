namespace Stackline.ArtGen.Audio;

/// <summary>Brings every clip to the same RMS, so no sound or song jumps out against the others.</summary>
public static class Loudness
{
    public const double TargetRms = 0.12;
    public const double PeakCeiling = 0.95;

    public static double Rms(float[] samples)
    {
        var sum = 0.0;
        foreach (var s in samples)
        {
            sum += s * (double)s;
        }
        return samples.Length == 0 ? 0 : Math.Sqrt(sum / samples.Length);
    }

    /// <summary>
    /// Scales to the target RMS; peaks that would clip are soft-limited instead of cut. Limiting
    /// takes level away, so the gain is raised again until the limited clip meets the target.
    /// </summary>
    public static float[] Normalise(float[] samples)
    {
        var rms = Rms(samples);
        if (rms == 0)
        {
            return samples;
        }
        var gain = TargetRms / rms;
        var result = Limit(samples, gain);
        for (var pass = 0; pass < 8 && Rms(result) < TargetRms * 0.995; pass++)
        {
            gain *= TargetRms / Rms(result);
            result = Limit(samples, gain);
        }
        return result;
    }

    private static float[] Limit(float[] samples, double gain)
    {
        const double Knee = 0.7;
        var result = new float[samples.Length];
        for (var i = 0; i < samples.Length; i++)
        {
            var x = samples[i] * gain;
            var over = Math.Abs(x) - Knee;
            result[i] = (float)(over <= 0 ? x : Math.Sign(x) * (Knee + ((PeakCeiling - Knee) * Math.Tanh(over / (PeakCeiling - Knee)))));
        }
        return result;
    }
}
