namespace Stackline.Platform.Online;

/// <summary>One of a room's players as the server sees him: connected while any watch of the room by him is open.</summary>
public readonly record struct PlayerPresence(string Uid, bool Connected);

/// <summary>Who of the room's players is connected, and how many others watch it (spectators).</summary>
public sealed record RoomPresence(IReadOnlyList<PlayerPresence> Players, int Watching)
{
    public bool IsConnected(string uid) => Players.Any(p => p.Uid == uid && p.Connected);
}

/// <summary>A phrase a player of the room sent (its wire name: "good_game", "well_played", "oops", "your_move").</summary>
public readonly record struct RoomPhrase(string From, string Phrase);

/// <summary>A room's company as the room server tells it beside the room itself: presence, spectators, phrases. None
/// of it is a room write. Deliveries come on the main thread.</summary>
public interface IRoomCompany
{
    /// <summary>
    /// Follows the room: <paramref name="onPresence"/> at once and at every change, <paramref name="onPhrase"/> for
    /// every phrase. <paramref name="spectator"/>: this device comes to watch; a room closed to spectators refuses
    /// it (<paramref name="onRefused"/> hears the reason).
    /// </summary>
    ICompanyRegistration Follow(DocumentPath path, bool spectator, Action<RoomPresence> onPresence, Action<RoomPhrase> onPhrase,
        Action<string>? onRefused = null);
}

/// <summary>A live follow of a room's company.</summary>
public interface ICompanyRegistration : IWatchRegistration
{
    /// <summary>Sends a phrase to the room; <paramref name="refused"/> hears why, when the server did not pass it on.</summary>
    void Say(string phrase, Action<string>? refused = null);
}

/// <summary>How an ask of "play anyone" ended.</summary>
public enum AnyoneStatus
{
    Paired,

    /// <summary>Nobody came within the wait; ask again to go on waiting.</summary>
    Waiting,

    /// <summary>Left the list unpaired.</summary>
    Left,

    /// <summary>No answer, or a refusal; <see cref="AnyoneAnswer.Reason"/> says which.</summary>
    Failed,
}

/// <summary>An answer of the waiting list: with <see cref="AnyoneStatus.Paired"/>, the room to meet in and this device's part.</summary>
public sealed record AnyoneAnswer(AnyoneStatus Status, string Code = "", bool Creates = false, string Opponent = "", string Reason = "");

/// <summary>The server's waiting list of players who want an opponent, any opponent. Completions come on the main thread.</summary>
public interface IPlayAnyone
{
    /// <summary>Asks for an opponent, waiting up to <paramref name="waitSeconds"/> for one.</summary>
    void Ask(double waitSeconds, Action<AnyoneAnswer> done);

    /// <summary>Leaves the list (answered <see cref="AnyoneStatus.Left"/>, or the pairing when it came first).</summary>
    void Leave(Action<AnyoneAnswer> done);
}
