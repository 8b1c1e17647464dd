using Stackline.Platform;

namespace OnlineSDK;

/// <summary>
/// The login token lives in the platform's protected credential store (encrypted at rest), shared by every instance
/// on the device and durable as soon as a call returns. A token an older version left in plain text in the
/// key-value store is moved there while protected storage holds none, and removed; a token set or deleted since
/// supersedes it.
/// </summary>
public sealed partial class VestraOnlineSDK
{
    /// <summary>The name the login token is kept under on the device.</summary>
    public const string TokenKey = "online_token";

    private string? _tokenForThisRun;
    private bool _warnedNoStore;

    /// <summary>Stores the token; a plain one an older version left is superseded and removed.</summary>
    public void SetToken(string token)
    {
        if (Credentials is { } store)
        {
            if (store.Set(TokenKey, token))
            {
                RemovePlainToken();
            }
        }
        else
        {
            _tokenForThisRun = token;
        }
    }

    /// <summary>
    /// The stored login token, or the empty text when none is stored. A plain token an older version left is moved
    /// into protected storage only while that holds none; beside a protected one it is out of date and removed.
    /// </summary>
    public string GetToken()
    {
        if (Credentials is not { } store)
        {
            return _tokenForThisRun ?? string.Empty;
        }

        var kept = store.Get(TokenKey);
        var plain = PlainSettings;
        if (plain.HasKey(TokenKey))
        {
            if (kept == null)
            {
                var found = plain.GetString(TokenKey);
                if (!store.Set(TokenKey, found))
                {
                    // Kept where it is, to be moved at a later call: a failed write loses nothing.
                    return found;
                }

                kept = found;
                Log.Info("The login token was moved from the settings file into protected storage");
            }

            RemovePlainToken();
        }

        return kept ?? string.Empty;
    }

    /// <summary>Removes the token, a plain one an older version left included.</summary>
    public void DeleteToken()
    {
        Credentials?.Delete(TokenKey);
        _tokenForThisRun = null;
        RemovePlainToken();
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

    private IKeyValueStore PlainSettings => Engine.Services.Get<IKeyValueStore>();

    private void RemovePlainToken()
    {
        var plain = PlainSettings;
        if (plain.HasKey(TokenKey))
        {
            plain.DeleteKey(TokenKey);
            plain.Save();
        }
    }
}
