/*
 * Composes the two looping songs from four-bar chord cycles. Each song record carries its tempo,
 * length, seed and composing method, and that method is called later with a synth as long as the
 * song. The composer goes bar by bar, turns the bar's chord into a triad and lays bass, arpeggio,
 * drums and melody over it. Notes may ring past the last bar because the synth is expected to
 * loop.
 */
namespace Stackline.ArtGen.Audio;

/// <summary>A looping song: a whole number of bars at a fixed tempo.</summary>
public sealed record Song(string Name, double Bpm, int Bars, int BeatsPerBar, int Seed, Action<Synth, Song> Compose)
{
    /// <summary>
    /// In seconds: at 128 beats a minute a beat is 0.46875 s, a four-beat bar 1.875 s and sixteen
    /// bars exactly 30 s.
    /// </summary>
    public double Beat => 60.0 / Bpm;

    public double Bar => Beat * BeatsPerBar;

    public double Seconds => Bar * Bars;
}

/// <summary>The two songs, in the order of the game's song numbers.</summary>
public static class SongBank
{
    /// <summary>
    /// The chord tables below are initialised after this list, which is fine because the composers
    /// are only stored here and read the tables when called.
    /// </summary>
    public static readonly IReadOnlyList<Song> All =
    [
        new("MainMenu", 112, 16, 4, 11, MainMenu),
        new("Game", 128, 16, 4, 23, Game),
    ];

    // Chords as MIDI roots with a minor flag; each chord lasts one bar.
    private static readonly (int Root, bool Minor)[] MenuChords = [(60, false), (67, false), (69, true), (65, false)];
    private static readonly (int Root, bool Minor)[] GameChords = [(57, true), (65, false), (60, false), (67, false)];

    /// <summary>
    /// Root, third and fifth as MIDI notes; the minor flag lowers the third by a semitone. (69,
    /// true) gives 69, 72, 76 and (60, false) gives 60, 64, 67.
    /// </summary>
    private static int[] Triad((int Root, bool Minor) chord) => [chord.Root, chord.Root + (chord.Minor ? 3 : 4), chord.Root + 7];

    // Calm: a pad, a walking bass, a bell arpeggio; a light beat and a melody join in the second half.
    private static void MainMenu(Synth s, Song song)
    {
        var random = new Random(song.Seed);
        for (var bar = 0; bar < song.Bars; bar++)
        {
            var start = bar * song.Bar;
            var triad = Triad(MenuChords[bar % MenuChords.Length]);
            foreach (var note in triad)
            {
                // A tenth longer than the bar, so each chord overlaps the next while it releases;
                // the last bar's overlap lands on the first.
                s.Tone(start, song.Bar * 1.1, Synth.Frequency(note - 12), Wave.Soft, 0.05, Envelope.Pad);
            }
            for (var beat = 0; beat < song.BeatsPerBar; beat++)
            {
                // Root on even beats, fifth on odd ones, two octaves down: 36, 43, 36, 43 for the
                // chord on 60.
                var bass = triad[beat % 2 == 0 ? 0 : 2] - 24;
                s.Tone(start + (beat * song.Beat), song.Beat * 0.9, Synth.Frequency(bass), Wave.Triangle, 0.32, new Envelope(0.01, 0.4, 0.05));
            }
            // Eight half-beat steps fill a bar only while it has four beats.
            for (var step = 0; step < 8; step++)
            {
                // The second half of the bar moves up an octave: the chord on 60 runs 60, 64, 67,
                // 60, 76, 79, 72, 76.
                var note = triad[step % 3] + (step >= 4 ? 12 : 0);
                s.Tone(start + (step * song.Beat / 2), song.Beat * 0.8, Synth.Frequency(note), Wave.Bell, 0.11, Envelope.Pluck);
            }
            if (bar >= song.Bars / 2)
            {
                for (var beat = 0; beat < song.BeatsPerBar; beat++)
                {
                    var t = start + (beat * song.Beat);
                    if (beat % 2 == 0)
                    {
                        s.Kick(t, 0.45);
                    }
                    s.Hat(t + (song.Beat / 2), 0.1);
                }
                Melody(s, song, random, start, triad, 0.16);
            }
        }
    }

    // Driving: eighth-note bass, sixteenth arpeggio, four-on-the-floor with backbeat, melody throughout.
    private static void Game(Synth s, Song song)
    {
        var random = new Random(song.Seed);
        for (var bar = 0; bar < song.Bars; bar++)
        {
            var start = bar * song.Bar;
            var triad = Triad(GameChords[bar % GameChords.Length]);
            for (var eighth = 0; eighth < song.BeatsPerBar * 2; eighth++)
            {
                // The fourth and eighth eighth-notes jump an octave, which gives the otherwise
                // static root its pulse.
                var bass = triad[0] - 24 + (eighth % 4 == 3 ? 12 : 0);
                s.Tone(start + (eighth * song.Beat / 2), song.Beat * 0.45, Synth.Frequency(bass), Wave.Soft, 0.2, new Envelope(0.005, 0.12, 0.03));
            }
            for (var step = 0; step < song.BeatsPerBar * 4; step++)
            {
                // Three chord tones against groups of four sixteenths shift the accent from beat
                // to beat; the pattern restarts with each bar.
                var note = triad[step % 3] + 12;
                s.Tone(start + (step * song.Beat / 4), song.Beat * 0.3, Synth.Frequency(note), Wave.Triangle, 0.06, new Envelope(0.003, 0.06, 0.02));
            }
            for (var beat = 0; beat < song.BeatsPerBar; beat++)
            {
                var t = start + (beat * song.Beat);
                s.Kick(t, 0.6);
                if (beat % 2 == 1)
                {
                    s.Snare(t, 0.35);
                }
                s.Hat(t + (song.Beat / 2), 0.12);
            }
            // Leaves the first two bars of each eight without melody: bars 0, 1, 8 and 9 of
            // sixteen.
            if (bar % 8 >= 2)
            {
                Melody(s, song, random, start, triad, 0.13);
            }
        }
    }

    // A seeded walk over the chord's tones in quarter and eighth notes, so each bar fits its chord.
    private static void Melody(Synth s, Song song, Random random, double start, int[] triad, double amp)
    {
        var t = 0.0;
        // The tolerance absorbs rounding in the summed lengths, which could otherwise let an extra
        // note start at the bar line.
        while (t < song.Bar - 1e-9)
        {
            // One note in three is an eighth on average. A quarter starting half a beat before the
            // bar line runs over into the next bar.
            var length = random.Next(3) == 0 ? song.Beat / 2 : song.Beat;
            // One draw in five is a rest. Changing the number or order of random draws changes the
            // rest of the song's melody.
            if (random.Next(5) > 0)
            {
                var note = triad[random.Next(3)] + 12;
                s.Tone(start + t, length * 0.95, Synth.Frequency(note), Wave.Sine, amp, new Envelope(0.01, 0.35, 0.05), vibrato: 0.003);
            }
            t += length;
        }
    }
}
