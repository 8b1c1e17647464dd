/*
 * Collects the characters of the localization files plus a fixed set of Spanish letters and marks,
 * and checks that the bundled font has a glyph for each and that the window loads it. A non-empty
 * licence file must lie beside the font.
 */
using System.Text.Json;
using SkiaSharp;
using Stackline.Engine;
using Stackline.Engine.RaylibHost;

namespace Stackline.Game.Tests.Shell;

public class BundledFontTests
{
    private static readonly string Fonts = Path.Combine(ResourceLibrary.DefaultRoot, "Fonts");

    // A translation with a sign outside the window's glyph range (an ellipsis, curly quotes) drew as '?'.
    [Fact]
    public void EveryCharacterOfBothLanguagesIsInTheFontAndLoadedByTheWindow()
    {
        var texts = Directory.GetFiles(Path.Combine(ResourceLibrary.DefaultRoot, "Localization"), "*.json", SearchOption.AllDirectories)
            .SelectMany(f => JsonSerializer.Deserialize<Dictionary<string, string>>(File.ReadAllText(f))!.Values)
            .Append("áéíóúüñ¿¡ÁÉÍÓÚÜÑ");
        // Line breaks are left out because they need no glyph.
        var characters = new string(texts.SelectMany(t => t).Where(c => c != '\n').Distinct().Order().ToArray());

        using var font = SKTypeface.FromFile(Path.Combine(Fonts, "DejaVuSans.ttf"));
        Assert.NotNull(font);
        // Comparing with an empty string makes a failure print the missing characters themselves.
        Assert.Equal(string.Empty, new string(characters.Where(c => !font.ContainsGlyph(c)).ToArray()));
        Assert.Equal(string.Empty, new string(characters.Where(c => !RaylibHost.LoadsGlyph(c)).ToArray()));
        Assert.True(new FileInfo(Path.Combine(Fonts, "DejaVuSans-LICENSE.txt")).Length > 0, "the font's licence is not beside it");
    }
}
