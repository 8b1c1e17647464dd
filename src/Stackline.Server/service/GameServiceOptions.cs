namespace Stackline.Server.Service;

/// <summary>Settings of the online game service (section "GameService").</summary>
public sealed class GameServiceOptions
{
    public const string Section = "GameService";

    /// <summary>Newest version of each game the service knows, by game id (major × 10000 + minor × 100 + patch).
    /// A game id missing here is unknown to the service.</summary>
    public Dictionary<string, int> CurrentVersions { get; set; } = new() { ["300"] = 10000 };

    /// <summary>PBKDF2-HMAC-SHA512 rounds for account passwords. The cost is deliberate: it is what a stolen
    /// database costs an attacker per guess.</summary>
    public int PasswordIterations { get; set; } = 210_000;

    /// <summary>PBKDF2 rounds for match passwords, which are checked on every join attempt.</summary>
    public int MatchPasswordIterations { get; set; } = 10_000;

    /// <summary>Login and registration attempts per account (e-mail) in one window.</summary>
    public int AttemptsPerAccount { get; set; } = 10;

    /// <summary>Login and registration attempts per client address in one window.</summary>
    public int AttemptsPerAddress { get; set; } = 30;

    public double AttemptWindowSeconds { get; set; } = 60;

    /// <summary>Wrong match passwords one account may send in its window before its joins of passworded matches
    /// are refused for the rest of it.</summary>
    public int WrongJoinsPerAccount { get; set; } = 10;

    public double WrongJoinAccountWindowSeconds { get; set; } = 300;

    /// <summary>Wrong passwords one match takes in its window, from anyone, before every join of it is refused for
    /// the rest of it. The window is short: the refusal also keeps out a player who knows the password.</summary>
    public int WrongJoinsPerMatch { get; set; } = 5;

    public double WrongJoinMatchWindowSeconds { get; set; } = 30;

    /// <summary>Friend invitations per account, and per client address, in one window.</summary>
    public int InvitesPerAccount { get; set; } = 20;

    public int InvitesPerAddress { get; set; } = 60;

    public double InviteWindowSeconds { get; set; } = 600;

    /// <summary>Largest request body read, in bytes; a larger one is refused before it is read whole.</summary>
    public int MaxBodyBytes { get; set; } = 256 * 1024;

    /// <summary>Most matches one list answer carries (the newest ones, in ascending id order).</summary>
    public int MaxListedMatches { get; set; } = 200;

    /// <summary>Most friends one friends list carries (ascending user ids).</summary>
    public int MaxListedFriends { get; set; } = 200;

    /// <summary>Most pending requests one requests list carries (the oldest first).</summary>
    public int MaxListedRequests { get; set; } = 100;

    /// <summary>Matches one account may have created that are not finished; one more is refused (TOO_MANY_OPEN_MATCHES).</summary>
    public int MaxOpenMatchesPerAccount { get; set; } = 20;

    /// <summary>Friend requests one account may have sent that are still pending (TOO_MANY_PENDING_INVITATIONS).</summary>
    public int MaxPendingInvitesPerAccount { get; set; } = 50;

    /// <summary>Notices queued for one realtime listener before the oldest is dropped (a notice only says "reload").</summary>
    public int ChannelQueueLength { get; set; } = 16;

    public bool TryGetCurrentVersion(int gameId, out int version) =>
        CurrentVersions.TryGetValue(gameId.ToString(System.Globalization.CultureInfo.InvariantCulture), out version);
}
