/*
 * Mixes tones and filtered noise additively into one float buffer. Tone and Noise compute a sound
 * sample by sample, shape it with its envelope and pass it to Add, which alone decides what
 * happens beyond the buffer's end; the drum methods are presets over those two. Times are in
 * seconds from the buffer's start. Levels are not limited here, so overlapping sounds can exceed 1
 * and need scaling before encoding.
 */
namespace Stackline.ArtGen.Audio;

/// <summary>
/// A mono sample buffer that notes and noises are mixed into. A looping buffer wraps every sound
/// that runs past its end back onto its start, so the last sample flows into the first.
/// </summary>
public sealed class Synth
{
    private readonly float[] _buffer;
    private readonly bool _loop;
    /// <summary>
    /// Shared by all noise in the buffer, so the order of Noise calls affects the result; the same
    /// seed and calls repeat it.
    /// </summary>
    private readonly Random _random;

    public Synth(double seconds, bool loop, int seed, int sampleRate = WavFile.SampleRate)
    {
        SampleRate = sampleRate;
        _buffer = new float[(int)Math.Round(seconds * sampleRate)];
        _loop = loop;
        _random = new Random(seed);
    }

    public int SampleRate { get; }

    /// <summary>
    /// The live buffer, not a copy: changes a caller makes to it stay in the synth.
    /// </summary>
    public float[] Samples => _buffer;

    /// <summary>
    /// Equal temperament around note 69 at 440 Hz; twelve notes up doubles it, so note 81 is 880
    /// Hz.
    /// </summary>
    public static double Frequency(int midiNote) => 440.0 * Math.Pow(2, (midiNote - 69) / 12.0);

    public void Tone(double start, double length, double freq, Wave wave, double amp, Envelope env, double glideTo = 0, double vibrato = 0)
    {
        var n = (int)(length * SampleRate);
        var first = (int)Math.Round(start * SampleRate);
        var phase = 0.0;
        for (var i = 0; i < n; i++)
        {
            var t = i / (double)SampleRate;
            // Glides by equal ratios, so the pitch falls evenly to the ear: 150 to 45 Hz passes
            // about 82 Hz halfway. A glideTo of zero keeps the pitch fixed.
            var f = glideTo > 0 ? freq * Math.Pow(glideTo / freq, t / length) : freq;
            if (vibrato > 0)
            {
                // A 5.5 Hz wobble that fades in over the first 0.3 s; vibrato is its depth as a
                // fraction of the frequency.
                f *= 1 + (vibrato * Math.Sin(2 * Math.PI * 5.5 * t) * Math.Min(1, t / 0.3));
            }
            // Phase is summed in cycles rather than computed as frequency times time, so a
            // changing pitch causes no jump in the wave.
            phase += f / SampleRate;
            Add(first + i, amp * env.Level(t, length) * Shape(wave, phase, t));
        }
    }

    /// <summary>Noise through a one-pole low-pass that can open or close over the sound.</summary>
    public void Noise(double start, double length, double amp, Envelope env, double cutoffFrom, double cutoffTo)
    {
        var n = (int)(length * SampleRate);
        var first = (int)Math.Round(start * SampleRate);
        var state = 0.0;
        for (var i = 0; i < n; i++)
        {
            var t = i / (double)SampleRate;
            var cutoff = cutoffFrom + ((cutoffTo - cutoffFrom) * t / length);
            // Share of the distance to the new random value covered per sample: a higher cutoff
            // brings it nearer 1 and lets more treble through.
            var k = 1 - Math.Exp(-2 * Math.PI * cutoff / SampleRate);
            state += k * ((_random.NextDouble() * 2) - 1 - state);
            Add(first + i, amp * env.Level(t, length) * state);
        }
    }

    public void Kick(double start, double amp) => Tone(start, 0.32, 150, Wave.Sine, amp, new Envelope(0.002, 0.09), glideTo: 45);

    public void Snare(double start, double amp)
    {
        Noise(start, 0.2, amp, new Envelope(0.001, 0.05), 6000, 3000);
        Tone(start, 0.12, 220, Wave.Triangle, amp * 0.5, new Envelope(0.001, 0.04), glideTo: 160);
    }

    public void Hat(double start, double amp) => Noise(start, 0.06, amp, new Envelope(0.001, 0.015), 9000, 9000);

    public void Tom(double start, double amp, double freq) =>
        Tone(start, 0.7, freq, Wave.Sine, amp, new Envelope(0.003, 0.22), glideTo: freq * 0.6);

    private static double Shape(Wave wave, double phase, double t)
    {
        var x = 2 * Math.PI * phase;
        // Each shape peaks at no more than 1: tanh is divided by its own maximum, and the bell by
        // 1.75, the sum of its partials' weights.
        return wave switch
        {
            Wave.Sine => Math.Sin(x),
            Wave.Triangle => (2 / Math.PI) * Math.Asin(Math.Sin(x)),
            Wave.Soft => Math.Tanh(2.5 * Math.Sin(x)) / Math.Tanh(2.5),
            Wave.Bell => (Math.Sin(x) + (0.5 * Math.Sin(2 * x) * Math.Exp(-t * 6)) + (0.25 * Math.Sin(3 * x) * Math.Exp(-t * 10))) / 1.75,
            _ => 0,
        };
    }

    private void Add(int index, double value)
    {
        if (_loop)
        {
            // With 100 samples, index 105 lands on 5. The remainder also covers sounds longer than
            // the buffer, but a negative index would still fail.
            index %= _buffer.Length;
        }
        else if (index >= _buffer.Length)
        {
            return;
        }
        _buffer[index] += (float)value;
    }
}
