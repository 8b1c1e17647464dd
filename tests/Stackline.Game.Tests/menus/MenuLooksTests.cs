/*
 * Checks what a player sees in the menus: contrast, button shapes, wording, loaded pictures and
 * which controls are offered. Most tests build their own MenuHost and read rectangles, colours and
 * sprites from the live scene objects, without rendering a frame to a picture. Where a colour
 * comes from a picture, the helpers decode its file and sample pixels. The lobby test runs a
 * LobbyDevice instead, and the wording test reads the translation files with no menu at all.
 */
using SkiaSharp;
using Stackline.Engine;
using Stackline.Game.Menus;
using Stackline.Game.Ui;
using Stackline.Game.Screen;
using Stackline.Game.Tests.Online;
using Stackline.Game.Tests.Shell;
using Stackline.Platform;
using Stackline.TestSupport;
using Stackline.TestSupport.Online;

namespace Stackline.Game.Tests.Menus;

public class MenuLooksTests
{
    // The tagline stood straight on the skin's background: on Candy's light picture it could hardly be read.
    [Theory]
    [InlineData(1080, 1920)]
    [InlineData(1920, 1080)]
    public void The_main_panel_reads_at_the_readable_contrast_on_every_skin(int width, int height)
    {
        // Faults are collected over the three skins before the assertion, so one failure lists
        // them all with their skin number.
        var faults = new List<string>();
        for (var skin = 0; skin < 3; skin++)
        {
            var store = new MemoryKeyValueStore();
            // The skin must be in the store before the host is built, because the MenuHost
            // constructor already builds the menu.
            store.SetInt(CardSkins.SkinKey, skin);
            var menu = new MenuHost(store, width, height);
            faults.AddRange(ContrastAudit.Faults(menu.Host.Engine, new HashSet<string> { "Background" })
                .Where(f => f.Contains("MainPanel/", StringComparison.Ordinal))
                .Select(f => $"skin {skin}: {f}"));
        }

        Assert.True(faults.Count == 0, string.Join('\n', faults));
    }

    // The "?" was drawn narrower than the settings button, lower than it, with its picture's borders stretched.
    [Theory]
    [InlineData(1080, 1920)]
    [InlineData(1920, 1080)]
    [InlineData(1000, 1000)]
    public void The_corner_buttons_show_square_faces_of_one_size_in_one_line(int width, int height)
    {
        var menu = new MenuHost(new MemoryKeyValueStore(), width, height);
        // The face is measured apart from the button's own rectangle, which is the touch area and
        // may be larger than what is drawn.
        var help = Face(menu.Menu.Main.Help);
        var settings = Face(menu.Menu.Main.Settings);

        Assert.Equal(help.Width, help.Height, 0.5f);
        Assert.Equal((help.Width, help.Height), (settings.Width, settings.Height));
        Assert.True(Inside(help, menu.Menu.Main.Help.Owner.Rect.ScreenRect), $"face {help} outside its touch area {menu.Menu.Main.Help.Owner.Rect.ScreenRect}");
        Assert.True(Inside(settings, menu.Menu.Main.Settings.Owner.Rect.ScreenRect), $"face {settings} outside its touch area");
        // In portrait the two buttons share a row, so their Y must agree. Otherwise they share a
        // column and X must agree; the square 1000 by 1000 window falls in this branch, since its
        // width is not less than its height.
        if (width < height)
        {
            Assert.Equal(help.Y, settings.Y, 0.5f);
        }
        else
        {
            Assert.Equal(help.X, settings.X, 0.5f);
        }
    }

    // The typed code was the menus' light ink on the light field.
    [Fact]
    public void The_typed_room_code_reads_on_its_field()
    {
        var menu = new MenuHost(new MemoryKeyValueStore());
        var field = menu.Menu.Online.CodeField;
        var back = Assert.IsType<SlicedImage>(field.TargetGraphic);
        using var picture = SKBitmap.Decode(back.Sprite!.Texture.Path);
        // The centre pixel stands for the whole field, because a sliced picture stretches its
        // middle and keeps its borders.
        var middle = picture.GetPixel(picture.Width / 2, picture.Height / 2);
        // The tint multiplies the picture's colour channel by channel: a red of 255 under a tint
        // of 0.5 is drawn as 0.5.
        var fill = new Color(middle.Red / 255f * back.Color.R, middle.Green / 255f * back.Color.G, middle.Blue / 255f * back.Color.B, 1f);

        var ratio = Contrast.Ratio(field.TextComponent!.Color, fill);
        Assert.True(ratio >= Contrast.Readable, $"code on its field: {ratio:0.00}");
    }

