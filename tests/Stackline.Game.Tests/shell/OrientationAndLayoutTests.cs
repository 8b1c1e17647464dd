using System.Numerics;
using Stackline.Engine;
using Stackline.Game.Shell;
using Stackline.Game.Ui;

namespace Stackline.Game.Tests.Shell;

public class OrientationAndLayoutTests
{
    [Theory]
    [InlineData(false, "help", 142, 180, 280, 280)]
    [InlineData(false, "settings", 184, 210, 270, 270)]
    [InlineData(false, "store", 208, 204, 300, 300)]
    [InlineData(false, "close", 143, 182, 250, 250)]
    // The match's landscape pause and help are 200 units (the menus' 280 crowded the hand), still set every frame.
    [InlineData(true, "pause", 180, 182, 200, 200)]
    [InlineData(true, "help", 142, 180, 200, 200)]
    public void ButtonsFollowTheOrientationOnTheNextFrameAndKeepItWhenLaidFlat(bool gameplay, string button, float pw, float ph, float lw, float lh)
    {
        // Starts upright, 720 wide and 1280 high, so the first expected pair of sizes is the
        // portrait one.
        var host = new HeadlessHost(720, 1280);
        var rects = new Dictionary<string, RectTransform>();
        host.Register("S", scene =>
        {
            var canvas = scene.CreateCanvas("Canvas");
            foreach (var name in new[] { "help", "settings", "store", "pause", "close" })
            {
                // 10 by 10 matches none of the expected sizes, so a button still at that size was
                // not resized by the manager.
                rects[name] = canvas.CreateObject(name, Vector2.Zero, new Vector2(10, 10)).Rect;
            }

            var manager = canvas.AddComponent<ScreenOrientationManager>();
            manager.isGameplayScreen = gameplay;
            (manager.helpButton, manager.settingsButton, manager.storeButton, manager.pauseButton) = (rects["help"], rects["settings"], rects["store"], rects["pause"]);
            manager.CloseButtons.Add(rects["close"]);
        });
        host.Open("S");
        host.RunFrames(1);
        Assert.Equal(new Vector2(pw, ph), rects[button].Size);

        // Swapping width and height turns the window to landscape; the manager has to notice by
        // itself within one frame.
        host.SetWindowSize(1280, 720);
        host.RunFrames(1);
        Assert.Equal(new Vector2(lw, lh), rects[button].Size);

        // Lying face up says nothing about portrait or landscape, so the last known layout must
        // stay. For "help" that means 280 by 280 and not a return to 142 by 180.
        host.Engine.Screen.OrientationOverride = DeviceOrientation.FaceUp;
        host.RunFrames(1);
        Assert.Equal(new Vector2(lw, lh), rects[button].Size);

        // The other screen's buttons are never touched.
        var untouched = gameplay ? new[] { "settings", "store" } : ["pause"];
        Assert.All(untouched, n => Assert.Equal(new Vector2(10, 10), rects[n].Size));
    }

    [Fact]
    public void LayoutFixRebuildsTwiceEachTimeItsObjectIsEnabled()
    {
        var host = new HeadlessHost();
        ScreenObject panel = null!;
        StackLayout layout = null!;
        host.Register("S", scene =>
        {
            panel = scene.CreateCanvas("Canvas").CreateObject("panel", Vector2.Zero, new Vector2(500, 500));
            layout = panel.AddComponent<StackLayout>();
            panel.AddComponent<LayoutFix>();
            // The panel is switched off while the scene is built, so that the enabling counted
            // below is the one the test makes.
            panel.SetActive(false);
        });
        host.Open("S");

        panel.SetActive(true);
        var afterFirst = layout.RebuildCount;
        panel.SetActive(false);
        panel.SetActive(true);

        // The layout's own enable rebuilds once, then LayoutFix twice more.
        Assert.Equal(3, afterFirst);
        // The count is a running total: three rebuilds for the first enable and three for the
        // second. A LayoutFix that worked only once would leave it at 4.
        Assert.Equal(6, layout.RebuildCount);
    }

    [Fact]
    public void MoreGamesOpensTheConfiguredLinkThroughThePlatform()
    {
        var host = new HeadlessHost();
        var opener = new FakeOpener();
        host.Engine.Services.Set<ILinkOpener>(opener);
        MoreGamesManager manager = null!;
        host.Register("S", scene => manager = scene.CreateObject("m").AddComponent<MoreGamesManager>());
        host.Open("S");
        // Set after the scene has opened, so openLink must read the link when it is called.
        manager.link = "https://example.com/dev";
        manager.openLink();
        Assert.Equal(["https://example.com/dev"], opener.Opened);
    }

    /// <summary>
    /// Records addresses instead of starting a browser, and reports success each time.
    /// </summary>
    private sealed class FakeOpener : ILinkOpener
    {
        public List<string> Opened { get; } = [];

        public bool Open(string url)
        {
            Opened.Add(url);
            return true;
        }
    }
}
