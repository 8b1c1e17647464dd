using Stackline.Online;

namespace Stackline.Game.App;

/// <summary>
/// The lobby opened at a step from the command line (--online create, --online join CODE, --online watch CODE,
/// --online anyone). With <see cref="AutoPlay"/> it goes on by itself: the creator starts once a second player is
/// in, the joiner joins, the one paired by "play anyone" plays his part.
/// </summary>
public sealed class LobbyStart
{
    public LobbyStart(bool create, string code = "")
    {
        Create = create;
        Code = code;
    }

    private LobbyStart(string code, bool watch, bool anyone)
        : this(false, code)
    {
        Watch = watch;
        Anyone = anyone;
    }

    public bool Create { get; }

    /// <summary>Watch the room <see cref="Code"/> as a spectator.</summary>
    public bool Watch { get; }

    /// <summary>Ask the server for any opponent who is waiting.</summary>
    public bool Anyone { get; }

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
            case "join" or "watch":
                var code = RoomCode.Filter(next());
                return code.Length != RoomCode.Length
                    ? throw new ArgumentException($"--online {step} needs a 4-letter room code (letters without vowels)")
                    : step == "join" ? new LobbyStart(false, code) : new LobbyStart(code, watch: true, anyone: false);
            case "anyone":
                return new LobbyStart(string.Empty, watch: false, anyone: true);
            default:
                throw new ArgumentException($"--online takes create, join CODE, watch CODE or anyone, not '{step}'");
        }
    }
}
