using Stackline.Platform;

namespace OnlineSDK;

/// <summary>
/// The login token lives in the platform's protected credential store (encrypted at rest), shared by every instance
/// on the device and durable as soon as a call returns. A token an older version left in plain text in the
/// key-value store is moved there and removed.
/// </summary>
public sealed partial class VestraOnlineSDK
{
    /// <summary>The name the login token is kept under on the device.</summary>
    public const string TokenKey = "online_token";

    private string? _tokenForThisRun;
    private bool _warnedNoStore;

    public void SetToken(string token)
    {
        if (Credentials is { } store)
        {
            store.Set(TokenKey, token);
        }
        else
        {
            _tokenForThisRun = token;
        }
    }

    /// <summary>The stored login token, or the empty text when none is stored.</summary>
    public string GetToken()
    {
        MovePlainToken();
        return (Credentials is { } store ? store.Get(TokenKey) : _tokenForThisRun) ?? string.Empty;
    }

    public void DeleteToken()
    {
        Credentials?.Delete(TokenKey);
        _tokenForThisRun = null;
    }

    private ICredentialStore? Credentials
    {
        get
        {
            var store = Engine.Services.Find<ICredentialStore>();
            if (store == null && !_warnedNoStore)
            {
                _warnedNoStore = true;
                Log.Warning("No protected credential store: the login token is kept for this run only");
            }

            return store;
        }
    }

    // The plain copy is removed only once the protected one is written, so a failed write loses nothing.
    private void MovePlainToken()
    {
        var plain = Engine.Services.Find<IKeyValueStore>();
        if (plain == null || !plain.HasKey(TokenKey) || Credentials is not { } store)
        {
            return;
        }

        if (store.Set(TokenKey, plain.GetString(TokenKey)))
        {
            plain.DeleteKey(TokenKey);
            plain.Save();
            Log.Info("The login token was moved from the settings file into protected storage");
        }
    }
}
