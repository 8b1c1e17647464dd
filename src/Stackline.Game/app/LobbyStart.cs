using Stackline.Online;

namespace Stackline.Game.App;

/// <summary>
/// The lobby opened at a step from the command line (--online create, --online join CODE). With
/// <see cref="AutoPlay"/> it goes on by itself: the creator starts once a second player is in, the joiner joins.
/// </summary>
public sealed class LobbyStart
{
    public LobbyStart(bool create, string code = "")
    {
        Create = create;
        Code = code;
    }

    public bool Create { get; }

    /// <summary>The room to join (filtered as a typed code is).</summary>
    public string Code { get; }

    public bool AutoPlay { get; set; }

    /// <summary>The first lobby of the run has taken it; coming back to the menu later starts nothing again.</summary>
    public bool Used { get; set; }

    public static LobbyStart Parse(string step, Func<string> next)
    {
        switch (step)
        {
            case "create":
                return new LobbyStart(true);
            case "join":
                var code = RoomCode.Filter(next());
                return code.Length == RoomCode.Length
                    ? new LobbyStart(false, code)
                    : throw new ArgumentException("--online join needs a 4-letter room code (letters without vowels)");
            default:
                throw new ArgumentException($"--online takes create or join CODE, not '{step}'");
        }
    }
}
