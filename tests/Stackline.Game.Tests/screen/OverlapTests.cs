using Stackline.Engine;

namespace Stackline.Game.Tests.Screen;

public class OverlapTests
{
    // Where the pass-and-play picture draws its icon, measured on the pictures (fractions of width and height,
    // from the top left): the heading ran across it, and in landscape the top buttons covered the heading.
    private static readonly (float X0, float Y0, float X1, float Y1) PortraitIcon = (0.25f, 0.28f, 0.75f, 0.56f);
    private static readonly (float X0, float Y0, float X1, float Y1) LandscapeIcon = (0.36f, 0.17f, 0.64f, 0.67f);

    [Theory]
    [InlineData(1080, 1920)]
    [InlineData(1920, 1080)]
    [InlineData(900, 1200)]
    [InlineData(1280, 1024)]
    [InlineData(640, 1280)]
    [InlineData(1280, 640)]
    [InlineData(1440, 900)]
    [InlineData(2560, 1080)]
    public void ThePassAndPlayHeadingAndButtonStayOffTheCoversIconAndTheTopButtons(int width, int height)
    {
        var m = new MatchHost(cpu: false, width: width, height: height);
        m.Host.AdvanceBy(1.0);
        m.Drop(0, 4);
        m.Host.AdvanceBy(2.0);
        var cover = m.View.passAndPlayScreen!;
        Assert.True(cover.ActiveSelf);

        var area = cover.Rect.ScreenRect;
        var portrait = area.Height > area.Width;
        var aspect = portrait ? 9f / 16f : 16f / 9f;
        var (pw, ph) = area.Width / area.Height > aspect ? (area.Width, area.Width / aspect) : (area.Height * aspect, area.Height);
        var (x0, y0, x1, y1) = portrait ? PortraitIcon : LandscapeIcon;
        var left = area.Center.X - (pw / 2f);
        var top = area.Center.Y + (ph / 2f);
        var icon = new RectF(left + (x0 * pw), top - (y1 * ph), (x1 - x0) * pw, (y1 - y0) * ph);

        var heading = cover.FindChild("Message")!.Rect.ScreenRect;
        var button = cover.FindChild("TakeOver")!.Rect.ScreenRect;
        foreach (var (name, r) in new[] { ("heading", heading), ("button", button) })
        {
            Assert.False(r.Overlaps(icon), $"{name} {r} over the icon {icon}");
            Assert.True(r.Y >= 0 && r.YMax <= height && r.X >= 0 && r.XMax <= width, $"{name} {r} off the window");
            foreach (var top3 in new[] { "PauseButton", "HelpButton", "SettingsButton" })
            {
                Assert.False(r.Overlaps(m.Find(top3).FindChild("Face")!.Rect.ScreenRect), $"{name} under {top3}");
            }
        }

        // Wider than 16:9 the icon stands lower and both go side by side under it, the heading first.
        Assert.True(heading.Y > button.YMax || (MathF.Abs(heading.Center.Y - button.Center.Y) < 1f && heading.XMax < button.X), "the heading stands above the button, or on its left");

        // The pause button works over the cover: it must not sit on the picture's icon.
        var pause = m.Find("PauseButton").FindChild("Face")!.Rect.ScreenRect;
        Assert.False(pause.Overlaps(icon), $"the pause button {pause} over the icon {icon}");
    }

    // The pause icon showed through the pause box, and the pause panel through the rules' text.
    [Fact]
    public void NothingShowsThroughThePauseBoxOrTheRules()
    {
        var m = new MatchHost(cpu: true, width: 1920, height: 1080);
        m.FinishDuel();
        var top = new[] { "PauseButton", "HelpButton", "SettingsButton" }.Select(m.Find).ToArray();
        m.Host.Click(top[0]);
        Assert.All(top, b => Assert.False(b.ActiveSelf));
        m.Host.Click(m.Find("Entry1"));
        Assert.Equal(1f, m.Find("Rules").GetComponent<Image>()!.Color.A);
        m.Host.Click(m.Find("Rules").FindChild("Back")!);
        m.Host.Click(m.Find("Entry0"));
        Assert.All(top, b => Assert.True(b.ActiveSelf));
    }

}