    // Every start of the lobby logged "Localization key missing for EN: " for its empty message line.
    [Fact]
    public void No_lobby_screen_looks_up_a_key_that_is_not_there()
    {
        var db = new MemoryDocumentDatabase(new ManualDispatcher());
        // One device opens the lobby, creates a room, cancels it and types a code on the join
        // screen. The log is read once at the end, so it covers every step of that walk.
        var a = new LobbyDevice(db, "uid-a");
        a.OpenLobby();
        a.Create();
        a.Run(10);
        a.Menu.Press(a.Lobby.CancelCreate);
        a.OpenJoin();
        a.TypeCode("KLMN");
        a.Run(10);

        Assert.DoesNotContain(a.LogLines, l => l.StartsWith("Localization key missing", StringComparison.Ordinal));
    }

    // Spanish called the computer "Ordenador" in the replays and "máquina" everywhere else, and both languages used
    // "computer" for the device passed between two players.
    [Fact]
    public void Each_language_has_one_word_for_the_computer_and_another_for_the_device()
    {
        var language = new Localization(new RecordingLog());
        language.LoadFolder(Path.Combine(ResourceLibrary.DefaultRoot, "Localization"));
        // These keys name the computer as opponent. Case is ignored for them because the word may
        // open a sentence, whereas the device words below must match in small letters.
        string[] keys = ["replays_mode_computer", "mm_play_cpu", "ingame_banner_cpu_turn", "mm_level_hint"];
        Assert.All(keys, k => Assert.Contains("máquina", language.TranslateIn("ES", k), StringComparison.OrdinalIgnoreCase));
        Assert.All(keys, k => Assert.Contains("computer", language.TranslateIn("EN", k), StringComparison.OrdinalIgnoreCase));
        foreach (var key in new[] { "rules_duel_text", "lobby_choose", "ingame_pass_to" })
        {
            Assert.Contains("device", language.TranslateIn("EN", key), StringComparison.Ordinal);
            Assert.Contains("dispositivo", language.TranslateIn("ES", key), StringComparison.Ordinal);
        }

        // Searches the raw text of the Spanish files, so the unwanted word is found under any key
        // and not only under those listed above.
        var spanish = Directory.GetFiles(Path.Combine(ResourceLibrary.DefaultRoot, "Localization", "ES")).Select(File.ReadAllText);
        Assert.DoesNotContain(spanish, t => t.Contains("ordenador", StringComparison.OrdinalIgnoreCase));
    }

    // --scene MainScene:Rules showed white boxes for the three cards: the page woke before the skin was loaded (in a
    // window the skin waits for the GPU), so the first frame and the window's preloader had no pictures for it.
    [Fact]
    public void The_rules_opened_at_once_show_the_skins_cards_in_their_first_frame()
    {
        // The staging never reports its pictures as ready, which holds the menu in the state of a
        // window still waiting for the GPU. The rules must have their sprites even so.
        var menu = new MenuHost(new MemoryKeyValueStore(), openPanel: "Rules", staging: new StagingThatWaits());
        var page = menu.Panel("Rules").FindChild("Card")!.FindChild("Page0")!;
        var pictures = Enumerable.Range(0, 3).Select(k => page.FindChild($"Picture{k}")!.GetComponent<Image>()!).ToArray();

        Assert.True(page.ActiveInHierarchy);
        Assert.All(pictures, p => Assert.NotNull(p.Sprite));
        // The range excludes its end, so this is cards 2, 3 and 4, in the order of Picture0 to
        // Picture2.
        Assert.Equal(menu.Menu.CardSkins.blueCards[2..5], pictures.Select(p => p.Sprite!));
        // A sprite on the image is not enough: its texture must also be among those ShownTextures
        // finds for this engine.
        var shown = ShownTextures.Of(menu.Host.Engine);
        Assert.All(pictures, p => Assert.Contains(p.Sprite!.Texture, shown));
    }

