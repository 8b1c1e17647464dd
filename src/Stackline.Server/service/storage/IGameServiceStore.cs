namespace Stackline.Server.Service.Storage;

/// <summary>Everything the service keeps. Writes that depend on an earlier read carry the version that read saw
/// and report false when the row moved on meanwhile.</summary>
public interface IGameServiceStore
{
    /// <returns>The new user's id, or null when the e-mail is taken.</returns>
    Task<int?> CreateUserAsync(NewUser user, CancellationToken cancellation);

    Task<UserRow?> FindUserByEmailAsync(string emailKey, CancellationToken cancellation);

    Task<IReadOnlyList<UserRow>> FindUsersAsync(IReadOnlyCollection<int> ids, CancellationToken cancellation);

    /// <summary>At most <paramref name="limit"/> users holding exactly <paramref name="displayName"/>.</summary>
    Task<IReadOnlyList<UserRow>> FindUsersByDisplayNameAsync(string displayName, int limit, CancellationToken cancellation);

    Task AddTokenAsync(string tokenHash, int userId, long now, CancellationToken cancellation);

    Task<UserRow?> FindUserByTokenAsync(string tokenHash, CancellationToken cancellation);

    /// <returns>The new match's id, its seats and invitations stored with it; null, with nothing stored, when its
    /// creator already holds <paramref name="maxOpen"/> matches that are not finished.</returns>
    Task<int?> CreateMatchAsync(MatchRow match, IReadOnlyCollection<int> invitees, int maxOpen, CancellationToken cancellation);

    Task<MatchRow?> GetMatchAsync(int id, CancellationToken cancellation);

    /// <summary>Writes every field and seat of <paramref name="match"/> if the stored version is still
    /// <see cref="MatchRow.Version"/>, and then advances it; the seats are rewritten when <paramref name="seatsChanged"/>.</summary>
    Task<bool> UpdateMatchAsync(MatchRow match, bool seatsChanged, CancellationToken cancellation);

    /// <summary>Applies an action in one write when every rule holds: the match is in progress, the caller sits in the
    /// current seat (or created the match and that seat is a bot), <paramref name="nextPlayer"/> is a seat, and the
    /// stored hash equals <paramref name="previousHash"/> unless that is empty.</summary>
    /// <returns>False when any rule fails (or the match is gone); nothing is written then.</returns>
    Task<bool> TryApplyActionAsync(int matchId, int callerId, string previousHash, string actions, int nextPlayer, string hash,
        long now, CancellationToken cancellation);

    Task<bool> DeleteMatchAsync(int id, int version, CancellationToken cancellation);

    Task<bool> IsInvitedAsync(int matchId, int userId, CancellationToken cancellation);

    /// <summary>The newest <paramref name="limit"/> matches of a game waiting for players, with a free seat, that
    /// <paramref name="userId"/> is not in and may join (open, or invited); ascending ids.</summary>
    Task<IReadOnlyList<MatchRow>> ListAvailableAsync(int gameId, int userId, int limit, CancellationToken cancellation);

    /// <summary>The newest <paramref name="limit"/> matches of a game that <paramref name="userId"/> sits in and that
    /// are not finished; ascending ids.</summary>
    Task<IReadOnlyList<MatchRow>> ListJoinedAsync(int gameId, int userId, int limit, CancellationToken cancellation);

    Task<bool> AreFriendsAsync(int userId, int otherId, CancellationToken cancellation);

    /// <summary>The first <paramref name="limit"/> friends of <paramref name="userId"/>, ascending ids.</summary>
    Task<IReadOnlyList<int>> ListFriendIdsAsync(int userId, int limit, CancellationToken cancellation);

    Task<FriendRequestRow?> FindPendingRequestAsync(int fromUser, int toUser, CancellationToken cancellation);

    /// <returns>The new request's id; null when one from the same sender to the same user is already pending, or
    /// (<c>OverLimit</c>) when the sender already has <paramref name="maxPending"/> requests pending.</returns>
    Task<(int? Id, bool OverLimit)> AddFriendRequestAsync(int fromUser, int toUser, long now, int maxPending, CancellationToken cancellation);

    Task<FriendRequestRow?> GetFriendRequestAsync(int id, CancellationToken cancellation);

    /// <summary>The oldest <paramref name="limit"/> pending requests addressed to <paramref name="userId"/>, oldest first.</summary>
    Task<IReadOnlyList<FriendRequestRow>> ListPendingRequestsAsync(int userId, int limit, CancellationToken cancellation);

    /// <summary>Moves a pending request to <paramref name="state"/>; accepting also makes the two users friends and
    /// settles a pending request between them the other way.</summary>
    /// <returns>False when the request was no longer pending.</returns>
    Task<bool> AnswerFriendRequestAsync(FriendRequestRow request, FriendRequestState state, CancellationToken cancellation);
}
