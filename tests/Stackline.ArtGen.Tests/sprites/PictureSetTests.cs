/*
 * Checks the pictures outside the card sheets in the output of the shared generator run: that they
 * exist, decode and show something. The theory lists fixed paths one by one, while the other tests
 * take their names from what the run wrote, namely the skin list, the explosion folder and the
 * slice file. Renaming a picture in the generator therefore means changing its path in the theory
 * as well.
 */
using System.Text.Json;
using SkiaSharp;
using Stackline.ArtGen.Tests.Support;

namespace Stackline.ArtGen.Tests.Sprites;

[Collection(GeneratedCollection.Name)]
public class PictureSetTests(GeneratedResources generated)
{
    [Theory]
    [InlineData("Sprites/Duel/BlueRock.png")]
    [InlineData("Sprites/Duel/BlueScissors.png")]
    [InlineData("Sprites/Duel/BluePaper.png")]
    [InlineData("Sprites/Duel/BlueHidden.png")]
    [InlineData("Sprites/Duel/BlueNone.png")]
    [InlineData("Sprites/Duel/OrangeRock.png")]
    [InlineData("Sprites/Duel/OrangeScissors.png")]
    [InlineData("Sprites/Duel/OrangePaper.png")]
    [InlineData("Sprites/Duel/OrangeHidden.png")]
    [InlineData("Sprites/Duel/OrangeNone.png")]
    [InlineData("Sprites/Duel/PickButton.png")]
    [InlineData("Sprites/Duel/PickRock.png")]
    [InlineData("Sprites/Duel/PickScissors.png")]
    [InlineData("Sprites/Duel/PickPaper.png")]
    [InlineData("Sprites/Effects/Explosion/00.png")]
    [InlineData("Sprites/Effects/BombPulse.png")]
    [InlineData("Sprites/Effects/Flash.png")]
    [InlineData("Sprites/Effects/WinLine.png")]
    [InlineData("Sprites/Effects/Confetti/00.png")]
    [InlineData("Sprites/Effects/Thinking/00.png")]
    [InlineData("Sprites/Effects/PassAndPlayCover.png")]
    [InlineData("Sprites/UI/Title.png")]
    [InlineData("Sprites/UI/ButtonNormal.png")]
    [InlineData("Sprites/UI/ButtonHover.png")]
    [InlineData("Sprites/UI/ButtonPressed.png")]
    [InlineData("Sprites/UI/ButtonDisabled.png")]
    [InlineData("Sprites/UI/Panel.png")]
    [InlineData("Sprites/UI/UndoPanel.png")]
    [InlineData("Sprites/UI/CheckBox.png")]
    [InlineData("Sprites/UI/CheckMark.png")]
    [InlineData("Sprites/UI/SliderTrack.png")]
    [InlineData("Sprites/UI/SliderFill.png")]
    [InlineData("Sprites/UI/SliderHandle.png")]
    [InlineData("Sprites/UI/StatBarBack.png")]
    [InlineData("Sprites/UI/StatBarWins.png")]
    [InlineData("Sprites/UI/BannerBlue.png")]
    [InlineData("Sprites/UI/BannerOrange.png")]
    [InlineData("Sprites/UI/DebugPanel.png")]
    [InlineData("Sprites/UI/IconPlay.png")]
    [InlineData("Sprites/UI/IconBack.png")]
    [InlineData("Sprites/UI/IconSettings.png")]
    [InlineData("Sprites/UI/IconStats.png")]
    [InlineData("Sprites/UI/IconMusic.png")]
    [InlineData("Sprites/UI/IconMusicOff.png")]
    [InlineData("Sprites/UI/IconSound.png")]
    [InlineData("Sprites/UI/IconSoundOff.png")]
    [InlineData("Sprites/UI/IconLanguage.png")]
    [InlineData("Sprites/UI/IconSkins.png")]
    [InlineData("Sprites/UI/SelectedMark.png")]
    public void Each_picture_of_the_set_exists_and_is_not_blank(string path)
    {
        // Decode gives null for data it cannot read as a picture, which the next assertion turns
        // into a clear failure before the pixels are touched.
        using var picture = SKBitmap.Decode(generated.PathOf(path));

        Assert.NotNull(picture);
        // One pixel with any alpha is enough, so this catches a fully transparent canvas but says
        // nothing about what is drawn.
        Assert.Contains(picture.Pixels, p => p.Alpha > 0);
    }

    [Fact]
    public void Every_skin_has_a_preview()
    {
        // The names come from the list the generator wrote, so a new skin is covered without a
        // change here. Empty lines are dropped, as they would ask for a preview with no name.
        foreach (var skin in File.ReadAllLines(generated.PathOf("Sprites/CardSets/skins.txt")).Where(l => l.Length > 0))
        {
            Assert.True(File.Exists(generated.PathOf($"Sprites/UI/SkinPreview/{skin}.png")), skin);
        }
    }

    [Fact]
    public void Explosion_frames_are_numbered_without_gaps_and_end_faded_out()
    {
        // Directory.GetFiles promises no order, hence the sort. Sorting as text equals sorting by
        // number only while the names have two digits: 100.png would land before 11.png.
        var frames = Directory.GetFiles(generated.PathOf("Sprites/Effects/Explosion")).Select(Path.GetFileName).Order().ToArray();

        // The expected names are built from the number of files found, so a gap, a stray file or a
        // start other than 00 breaks the match. With 00, 01 and 03 present, 02 is expected in
        // third place and the test fails.
        Assert.Equal(Enumerable.Range(0, frames.Length).Select(i => $"{i:00}.png"), frames);
        // An empty folder passes the comparison above, so this minimum catches it and also guards
        // the access to the last frame below.
        Assert.True(frames.Length >= 8, $"only {frames.Length} frames");
        using var last = SKBitmap.Decode(generated.PathOf($"Sprites/Effects/Explosion/{frames[^1]}"));
        // 64 of 255 is about a quarter of full opacity. No pixel of the last frame may exceed it,
        // or the explosion would visibly pop when it disappears.
        Assert.DoesNotContain(last.Pixels, p => p.Alpha > 64);
    }

    [Fact]
    public void Slice_insets_name_existing_pictures_and_leave_a_middle_to_stretch()
    {
        using var json = JsonDocument.Parse(File.ReadAllText(generated.PathOf("Sprites/UI/slices.json")));
        var entries = json.RootElement.EnumerateObject().ToList();

        // These two entries must be present; without them an empty slice file would pass, since
        // the loop would have nothing to check.
        Assert.Contains(entries, e => e.Name == "ButtonNormal");
        Assert.Contains(entries, e => e.Name == "Panel");
        foreach (var entry in entries)
        {
            using var picture = SKBitmap.Decode(generated.PathOf($"Sprites/UI/{entry.Name}.png"));
            Assert.NotNull(picture);
            // GetProperty throws when a side is missing, so each entry has to spell out all four
            // insets, zeros included.
            var left = entry.Value.GetProperty("left").GetInt32();
            var top = entry.Value.GetProperty("top").GetInt32();
            var right = entry.Value.GetProperty("right").GetInt32();
            var bottom = entry.Value.GetProperty("bottom").GetInt32();
            Assert.True(left >= 0 && top >= 0 && right >= 0 && bottom >= 0, entry.Name);
            // The comparison is strict because the middle needs at least one pixel: insets of 20
            // and 20 fail on a picture 40 wide and pass on one 41 wide.
            Assert.True(left + right < picture.Width && top + bottom < picture.Height,
                $"{entry.Name}: insets {left},{top},{right},{bottom} leave no middle in {picture.Width}x{picture.Height}");
        }
    }
}
