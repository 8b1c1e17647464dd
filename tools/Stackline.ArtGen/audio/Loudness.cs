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

    /// <summary>Scales to the target RMS; a clip whose peak would clip is soft-limited instead of cut.</summary>
    public static float[] Normalise(float[] samples)
    {
        var rms = Rms(samples);
        if (rms == 0)
        {
            return samples;
        }
        var gain = TargetRms / rms;
        var result = new float[samples.Length];
        for (var i = 0; i < samples.Length; i++)
        {
            var x = samples[i] * gain;
            result[i] = (float)(Math.Abs(x) <= 0.7 ? x : Math.Sign(x) * (0.7 + ((PeakCeiling - 0.7) * Math.Tanh((Math.Abs(x) - 0.7) / (PeakCeiling - 0.7)))));
        }
        return result;
    }
}
