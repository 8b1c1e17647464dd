/*
 * Checks the menu's button for more games against a scripted link opener. Without an address the
 * button stays inactive; with one, a click must hand exactly that address to the opener, once. A
 * notice naming the address must show when the opener refuses at once or reports failure
 * afterwards, and must go once its time has passed.
 */
using Stackline.Engine;
using Stackline.Platform;

namespace Stackline.Game.Tests.Menus;

// "More games" opened a guessed store address, and where the link could not be opened nothing at all happened.
public class MoreGamesTests
{
    [Fact]
    public void WithNoAddressSetTheMenuShowsNoMoreGamesButton()
    {
        var m = new MenuHost(new MemoryKeyValueStore(), links: new Links(true, false));
        Assert.False(m.Menu.Main.MoreGames.Owner.ActiveSelf);
    }

    /// <summary>
    /// In the third case Open returns true and the failure still comes: the good result alone must
    /// not keep the notice away.
    /// </summary>
    [Theory]
    [InlineData(true, false, false)]
    [InlineData(false, false, true)]
    [InlineData(true, true, true)]
    public void TheSetAddressOpensAndAFailureIsToldForAWhile(bool opens, bool failsLater, bool told)
    {
        var links = new Links(opens, failsLater);
        var m = new MenuHost(new MemoryKeyValueStore(), links: links, moreGamesLink: "https://example.com/our-games");
        Assert.True(m.Menu.Main.MoreGames.Owner.ActiveSelf);

        m.Host.Click(m.Menu.Main.MoreGames.Owner);
        // A failure told on another thread needs frames to run before the menu can show it.
        m.Host.RunFrames(2);
        Assert.Equal(["https://example.com/our-games"], links.Opened);
        var notice = m.Menu.Main.MoreGames.Owner.Parent!.FindChild("LinkNotice")!;
        Assert.Equal(told, notice.ActiveSelf);
        if (told)
        {
            Assert.Equal("Could not open the link: https://example.com/our-games", notice.GetComponent<Text>()!.Value);
            // The extra 0.1 s puts the clock past the end of the notice, not right on it.
            m.Host.AdvanceBy(Stackline.Game.Shell.MoreGamesManager.NoticeSeconds + 0.1);
            Assert.False(notice.ActiveSelf);
        }
    }

    /// <summary>Opens or refuses; a later failure comes from another thread, as the system's opener reports it.</summary>
    private sealed class Links(bool opens, bool failsLater) : ILinkOpener
    {
        public List<string> Opened { get; } = [];

        public bool Open(string url) => Open(url, () => { });

        public bool Open(string url, Action failedLater)
        {
            Opened.Add(url);
            if (failsLater)
            {
                var worker = new Thread(() => failedLater());
                worker.Start();
                // Joining makes the callback finish before Open returns, so the order of events is
                // the same in every run.
                worker.Join();
            }

            return opens;
        }
    }
}