    // The scissors' tips on the rules' duel page were the pick icons' dark ink straight on the dark card.
    [Fact]
    public void The_duel_pages_pick_pictures_stand_on_a_light_ground()
    {
        var menu = new MenuHost(new MemoryKeyValueStore(), openPanel: "Rules");
        // Three steps from page 0 reach the duel page, page 3. They are called directly, so a
        // frame is run before the pictures are collected.
        menu.Menu.Rules.Next();
        menu.Menu.Rules.Next();
        menu.Menu.Rules.Next();
        menu.Host.RunFrames(1);
        var drawn = new List<Image>();
        // Collect lists a parent before its children and siblings in order, and the search below
        // treats that order as back to front.
        Collect(menu.Panel("Rules"), drawn);
        foreach (var name in new[] { "PickRock", "PickPaper", "PickScissors" })
        {
            // The icon is recognised by its texture's file name. Single fails if the page shows it
            // twice or not at all.
            var icon = drawn.Single(i => i.Sprite?.Texture.Path.EndsWith(name + ".png", StringComparison.Ordinal) == true);
            var middle = icon.Owner.Rect.ScreenRect.Center;
            // Takes the nearest picture beneath the icon's centre. If the list runs card, tile,
            // icon and both grounds contain that point, the tile is chosen because it comes last
            // before the icon.
            var behind = drawn.Take(drawn.IndexOf(icon)).Last(i => i.Sprite != null && i.Owner.Rect.ScreenRect.Contains(middle));
            var ratio = Contrast.Ratio(Ink(icon.Sprite!), MiddleColour(behind));
            Assert.True(ratio >= 3f, $"{name} on {behind.Owner.Name}: {ratio:0.00}");
        }
    }

    // Each volume row's second box was unexplained, and the slider it locks looked the same and ignored drags.
    [Theory]
    [InlineData(1080, 1920)]
    [InlineData(1920, 1080)]
    public void A_volume_rows_box_says_what_it_does_and_the_slider_it_locks_looks_locked(int width, int height)
    {
        var menu = new MenuHost(new MemoryKeyValueStore(), width, height);
        menu.Press(menu.Menu.Main.Settings);
        var settings = menu.Menu.Settings;
        foreach (var (toggle, slider, label) in new[] { (settings.MusicToggle, settings.MusicSlider, "MusicToggleLabel"), (settings.SfxToggle, settings.SfxSlider, "SfxToggleLabel") })
        {
            var text = menu.Panel("Settings").FindChild("Card")!.FindChild(label)!.GetComponent<Text>()!;
            Assert.Equal("Volume on", text.Value);
            var box = toggle.Owner.Rect.ScreenRect;
            var under = text.Owner.Rect.ScreenRect;
            // Y grows upwards, so the label's top edge must lie at or below the box's lower edge.
            // With the box at Y 500, a label top of 480 passes with a gap of 20, while 450 fails
            // with a gap of 50.
            Assert.True(MathF.Abs(under.Center.X - box.Center.X) < 1f && under.YMax <= box.Y + 1f && box.Y - under.YMax < 40f, $"label {under} not under its box {box}");

            Assert.Equal(1f, slider.Owner.GetComponent<CanvasGroup>()!.Alpha);
            // The first click locks the slider and the second, further down, unlocks it again.
            // That leaves both rows unlocked when the contrast is audited after the loop.
            menu.Host.Click(toggle.Owner);
            menu.Host.RunFrames(1);
            Assert.False(slider.Interactable);
            Assert.True(slider.Owner.GetComponent<CanvasGroup>()!.Alpha < 0.5f, "a locked slider is drawn faint");
            menu.Host.Click(toggle.Owner);
            menu.Host.RunFrames(1);
            Assert.Equal(1f, slider.Owner.GetComponent<CanvasGroup>()!.Alpha);
        }

        Assert.DoesNotContain(ContrastAudit.Faults(menu.Host.Engine, new HashSet<string> { "Background" }), f => f.Contains("ToggleLabel", StringComparison.Ordinal));
    }

