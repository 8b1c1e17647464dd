/*
 * Checks the WAV files that the shared generator run wrote, as decoded data rather than raw bytes.
 * The name arrays feed the theories and the loudness test; each name leads through Load and
 * WavReader to the samples, which are then held against the SoundBank or SongBank entry of the
 * same name. A sound or song added to a bank is covered here only once its name is in these arrays
 * too.
 */
using Stackline.ArtGen.Audio;
using Stackline.ArtGen.Tests.Support;

namespace Stackline.ArtGen.Tests.Audio;

[Collection(GeneratedCollection.Name)]
public class AudioFileTests(GeneratedResources generated)
{
    // The game's sound numbers 0..6 and song numbers 0..1, by name.
    private static readonly string[] Sounds = ["Button", "BackButton", "SelectCardLocation", "SelectCard", "PassAndPlay", "ResultFanfare", "SlowDrum"];
    private static readonly string[] Songs = ["MainMenu", "Game"];

    /// <summary>
    /// Static fields initialise in the order they are written, so the arrays must stay above the
    /// theory data that reads them.
    /// </summary>
    public static readonly TheoryData<string> SoundNames = new(Sounds);
    public static readonly TheoryData<string> SongNames = new(Songs);

    private WavData Load(string path) => WavReader.Read(File.ReadAllBytes(generated.PathOf(path)));

    [Theory]
    [MemberData(nameof(SoundNames))]
    public void Each_sound_decodes_as_16_bit_pcm_with_its_length(string name)
    {
        var wav = Load($"Audio/Sounds/{name}.wav");
        var clip = SoundBank.All.Single(c => c.Name == name);

        AssertFormat(wav);
        // The length must match to the sample, with Math.Round's ties going to the even number:
        // 0.25 s at 22050 Hz is 5512.5 and gives 5512.
        Assert.Equal((int)Math.Round(clip.Seconds * wav.SampleRate), wav.Samples.Length);
        if (name is not ("ResultFanfare" or "SlowDrum"))
        {
            Assert.True(wav.Seconds < 0.5, $"{name} lasts {wav.Seconds:F3} s");
        }
        // 200 of 32768 is about 0.6 % of full scale, a step from or to silence that small being
        // taken as no click.
        Assert.True(Math.Abs(wav.Samples[0]) < 200 && Math.Abs(wav.Samples[^1]) < 200, $"{name} starts or ends with a click");
    }

    [Theory]
    [MemberData(nameof(SongNames))]
    public void Each_song_is_a_whole_number_of_bars_between_30_and_60_seconds(string name)
    {
        var wav = Load($"Audio/Songs/{name}.wav");
        var song = SongBank.All.Single(s => s.Name == name);

        AssertFormat(wav);
        Assert.InRange(wav.Seconds, 30, 60);
        Assert.Equal((int)Math.Round(song.Bars * song.Bar * wav.SampleRate), wav.Samples.Length);
    }

    // Guards against notes cut off at the loop end: the jump from the last sample to the first
    // must look like any other step in the song.
    [Theory]
    [MemberData(nameof(SongNames))]
    public void Each_song_loops_without_a_jump_at_the_seam(string name)
    {
        var s = Load($"Audio/Songs/{name}.wav").Samples;
        var steps = new int[s.Length - 1];
        for (var i = 1; i < s.Length; i++)
        {
            steps[i - 1] = Math.Abs(s[i] - s[i - 1]);
        }
        Array.Sort(steps);
        // With 1,000,001 samples there are 1,000,000 sorted steps and index 990,000 is taken, so a
        // few sharp attacks cannot raise the limit for the seam.
        var typical = steps[(int)(steps.Length * 0.99)];
        var seam = Math.Abs(s[0] - s[^1]);

        Assert.True(seam <= typical, $"seam step {seam} above the 99th percentile step {typical}");
    }

    [Fact]
    public void All_sounds_and_songs_play_at_the_same_loudness()
    {
        var levels = Sounds.Select(n => ($"Sounds/{n}", Rms(Load($"Audio/Sounds/{n}.wav"))))
            .Concat(Songs.Select(n => ($"Songs/{n}", Rms(Load($"Audio/Songs/{n}.wav")))))
            .ToList();
        var loudest = levels.Max(l => l.Item2);

        // 1.5 dB allows an amplitude ratio of about 1.19. The loudest file scores 0 dB, and a
        // silent one divides by zero to infinity and fails.
        Assert.All(levels, l => Assert.True(20 * Math.Log10(loudest / l.Item2) < 1.5, $"{l.Item1} is {20 * Math.Log10(loudest / l.Item2):F1} dB quieter"));
    }

    private static void AssertFormat(WavData wav)
    {
        Assert.Equal(16, wav.BitsPerSample);
        Assert.Equal(1, wav.Channels);
        Assert.Contains(wav.SampleRate, new[] { 22050, 44100 });
    }

    private static double Rms(WavData wav) => Math.Sqrt(wav.Samples.Average(x => x / 32768.0 * (x / 32768.0)));
}
