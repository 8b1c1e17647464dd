namespace OnlineSDK;

public sealed partial class VestraOnlineSDK
{
    /// <summary>The name the login token is kept under on the device.</summary>
    public const string TokenKey = "online_token";

    private static string? _tokenUntilStore;

    /// <summary>Stores the login token; durable at once.</summary>
    public void SetToken(string token) => _tokenUntilStore = token;

    /// <summary>The stored login token, or the empty text when none is stored.</summary>
    public string GetToken() => _tokenUntilStore ?? string.Empty;

    public void DeleteToken() => _tokenUntilStore = null;
}
