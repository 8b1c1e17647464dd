/*
 * Checks the console's text rules as plain function calls, with no screen or server: how typed
 * fields become numbers, how tokens are masked and how a failed login is worded.
 */
using Stackline.Game.DebugConsole;

namespace Stackline.Game.Tests.DebugConsole;

public class ConsoleTextTests
{
    /// <summary>
    /// Three parts weigh 10000, 100 and 1, and a part that is no number counts as 0: 2.10.0 gives
    /// 20000 + 1000 + 0. With two or four parts the digits are expected run together.
    /// </summary>
    [Theory]
    [InlineData("1.2.3", 10203)]
    [InlineData("2.10.0", 21000)]
    [InlineData("1.x.3", 10003)]
    [InlineData("1.2", 12)]
    [InlineData("1.2.3.4", 1234)]
    [InlineData("7", 7)]
    [InlineData("1.2.3-beta.1", 0)]
    [InlineData("", 0)]
    public void VersionsBecomeOneInteger(string version, int expected) => Assert.Equal(expected, ConsoleText.VersionNumber(version));

    /// <summary>
    /// Spaces inside an entry vanish, so "1 2" is 12, while a match id typed as "4 2" is refused
    /// below. Zero is dropped but negative numbers stay.
    /// </summary>
    [Theory]
    [InlineData("12, word ,0 , 7", new[] { 12, 7 })]
    [InlineData(" 1 2 ,3", new[] { 12, 3 })]
    [InlineData("", new int[0])]
    [InlineData(",,", new int[0])]
    [InlineData("-4,5", new[] { -4, 5 })]
    public void InviteFieldsGiveTheUserIdsInOrder(string field, int[] expected) => Assert.Equal(expected, ConsoleText.InvitedIds(field));

    [Theory]
    [InlineData(" 42 ", 42)]
    [InlineData("-3", -3)]
    [InlineData("4 2", -1)]
    [InlineData("abc", -1)]
    [InlineData("", -1)]
    public void MatchIdsAreTrimmedDecimalsOrMinusOne(string field, int expected) => Assert.Equal(expected, ConsoleText.MatchId(field));

    /// <summary>
    /// At least four characters stay hidden, so a token of six shows two.
    /// </summary>
    [Theory]
    [InlineData("0123456789abcdef0123456789abcdef01234567", "****4567")]
    [InlineData("abcdefgh", "****efgh")]
    [InlineData("abcdef", "****ef")]
    [InlineData("abcd", "****")]
    [InlineData("a", "****")]
    public void TokensShowNoMoreThanTheirLastFourCharactersAndNeverWhole(string token, string expected)
    {
        var masked = ConsoleText.Masked(token);
        Assert.Equal(expected, masked);
        Assert.DoesNotContain(token, masked);
    }

    /// <summary>
    /// Status 0 means that no answer arrived.
    /// </summary>
    [Theory]
    [InlineData(401, "Status: Wrong credentials or No Internet")]
    [InlineData(429, "Status: Too many login attempts, wait a minute")]
    [InlineData(0, "Status: No answer from the server: connection refused")]
    [InlineData(500, "Status: Login failed: connection refused")]
    public void AFailedLoginSaysWhatHappenedAndKeepsThePartsLabelForWrongCredentials(int status, string expected)
    {
        Assert.Equal(expected, ConsoleText.LoginFailure(new Stackline.Service.ServiceRequestException("connection refused", status)));
    }

    [Fact]
    public void TheGameVersionHasThreeParts()
    {
        var parts = AppVersion.Text.Split('.');
        Assert.Equal(3, parts.Length);
        Assert.All(parts, p => Assert.True(int.TryParse(p, out _), AppVersion.Text));
    }
}
