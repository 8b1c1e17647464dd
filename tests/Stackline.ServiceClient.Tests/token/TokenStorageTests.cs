/*
 * Checks how the SDK keeps its login token: in protected storage, with a plain copy in the
 * settings file as an older form that reading must clear away. Each test works through SdkHost,
 * whose settings store, credential store and SDK component share one data folder. Opening another
 * host on that folder plays the same device started again, so what it reads must have reached the
 * disk. The host that created the folder deletes it on disposal, so it is declared first and
 * disposed last.
 */
using System.Text;
using OnlineSDK;
using Stackline.Platform;

namespace Stackline.ServiceClient.Tests;

public sealed class TokenStorageTests
{
    /// <summary>
    /// No test here waits for a server's reply, so nothing has to listen at this address.
    /// </summary>
    private const string Origin = "http://127.0.0.1:9";

    [Fact]
    public void The_token_is_kept_encrypted_durably_at_once_and_shared_by_every_instance_on_the_device()
    {
        const string token = "tok-plain-9f2Kq-SECRET";
        using var first = new SdkHost(Origin);
        first.Sdk.SetToken(token);

        // No file of the data folder holds the token as plain bytes.
        foreach (var file in Directory.GetFiles(first.DataDir, "*", SearchOption.AllDirectories))
        {
            var bytes = File.ReadAllBytes(file);
            Assert.False(Contains(bytes, Encoding.UTF8.GetBytes(token)), file);
            // UTF-16 puts a zero byte after each ASCII character, so the UTF-8 search above would
            // miss a token stored that way.
            Assert.False(Contains(bytes, Encoding.Unicode.GetBytes(token)), file);
        }

        Assert.False(first.Store.HasKey(VestraOnlineSDK.TokenKey));

        // A second component, with stores opened afresh on the same folder: the same token, then none after a delete.
        using (var second = new SdkHost(Origin, first.DataDir))
        {
            Assert.Equal(token, second.Sdk.GetToken());
            second.Sdk.DeleteToken();
        }

        using var third = new SdkHost(Origin, first.DataDir);
        Assert.Equal(string.Empty, third.Sdk.GetToken());
        // The first host was open before the second one deleted the token, so this fails if an
        // instance keeps answering from a remembered value.
        Assert.Equal(string.Empty, first.Sdk.GetToken());
        Assert.DoesNotContain(token, first.WholeLog);
    }

    [Fact]
    public void A_plain_token_in_the_settings_file_is_moved_into_protected_storage_and_removed()
    {
        const string token = "legacy-tok-77-SECRET";
        using var first = new SdkHost(Origin);
        first.Store.SetString(VestraOnlineSDK.TokenKey, token);
        // An unrelated setting, there to show that the move takes out the token and not its
        // neighbours.
        first.Store.SetInt("EasyWins", 3);
        first.Store.Save();

        // This read triggers the move, so it has to come before the checks on both stores.
        Assert.Equal(token, first.Sdk.GetToken());

        Assert.False(first.Store.HasKey(VestraOnlineSDK.TokenKey));
        Assert.Equal(token, first.Credentials.Get(VestraOnlineSDK.TokenKey));
        Assert.DoesNotContain(token, File.ReadAllText(first.Store.FilePath));
        Assert.DoesNotContain(token, first.WholeLog);

        // Read afresh from disk: the settings file lost only the token, and the token stayed.
        using var again = new SdkHost(Origin, first.DataDir);
        Assert.False(again.Store.HasKey(VestraOnlineSDK.TokenKey));
        Assert.Equal(3, again.Store.GetInt("EasyWins"));
        Assert.Equal(token, again.Sdk.GetToken());
    }

    // While a plain token was left, every read copied it over the protected one: it overwrote a newer token and
    // undid a logout.
    [Theory]
    [InlineData("set since", "tok-new-SECRET")]
    [InlineData("kept already", "tok-kept-SECRET")]
    [InlineData("logged out", "")]
    [InlineData("deleted", "")]
    public void A_plain_token_left_beside_a_newer_decision_never_overrides_it(string decision, string expected)
    {
        using var host = new SdkHost(Origin);
        // Writes straight to the settings store, bypassing the SDK, so the protected token is left
        // as it was.
        void LeavePlain()
        {
            host.Store.SetString(VestraOnlineSDK.TokenKey, "tok-old-plain");
            host.Store.Save();
        }

        switch (decision)
        {
            case "set since":
                LeavePlain();
                host.Sdk.SetToken("tok-new-SECRET");
                break;
            // The plain token is written last here, yet the protected one must still win: being
            // written later does not make it newer.
            case "kept already":
                host.Sdk.SetToken("tok-kept-SECRET");
                LeavePlain();
                break;
            case "logged out":
                host.Sdk.SetToken("tok-before-SECRET");
                LeavePlain();
                host.Sdk.Logout();
                break;
            case "deleted":
                LeavePlain();
                host.Sdk.DeleteToken();
                break;
        }

        Assert.Equal(expected, host.Sdk.GetToken());
        // A second read catches a first one that answers correctly but copies the plain token over
        // the result.
        Assert.Equal(expected, host.Sdk.GetToken());
        Assert.False(host.Store.HasKey(VestraOnlineSDK.TokenKey), "the plain token is gone");
        using var again = new SdkHost(Origin, host.DataDir);
        Assert.Equal(expected, again.Sdk.GetToken());
    }

    /// <summary>
    /// IndexOf gives -1 when the bytes are absent and 0 for a match at the very start, hence the
    /// comparison with zero.
    /// </summary>
    private static bool Contains(byte[] haystack, byte[] needle) =>
        haystack.AsSpan().IndexOf(needle) >= 0;
}