    // The developer console opened from the player's own settings: only a developer's settings file shows the way in.
    [Theory]
    [InlineData(false)]
    [InlineData(true)]
    public void The_developer_console_is_offered_only_to_a_developer(bool developer)
    {
        var folder = Directory.CreateTempSubdirectory("sl-console-");
        try
        {
            if (developer)
            {
                // Written only for the developer case. In the other case the folder stays empty,
                // and loading from it must still give settings that keep the console hidden.
                File.WriteAllText(Path.Combine(folder.FullName, Stackline.Game.DebugConsole.ConsoleSettings.FileName), "{\"developer\": true}");
            }

            var settings = Stackline.Game.DebugConsole.ConsoleSettings.Load(folder.FullName, new RecordingLog());
            // MenuHost runs this callback before it composes the game, so the settings are
            // registered by the time the menu is built.
            var menu = new MenuHost(new MemoryKeyValueStore(), services: e => e.Services.Set(settings));
            menu.Press(menu.Menu.Main.Settings);
            // The "Developer" object is expected in both cases; only whether it is active differs.
            Assert.Equal(developer, menu.Panel("Settings").FindChild("Developer")!.ActiveInHierarchy);
        }
        finally
        {
            // Runs after a failed assertion too, so no temporary folder is left behind.
            folder.Delete(true);
        }
    }

    /// <summary>A window's staging whose pictures are still on their way to the GPU.</summary>
    private sealed class StagingThatWaits : ITextureStaging
    {
        /// <summary>
        /// Never calls ready, so whatever waits for the pictures goes on waiting.
        /// </summary>
        public void Prepare(IReadOnlyList<TextureSwap> swaps, Action ready)
        {
        }
    }

    private static void Collect(ScreenObject o, List<Image> into)
    {
        // An inactive object hides its whole subtree, so the walk stops here. A disabled image, by
        // contrast, is only left out itself and its children are still visited.
        if (!o.ActiveSelf)
        {
            return;
        }

        if (o.GetComponent<Image>() is { Enabled: true } image)
        {
            into.Add(image);
        }

        foreach (var child in o.Children)
        {
            Collect(child, into);
        }
    }

    /// <summary>The darkest opaque colour of a picture: its ink.</summary>
    private static Color Ink(Sprite sprite)
    {
        using var picture = SKBitmap.Decode(sprite.Texture.Path);
        // White is the starting value and also the result if no sampled pixel is opaque enough.
        var darkest = Color.White;
        // Samples every third pixel in both directions, about a ninth of the picture, so a detail
        // thinner than three pixels can be missed.
        for (var y = 0; y < picture.Height; y += 3)
        {
            for (var x = 0; x < picture.Width; x += 3)
            {
                var c = picture.GetPixel(x, y);
                var colour = new Color(c.Red / 255f, c.Green / 255f, c.Blue / 255f, 1f);
                // Nearly transparent and half-blended edge pixels are skipped, as their stored
                // colour is not what is seen.
                if (c.Alpha > 240 && Contrast.Luminance(colour) < Contrast.Luminance(darkest))
                {
                    darkest = colour;
                }
            }
        }

        return darkest;
    }

    private static Color MiddleColour(Image image)
    {
        using var picture = SKBitmap.Decode(image.Sprite!.Texture.Path);
        var c = picture.GetPixel(picture.Width / 2, picture.Height / 2);
        // Applies the image's tint to the centre pixel and takes the result as opaque, ignoring
        // both alphas.
        return new Color(c.Red / 255f * image.Color.R, c.Green / 255f * image.Color.G, c.Blue / 255f * image.Color.B, 1f);
    }

    /// <summary>
    /// A button without a "Face" child is its own face.
    /// </summary>
    private static RectF Face(Button button) => (button.Owner.FindChild("Face") ?? button.Owner).Rect.ScreenRect;

    /// <summary>
    /// Allows half a unit on each side for rounding: with the outer edge at X 10, an inner edge at
    /// 9.6 passes and one at 9.4 does not.
    /// </summary>
    private static bool Inside(RectF inner, RectF outer) =>
        inner.X >= outer.X - 0.5f && inner.Y >= outer.Y - 0.5f && inner.XMax <= outer.XMax + 0.5f && inner.YMax <= outer.YMax + 0.5f;
}
