/*
 * Loads the generated pictures and audio through ResourceLibrary instead of opening the files
 * directly, so names, order and sizes are checked as a caller of the library gets them.
 * AssertSkinsLoad does the work for two roots, the shared temporary run and the committed
 * resources. The library writes to the same recording log that the tests search for errors at the
 * end.
 */
using Stackline.ArtGen.Audio;
using Stackline.ArtGen.Output;
using Stackline.ArtGen.Sprites;
using Stackline.ArtGen.Tests.Support;
using Stackline.Engine;
using Stackline.Platform;

namespace Stackline.ArtGen.Tests.Engine;

/// <summary>The generated folder read the way the game reads it, through the engine's resource library.</summary>
[Collection(GeneratedCollection.Name)]
public class ResourceLoaderTests(GeneratedResources generated)
{
    /// <summary>
    /// xUnit builds a new instance of the class for each test, so the log holds the lines of one
    /// test only.
    /// </summary>
    private readonly RecordingLog _log = new();

    private ResourceLibrary Library() => new(generated.Folder, _log);

    [Fact]
    public void Every_skin_loads_as_eleven_card_sprites_in_sheet_order_with_its_background()
    {
        AssertSkinsLoad(generated.Folder);
    }

    // Guards the files the game ships, not a fresh run: a sheet or background missing from the commit, or an extra
    // numbered file shifting the order, fails here even when the generator itself is right.
    [Fact]
    public void Every_skin_of_the_committed_resources_loads_the_same_way()
    {
        AssertSkinsLoad(RepoPaths.DefaultResources());
    }

    private void AssertSkinsLoad(string root)
    {
        var library = new ResourceLibrary(root, _log);
        var skins = File.ReadAllLines(Path.Combine(root, "Sprites", "CardSets", "skins.txt")).Where(l => l.Length > 0).ToList();
        var card = AssetSink.PixelSize(CardArt.Width, CardArt.Height, Density.Card);

        Assert.NotEmpty(skins);
        foreach (var skin in skins)
        {
            var sheet = library.LoadAll("Sprites/CardSets/" + skin);

            // Comparing the whole sequence checks count, names and order at once: 00, 01 and so on
            // up to 10.
            Assert.Equal(Enumerable.Range(0, 11).Select(i => $"{i:00}"), sheet.Select(s => s.Name));
            Assert.All(sheet, s => Assert.True((s.Texture.Width, s.Texture.Height) == card, $"{skin}/{s.Name} is {s.Texture.Width}x{s.Texture.Height}"));
            var background = library.Load("Sprites/Backgrounds/" + skin);
            Assert.NotNull(background);
            // The pattern also fails on a null Landscape, so a skin with only a portrait
            // background does not pass.
            Assert.True(background.Landscape is { } wide && wide.Texture.Width > wide.Texture.Height, $"{skin}: no landscape background");
        }
        // Checked after the loop, so a load that returned something but logged an error still
        // fails the test.
        Assert.DoesNotContain(_log.Lines, l => l.Level == LogLevel.Error);
    }

    [Fact]
    public void Every_sound_and_song_loads_with_its_length()
    {
        var library = Library();
        var expected = SoundBank.All.Select(c => ("Audio/Sounds/" + c.Name, c.Seconds))
            .Concat(SongBank.All.Select(s => ("Audio/Songs/" + s.Name, s.Seconds)));

        foreach (var (path, seconds) in expected)
        {
            var clip = library.LoadClip(path);
            Assert.NotNull(clip);
            // One millisecond leaves room for rounding to whole samples, which at 22050 Hz moves
            // the length by at most about 0.02 ms.
            Assert.True(Math.Abs(clip.DurationSeconds - seconds) < 0.001, $"{path}: {clip.DurationSeconds} s, expected {seconds} s");
        }
        Assert.DoesNotContain(_log.Lines, l => l.Level == LogLevel.Error);
    }
}
