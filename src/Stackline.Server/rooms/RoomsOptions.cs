namespace Stackline.Server.Rooms;

/// <summary>Settings of the rooms module (section "Rooms").</summary>
public sealed class RoomsOptions
{
    public const string Section = "Rooms";

    /// <summary>Base64 HMAC key (32 bytes or more) that signs tokens. Empty: one is generated once and kept, in the
    /// data folder (owner-only file) or, with PostgreSQL, in the database so every instance shares it.</summary>
    public string SigningKey { get; set; } = string.Empty;

    public double TokenLifetimeMinutes { get; set; } = 60;

    /// <summary>How many past versions of each document are kept for watchers that resume.</summary>
    public int HistoryLength { get; set; } = 100;

    /// <summary>Requests per second each user (or, before sign-in, each address) may make, and the burst above it.</summary>
    public double RequestsPerSecond { get; set; } = 20;

    public int RequestBurst { get; set; } = 40;

    public int MaxWatchesPerConnection { get; set; } = 64;

    /// <summary>With PostgreSQL: every so many seconds each watched document is compared with the database, so a
    /// lost change notice delays a snapshot by at most this long.</summary>
    public double SweepSeconds { get; set; } = 15;

    /// <summary>How long after a player's last watch of a room closed he is reported gone (a reconnection within it
    /// is never reported as a drop).</summary>
    public double PresenceDropSeconds { get; set; } = 3;

    /// <summary>A player sends at most one phrase every so many seconds.</summary>
    public double PhraseSeconds { get; set; } = 3;

    /// <summary>The longest one ask of "play anyone" waits for an opponent before it answers "not paired".</summary>
    public double AnyoneWaitSeconds { get; set; } = 25;

    /// <summary>New anonymous identities one client address may make in an hour (a returning device is not new).</summary>
    public int NewUsersPerAddressPerHour { get; set; } = 60;

    /// <summary>Documents one user may create in a day.</summary>
    public int NewDocumentsPerUserPerDay { get; set; } = 100;

    /// <summary>Documents one client address may create in a day, whoever signs in from it.</summary>
    public int NewDocumentsPerAddressPerDay { get; set; } = 1000;

    /// <summary>Document bytes one user may write in a day (each write counts the whole document it leaves).</summary>
    public int WrittenKilobytesPerUserPerDay { get; set; } = 8192;
}
