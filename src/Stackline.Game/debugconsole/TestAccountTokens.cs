using Stackline.Engine;

namespace Stackline.Game.DebugConsole;

/// <summary>
/// The login tokens of the four test accounts, typed on the in-game screen and kept in the device's protected
/// store beside the login token; never on the command line, never in a log, never shown whole.
/// </summary>
public sealed class TestAccountTokens
{
    private readonly Dictionary<int, string> _kept = [];

    public static TestAccountTokens For(GameEngine engine) => engine.Services.Find<TestAccountTokens>() ?? new TestAccountTokens();

    /// <summary>The name a test account's token is kept under.</summary>
    public static string KeyFor(int slot) => $"online_debug_player{slot}_token";

    public string Get(int slot) => _kept.GetValueOrDefault(slot, string.Empty);

    /// <summary>Keeps a token for a test account (1 to 4); the empty text removes it.</summary>
    public void Set(int slot, string token)
    {
        if (token.Length == 0)
        {
            _kept.Remove(slot);
        }
        else
        {
            _kept[slot] = token;
        }
    }
}
