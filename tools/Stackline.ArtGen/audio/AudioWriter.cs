/*
 * Renders each clip and song into its own synth buffer, evens out the loudness and hands the WAV
 * bytes to the sink.
 */
using Stackline.ArtGen.Output;

namespace Stackline.ArtGen.Audio;

/// <summary>Writes "Audio/Sounds/&lt;name&gt;.wav" and "Audio/Songs/&lt;name&gt;.wav".</summary>
public static class AudioWriter
{
    public static void Write(AssetSink sink)
    {
        var seed = 1;
        foreach (var clip in SoundBank.All)
        {
            // The seed follows the clip's place in the list, so inserting a clip changes the noise
            // in those after it.
            var synth = new Synth(clip.Seconds, loop: false, seed: seed++);
            clip.Compose(synth);
            FadeTail(synth.Samples, synth.SampleRate);
            sink.Write($"Audio/Sounds/{clip.Name}.wav", WavFile.Encode(Loudness.Normalise(synth.Samples)));
        }
        foreach (var song in SongBank.All)
        {
            // Songs get no fade: their tails wrap onto the start, and fading would leave a dip at
            // the loop point.
            var synth = new Synth(song.Seconds, loop: true, seed: song.Seed);
            song.Compose(synth, song);
            sink.Write($"Audio/Songs/{song.Name}.wav", WavFile.Encode(Loudness.Normalise(synth.Samples)));
        }
    }

    // An effect ends in silence whatever its voices did, so it never stops with a click.
    private static void FadeTail(float[] samples, int sampleRate)
    {
        // A 200th of a second: 110 samples at 22050 Hz, with the very last one multiplied by zero.
        var n = Math.Min(samples.Length, sampleRate / 200);
        for (var i = 0; i < n; i++)
        {
            samples[samples.Length - 1 - i] *= i / (float)n;
        }
    }
}
