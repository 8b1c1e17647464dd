using Stackline.ArtGen.Audio;

namespace Stackline.ArtGen.Tests.Audio;

public class SynthTests
{
    // Guards against a looping song losing the tail of a note that rings past the loop end.
    [Fact]
    public void A_looping_buffer_wraps_a_note_past_its_end_onto_its_start()
    {
        var looping = new Synth(1.0, loop: true, seed: 1, sampleRate: 1000);
        var oneShot = new Synth(1.0, loop: false, seed: 1, sampleRate: 1000);
        foreach (var s in new[] { looping, oneShot })
        {
            s.Tone(0.9, 0.3, 50, Wave.Sine, 1, new Envelope(0.001, 10, 0.001));
        }

        Assert.Contains(looping.Samples[..150], x => Math.Abs(x) > 0.5f);
        Assert.All(oneShot.Samples[..150], x => Assert.Equal(0f, x));
    }

    [Theory]
    [InlineData(0.01, 0.3)]
    [InlineData(0.5, 0.3)]
    [InlineData(0.2, 40)]
    public void Normalising_reaches_the_target_level_without_exceeding_the_ceiling(double amplitude, double spikeRatio)
    {
        // A sine with one spike: plain scaling to the target would push the spike past full scale.
        var samples = Enumerable.Range(0, 4000).Select(i => (float)(amplitude * Math.Sin(i * 0.05))).ToArray();
        samples[1000] = (float)(amplitude * spikeRatio);

        var result = Loudness.Normalise(samples);

        Assert.All(result, x => Assert.InRange(x, -Loudness.PeakCeiling, Loudness.PeakCeiling));
        Assert.InRange(Loudness.Rms(result), Loudness.TargetRms * 0.9, Loudness.TargetRms * 1.02);
    }
}
