namespace Stackline.Platform.Online;

/// <summary>
/// What the online lobby and the match synchroniser reach through the engine's services: the sign-in and the
/// room database of one device (one connection to the room server), and where the server offers them, a room's
/// company (presence, spectators, phrases) and the waiting list of "play anyone".
/// </summary>
public sealed record OnlineServices(IAnonymousSignIn Auth, IDocumentDatabase Db)
{
    public IRoomCompany? Company { get; init; }

    public IPlayAnyone? Anyone { get; init; }

    /// <summary>
    /// What the room server this game started said of itself at its start (a damaged database set aside and a fresh
    /// one begun), or null: the lobby tells the player, whose local rooms were lost.
    /// </summary>
    public Func<string?> ServerNotice { get; init; } = () => null;
}
