using Stackline.Engine;
using Stackline.Platform;

namespace Stackline.Game.DebugConsole;

/// <summary>
/// The login tokens of the four test accounts, typed on the in-game screen and kept in the device's protected
/// credential store beside the login token: never on the command line, never in a log, never shown whole.
/// </summary>
public sealed class TestAccountTokens
{
    private readonly ICredentialStore? _store;
    private readonly ILog _log;

    public TestAccountTokens(ICredentialStore? store, ILog log)
    {
        _store = store;
        _log = log;
    }

    public static TestAccountTokens For(GameEngine engine) => new(engine.Services.Find<ICredentialStore>(), engine.Log);

    /// <summary>The name a test account's token is kept under.</summary>
    public static string KeyFor(int slot) => $"online_debug_player{slot}_token";

    /// <summary>The kept token of a test account (1 to 4), or the empty text.</summary>
    public string Get(int slot) => _store?.Get(KeyFor(slot)) ?? string.Empty;

    /// <summary>Keeps a token for a test account; the empty text removes it. False when it could not be kept (logged).</summary>
    public bool Set(int slot, string token)
    {
        if (_store == null)
        {
            _log.Error("No protected credential store: the test account's token is not kept");
            return false;
        }

        return token.Length == 0 ? _store.Delete(KeyFor(slot)) : _store.Set(KeyFor(slot), token);
    }
}
