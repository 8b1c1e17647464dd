namespace Stackline.ArtGen.Audio;

/// <summary>One synthesised clip, with its name in the game's numbering and its exact length.</summary>
public sealed record Clip(string Name, double Seconds, Action<Synth> Compose);

/// <summary>The sound effects, in the order of the game's sound numbers.</summary>
public static class SoundBank
{
    /// <summary>Effects stay under this, except the fanfare and the drum.</summary>
    public const double ShortLimit = 0.5;

    public static readonly IReadOnlyList<Clip> All =
    [
        new("Button", 0.09, s =>
        {
            s.Tone(0, 0.09, 1320, Wave.Sine, 0.8, new Envelope(0.002, 0.022, 0.01));
            s.Tone(0, 0.05, 2640, Wave.Sine, 0.2, new Envelope(0.001, 0.01, 0.01));
        }),
        new("BackButton", 0.15, s =>
        {
            s.Tone(0, 0.07, 880, Wave.Triangle, 0.7, new Envelope(0.002, 0.03, 0.01));
            s.Tone(0.06, 0.09, 622, Wave.Triangle, 0.7, new Envelope(0.002, 0.035, 0.02));
        }),
        new("SelectCardLocation", 0.24, s =>
        {
            s.Noise(0, 0.12, 0.9, new Envelope(0.001, 0.025, 0.02), 4200, 1200);
            s.Tone(0, 0.24, 150, Wave.Sine, 0.8, new Envelope(0.002, 0.06, 0.04), glideTo: 90);
        }),
        new("SelectCard", 0.16, s =>
        {
            s.Noise(0, 0.16, 0.6, new Envelope(0.06, 0.04, 0.03), 1500, 7000);
            s.Tone(0.02, 0.1, 660, Wave.Sine, 0.35, new Envelope(0.004, 0.03, 0.02), glideTo: 990);
        }),
        new("PassAndPlay", 0.46, s =>
        {
            s.Tone(0, 0.3, Synth.Frequency(79), Wave.Bell, 0.6, new Envelope(0.003, 0.12, 0.05));
            s.Tone(0.13, 0.33, Synth.Frequency(84), Wave.Bell, 0.6, new Envelope(0.003, 0.14, 0.06));
        }),
        new("ResultFanfare", 2.6, Fanfare),
        new("SlowDrum", 3.2, SlowDrum),
    ];

    // A rising triad in triplets, then the held major chord with timpani under it.
    private static void Fanfare(Synth s)
    {
        int[] run = [60, 64, 67, 72, 67, 72];
        for (var i = 0; i < run.Length; i++)
        {
            s.Tone(i * 0.13, 0.16, Synth.Frequency(run[i]), Wave.Soft, 0.35, new Envelope(0.01, 0.2, 0.03));
        }
        foreach (var note in new[] { 60, 64, 67, 72, 76 })
        {
            s.Tone(0.8, 1.8, Synth.Frequency(note), Wave.Soft, 0.18, new Envelope(0.03, 1.2, 0.4), vibrato: 0.004);
        }
        s.Tom(0.78, 0.7, 98);
        s.Tom(1.2, 0.5, 98);
        s.Noise(0.8, 1.6, 0.12, new Envelope(0.01, 0.5, 0.3), 9000, 4000);
    }

    // Four slow, heavy beats that grow louder, with a soft roll rising under them.
    private static void SlowDrum(Synth s)
    {
        for (var i = 0; i < 4; i++)
        {
            s.Tom(i * 0.7, 0.45 + (0.12 * i), 82);
        }
        s.Noise(0.3, 2.4, 0.12, new Envelope(2.0, 2.0, 0.3), 400, 1600);
        s.Tom(2.5, 0.9, 65);
        s.Noise(2.5, 0.6, 0.3, new Envelope(0.002, 0.12, 0.2), 3000, 800);
    }
}
