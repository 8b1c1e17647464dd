/*
 * Checks the card sheets, the card-sized extras and the full-screen pictures in the output of the
 * shared generator run. SkinNames reads the skin list, and the sheet tests walk through it, so
 * they cover whatever skins the run produced. Sizes are compared with what AssetSink computes from
 * the art's own dimensions, not with fixed pixel counts. AssertScreenPair serves both the skin
 * backgrounds and the pass-and-play cover, and Average reduces a sprite to the few numbers the
 * colour test needs.
 */
using SkiaSharp;
using Stackline.ArtGen.Output;
using Stackline.ArtGen.Sprites;
using Stackline.ArtGen.Tests.Support;

namespace Stackline.ArtGen.Tests.Sprites;

[Collection(GeneratedCollection.Name)]
public class SkinSheetTests(GeneratedResources generated)
{
    /// <summary>
    /// Computed by the same PixelSize call with the card density, so a change to the card's
    /// dimensions moves the expectation along with it.
    /// </summary>
    private static readonly (int Width, int Height) CardPixels = AssetSink.PixelSize(CardArt.Width, CardArt.Height, Density.Card);

    private string[] SkinNames() =>
        File.ReadAllLines(generated.PathOf("Sprites/CardSets/skins.txt")).Where(l => l.Length > 0).ToArray();

    [Fact]
    public void The_skin_list_names_at_least_three_distinct_folders()
    {
        var names = SkinNames();

        Assert.True(names.Length >= 3, $"only {names.Length} skins");
        // Case is ignored because each name is also a folder name: two names differing only in
        // case would share one folder on a case-insensitive file system.
        Assert.Equal(names.Length, names.Distinct(StringComparer.OrdinalIgnoreCase).Count());
        Assert.All(names, n => Assert.True(Directory.Exists(generated.PathOf("Sprites/CardSets/" + n)), n));
    }

    [Fact]
    public void Every_skin_has_exactly_eleven_card_sized_sprites_and_a_background()
    {
        foreach (var skin in SkinNames())
        {
            var files = Directory.GetFiles(generated.PathOf("Sprites/CardSets/" + skin)).Select(Path.GetFileName).Order().ToArray();
            // Matching the full sorted list rules out missing and extra files alike. The two-digit
            // names make text order equal sheet order, with 10 last.
            Assert.Equal(Enumerable.Range(0, 11).Select(i => $"{i:00}.png"), files);
            foreach (var file in files)
            {
                using var sprite = SKBitmap.Decode(generated.PathOf($"Sprites/CardSets/{skin}/{file}"));
                Assert.True((sprite.Width, sprite.Height) == CardPixels, $"{skin}/{file} is {sprite.Width}x{sprite.Height}");
            }
            AssertScreenPair($"Sprites/Backgrounds/{skin}.png", $"Sprites/Backgrounds/Landscape/{skin}.png");
        }
    }

    // Guards against the colours being swapped: 0-4 must be the orange faces, 5-9 the blue ones, 10 the see-through empty cell.
    [Fact]
    public void Sheets_hold_orange_faces_then_blue_faces_then_the_empty_cell()
    {
        foreach (var skin in SkinNames())
        {
            for (var i = 0; i < 11; i++)
            {
                using var sprite = SKBitmap.Decode(generated.PathOf($"Sprites/CardSets/{skin}/{i:00}.png"));
                // Average gives 0 for red and blue when no sampled pixel is opaque enough, so an
                // invisible face fails the margins below instead of passing by chance.
                var (red, blue, alpha) = Average(sprite);
                var where = $"{skin}/{i:00}: r {red:F0} b {blue:F0} a {alpha:F0}";
                if (i < 5)
                {
                    // The margin of 20 levels keeps a grey or nearly neutral face from passing:
                    // mean red 120 against blue 100 fails, 125 against 100 passes.
                    Assert.True(red > blue + 20, "not orange: " + where);
                }
                else if (i < 10)
                {
                    Assert.True(blue > red + 20, "not blue: " + where);
                }
                else
                {
                    // Mean alpha under 128 means less than about half coverage overall, so the
                    // cell may still have a solid outline.
                    Assert.True(alpha < 128, "empty cell is not mostly see-through: " + where);
                }
            }
        }
    }

    [Fact]
    public void Card_back_and_empty_hand_slot_match_the_card_size()
    {
        foreach (var name in new[] { "Sprites/Cards/Back.png", "Sprites/Cards/EmptySlot.png" })
        {
            using var sprite = SKBitmap.Decode(generated.PathOf(name));
            Assert.True((sprite.Width, sprite.Height) == CardPixels, $"{name} is {sprite.Width}x{sprite.Height}");
        }
    }

    [Fact]
    public void The_pass_and_play_cover_has_a_portrait_and_a_landscape_picture()
    {
        AssertScreenPair("Sprites/Effects/PassAndPlayCover.png", "Sprites/Effects/Landscape/PassAndPlayCover.png");
    }

    // A full-screen picture and its landscape twin: the same pixels per unit, the sides swapped.
    private void AssertScreenPair(string portraitPath, string landscapePath)
    {
        using var portrait = SKBitmap.Decode(generated.PathOf(portraitPath));
        using var landscape = SKBitmap.Decode(generated.PathOf(landscapePath));
        Assert.NotNull(portrait);
        Assert.NotNull(landscape);
        // Only the portrait is held against the computed size; the landscape is then held against
        // the portrait with its sides swapped, which ties both to the same scale.
        Assert.Equal(AssetSink.PixelSize(BackgroundArt.Width, BackgroundArt.Height, Density.Screen), (portrait.Width, portrait.Height));
        Assert.Equal((portrait.Height, portrait.Width), (landscape.Width, landscape.Height));
    }

    // Mean colour of the opaque pixels, and mean alpha of all.
    private static (double Red, double Blue, double Alpha) Average(SKBitmap bitmap)
    {
        double red = 0, blue = 0, alpha = 0, opaque = 0;
        // Stepping by 4 both ways reads one pixel in 16, enough for a mean and much cheaper, as
        // GetPixel is called for each one.
        for (var y = 0; y < bitmap.Height; y += 4)
        {
            for (var x = 0; x < bitmap.Width; x += 4)
            {
                var c = bitmap.GetPixel(x, y);
                alpha += c.Alpha;
                // Soft edges and see-through areas stay out of the colour mean, where they would
                // blur the difference between orange and blue. Their alpha has already been added
                // above.
                if (c.Alpha > 200)
                {
                    red += c.Red;
                    blue += c.Blue;
                    opaque++;
                }
            }
        }
        // The alpha sum is divided by the number of grid points, for example 100 * 150 = 15,000
        // for a 400 x 600 sprite, while the colours are divided by the opaque count.
        var count = (bitmap.Width / 4) * (bitmap.Height / 4);
        return opaque == 0 ? (0, 0, alpha / count) : (red / opaque, blue / opaque, alpha / count);
    }
}
