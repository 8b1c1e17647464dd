/*
 * Checks text lookup by language and picture loading against real files on disk. Each test fills a
 * fresh temporary folder through Write or WritePng and then points a Localization or a
 * ResourceLibrary at it. xUnit builds a new instance of the class for each test, so no test sees
 * another's files, and Dispose removes the folder at the end.
 */
using Stackline.Platform;

namespace Stackline.Engine.Tests;

public class LocalizationAndResourceTests : IDisposable
{
    private readonly DirectoryInfo _root = Directory.CreateTempSubdirectory("stackline-res-");

    public void Dispose() => _root.Delete(recursive: true);

    [Fact]
    public void KeyTextsFollowALanguageSwitchAndAMissingKeyShowsItselfLoggedOnce()
    {
        Write("Localization/EN/menu.json", """{ "ingame_tie": "Tie!" }""");
        Write("Localization/EN/ingame.json", """{ "play": "Play" }""");
        Write("Localization/ES/menu.json", """{ "ingame_tie": "¡Empate!" }""");
        // Sits beside a good ES file: the parse failure must be logged as an error and must not
        // cost the language its other keys.
        Write("Localization/ES/broken.json", "{ not json");
        var log = new RecordingLog();
        var localization = new Localization(log);
        localization.LoadFolder(Path.Combine(_root.FullName, "Localization"));

        var host = new HeadlessHost(log: log);
        host.Engine.Services.Set(localization);
        // Both are assigned inside the scene builder, so they can be read only after host.Open has
        // run it.
        Text tie = null!, missing = null!;
        host.Register("S", scene =>
        {
            tie = scene.CreateObject("tie").AddText(string.Empty);
            tie.Owner.AddComponent<LocalizedText>().Key = "^ingame_tie";
            missing = scene.CreateObject("missing").AddText(string.Empty);
            missing.Owner.AddComponent<LocalizedText>().Key = "^nowhere";
        });
        host.Open("S");
        Assert.Equal("Tie!", tie.Value);
        Assert.Equal("Play", localization.Translate("play"));

        // The ES key is missed on two separate visits, so logging at each miss would give a count
        // of 2 where 1 is expected.
        localization.SetLanguage("ES");
        localization.SetLanguage("EN");
        localization.SetLanguage("ES");
        Assert.Equal("¡Empate!", tie.Value);
        Assert.Equal("^nowhere", missing.Value);
        Assert.Equal(1, log.Count("Localization key missing for ES: nowhere"));
        Assert.Contains(log.Lines, l => l.Level == LogLevel.Error && l.Message.Contains("broken.json"));
    }

    [Fact]
    public void LoadAllGivesTheNumberedPicturesInNumericOrderWithTheirSizes()
    {
        // Each width tells which file a sprite came from. Numeric order is 1, 02, 10, giving
        // widths 10, 20, 30, while plain text order would put 02 first. "notes" has no number and
        // must be left out.
        foreach (var (name, w) in new[] { ("10", 30), ("02", 20), ("1", 10), ("notes", 99) })
        {
            WritePng($"Sprites/Set/{name}.png", w, 5);
        }

        var resources = new ResourceLibrary(_root.FullName, new RecordingLog());
        var sprites = resources.LoadAll("Sprites/Set");
        Assert.Equal(["1", "02", "10"], sprites.Select(s => s.Name));
        Assert.Equal([10, 20, 30], sprites.Select(s => s.Texture.Width));
        Assert.Same(sprites, resources.LoadAll("Sprites/Set"));
        Assert.Null(resources.Load("../outside"));
        Assert.Empty(resources.LoadAll("Sprites/None"));
    }

    [Fact]
    public void APictureWithALandscapeTwinBesideItCarriesIt()
    {
        WritePng("Sprites/Backgrounds/Sea.png", 108, 192);
        WritePng("Sprites/Backgrounds/Landscape/Sea.png", 192, 108);
        WritePng("Sprites/Backgrounds/Sand.png", 108, 192);

        var resources = new ResourceLibrary(_root.FullName, new RecordingLog());
        var sea = resources.Load("Sprites/Backgrounds/Sea")!;
        var sand = resources.Load("Sprites/Backgrounds/Sand")!;

        // The twin is found by its equal file name in the Landscape subfolder. ForShape picks it
        // for a window wider than tall, and a picture without a twin answers with itself.
        Assert.Equal((192, 108), (sea.Landscape!.Texture.Width, sea.Landscape.Texture.Height));
        Assert.Same(sea, sea.ForShape(100, 200));
        Assert.Same(sea.Landscape, sea.ForShape(200, 100));
        Assert.Null(sand.Landscape);
        Assert.Same(sand, sand.ForShape(200, 100));
    }

    private void Write(string relative, string text)
    {
        var path = Path.Combine(_root.FullName, relative);
        Directory.CreateDirectory(Path.GetDirectoryName(path)!);
        File.WriteAllText(path, text);
    }

    // Just the signature and the header chunk: enough for the size reader.
    private void WritePng(string relative, int width, int height)
    {
        var path = Path.Combine(_root.FullName, relative);
        Directory.CreateDirectory(Path.GetDirectoryName(path)!);
        // 33 bytes are the 8-byte signature, the chunk's length and type (4 each), 13 bytes of
        // data and a 4-byte checksum, which stays zero. Width and height open the data, at offsets
        // 16 and 20, high byte first.
        var bytes = new byte[33];
        new byte[] { 0x89, 0x50, 0x4E, 0x47, 0x0D, 0x0A, 0x1A, 0x0A, 0, 0, 0, 13, (byte)'I', (byte)'H', (byte)'D', (byte)'R' }.CopyTo(bytes, 0);
        System.Buffers.Binary.BinaryPrimitives.WriteInt32BigEndian(bytes.AsSpan(16), width);
        System.Buffers.Binary.BinaryPrimitives.WriteInt32BigEndian(bytes.AsSpan(20), height);
        File.WriteAllBytes(path, bytes);
    }
}
