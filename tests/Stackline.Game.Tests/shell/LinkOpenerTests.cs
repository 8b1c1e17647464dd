using Stackline.Engine;

namespace Stackline.Game.Tests.Shell;

public class LinkOpenerTests
{
    // The "more games" link is a setting; anything but a web address must never reach the system's opener.
    [Theory]
    [InlineData("file:///etc/passwd")]
    [InlineData("javascript:alert(1)")]
    [InlineData("ftp://example.com/games")]
    [InlineData("/usr/bin/xterm")]
    [InlineData("")]
    public void OnlyWebAddressesAreOpened(string link)
    {
        var log = new RecordingLog();

        Assert.False(new SystemLinkOpener(log).Open(link));
        Assert.Equal(1, log.Count($"Link refused (not http or https): {link}"));
    }
}
