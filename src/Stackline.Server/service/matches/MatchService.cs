/*
 * Runs the life of a match over stored rows, from creation through joins and turns to finishing or
 * removal. Creation validates the request, builds a row in NewMatch and hands it to the store.
 * Later edits go through ChangeAsync, which reads the row, lets a delegate check and alter it in
 * memory, then tries to write it back. Sending an action first tries one conditional write and
 * falls back to that loop, while removal has a loop of its own because it deletes. Notices go to
 * the hub after the store has accepted a change, so a listener that reloads can find the new
 * state.
 */
using System.Security.Cryptography;
using MatchList = Models.Match.Matches;
using Microsoft.Extensions.Options;
using Models;
using Models.Collections;
using Models.Match;
using Stackline.Server.Service.Accounts;
using Stackline.Server.Service.Realtime;
using Stackline.Server.Service.Storage;
using Stackline.Service;

namespace Stackline.Server.Service.Matches;

/// <summary>The rules of matches: who may create, join, read, act on, finish and remove one, and what each call
/// changes. Every change is written against the version it was read at and retried from a fresh read when another
/// change came first; each one tells the match's channel, and the lobby when the list of open matches moved.</summary>
public sealed class MatchService(
    IGameServiceStore store, ChannelHub hub, ServiceLimits limits, IOptions<GameServiceOptions> options, TimeProvider clock,
    ILogger<MatchService> log)
{
    /// <summary>
    /// Bounds the loops of ChangeAsync and RemoveAsync: after eight lost writes the caller is
    /// answered MATCH_CHANGED_MEANWHILE instead of holding the request open.
    /// </summary>
    private const int WriteAttempts = 8;

    private GameServiceOptions Settings => options.Value;

    /// <summary>
    /// Unix time in milliseconds, the unit of CreatedOn and LastActivity. It comes from the
    /// injected clock, so a test can control it.
    /// </summary>
    private long Now => clock.GetUtcNow().ToUnixTimeMilliseconds();

    public async Task<MatchCreatedResponse> CreateAsync(MatchCreationRequest request, UserRow caller, CancellationToken cancellation)
    {
        // Gathered first but reported last: a request with an unknown game id and other problems
        // is answered UNKNOWN_GAME, and the rest shows up once that is corrected.
        var problems = MatchRules.CreationProblems(request);
        if (!Settings.TryGetCurrentVersion(request.game_id, out _))
        {
            return Created(ServiceStatus.UNKNOWN_GAME, "game_id: no such game on this service");
        }

        if (!MatchRules.IsActionsText(request.actions))
        {
            return Created(ServiceStatus.ACTIONS_NOT_FORMATTED_AS_JSON, "actions: empty or the JSON text of an Actions record");
        }

        if (problems.Count > 0)
        {
            return Created(ServiceStatus.INVALID_MATCH_DATA, string.Join("; ", problems));
        }

        // The indexing below needs at least one seat and fewer bots than seats, so it has to stay
        // behind the problems check. With as many bots as seats, the first bot would overwrite the
        // creator in seats[0].
        var seats = new Seat[request.room_size];
        seats[0] = new Seat(caller.Id, MatchDetail.PlayerKind.Human);
        var bots = request.bots ?? [];
        for (var i = 0; i < bots.Length; i++)
        {
            // Bots fill the room from the end, in request order: with room_size 4 and two bots
            // they land at indexes 2 and 3, which are seats 3 and 4, and index 1 stays open for a
            // joiner. User id 0 marks a seat that belongs to no account.
            seats[request.room_size - bots.Length + i] = new Seat(0, (MatchDetail.PlayerKind)bots[i]);
        }

        var match = NewMatch(request.game_id, request.game_version, request.game_mode, request.current_gamestate_hashed,
            request.actions, caller, seats);
        // The flag decides, not the text. Without it PasswordHash stays null, and JoinAsync takes
        // null to mean that no password is asked.
        if (request.has_password)
        {
            match.PasswordHash = PasswordHasher.Hash(request.password!, Settings.MatchPasswordIterations);
        }

        // The limit travels with the insert, and a null result means the account already has too
        // many unfinished matches. NewMatch sets no Id, so the id logged and returned below is the
        // one present on the row after this call.
        if (await store.CreateMatchAsync(match, [], Settings.MaxOpenMatchesPerAccount, cancellation) is null)
        {
            return TooManyOpen();
        }

        log.LogInformation("Match {MatchId} created by {UserId} with {Seats} seats", match.Id, caller.Id, match.RoomSize);
        hub.Publish(ChannelNames.Lobby(match.GameId), ChannelHub.LobbyUpdated);
        return Created(ServiceStatus.OK, "", match.Id);
    }

    /// <summary>
    /// Works like CreateAsync, but takes no bots or password: the remaining seats start empty, and
    /// entry is controlled by the invitations stored together with the match.
    /// </summary>
    public async Task<MatchCreatedResponse> CreateWithFriendsAsync(MatchWithFriendsRequest request, UserRow caller,
        CancellationToken cancellation)
    {
        if (!Settings.TryGetCurrentVersion(request.game_id, out _))
        {
            return Created(ServiceStatus.UNKNOWN_GAME, "game_id: no such game on this service");
        }

        if (!MatchRules.IsActionsText(request.actions))
        {
            return Created(ServiceStatus.ACTIONS_NOT_FORMATTED_AS_JSON, "actions: empty or the JSON text of an Actions record");
        }

        // Must come before the friendship loop, which dereferences friends_to_invite without a
        // null check of its own.
        var problems = MatchRules.FriendsProblems(request, caller.Id);
        if (problems.Count > 0)
        {
            return Created(ServiceStatus.INVALID_MATCH_DATA, string.Join("; ", problems));
        }

        // Collected rather than refused at the first hit, so one answer names them together:
        // strangers 7 and 9 give a detail ending in "7,9". One store query is made per invited id.
        var strangers = new List<int>();
        foreach (var invited in request.friends_to_invite!)
        {
            if (!await store.AreFriendsAsync(caller.Id, invited, cancellation))
            {
                strangers.Add(invited);
            }
        }

        if (strangers.Count > 0)
        {
            return Created(ServiceStatus.NOT_FRIENDS, "friends_to_invite: not your friends: " + string.Join(",", strangers));
        }

        var seats = new Seat[request.room_size];
        seats[0] = new Seat(caller.Id, MatchDetail.PlayerKind.Human);
        var match = NewMatch(request.game_id, request.game_version, request.game_mode, request.current_gamestate_hashed,
            request.actions, caller, seats);
        // Makes JoinAsync ask the store for an invitation. It has to be set before the insert
        // below, which writes the row.
        match.InviteOnly = true;
        if (await store.CreateMatchAsync(match, request.friends_to_invite!, Settings.MaxOpenMatchesPerAccount, cancellation) is null)
        {
            return TooManyOpen();
        }

        log.LogInformation("Match {MatchId} created by {UserId} for {Friends} invited friends", match.Id, caller.Id, seats.Length - 1);
        hub.Publish(ChannelNames.Lobby(match.GameId), ChannelHub.LobbyUpdated);
        return Created(ServiceStatus.OK, "", match.Id);
    }

    public async Task<MatchList> ListAvailableAsync(int gameId, UserRow caller, CancellationToken cancellation) =>
        new() { matches = [.. (await store.ListAvailableAsync(gameId, caller.Id, Settings.MaxListedMatches, cancellation)).Select(MatchRecords.Summary)] };

    public async Task<MatchList> ListJoinedAsync(int gameId, UserRow caller, CancellationToken cancellation) =>
        new() { matches = [.. (await store.ListJoinedAsync(gameId, caller.Id, Settings.MaxListedMatches, cancellation)).Select(MatchRecords.Summary)] };

    /// <summary>
    /// Membership is required even for reading: someone without a seat gets a status and no
    /// match_detail, whether or not the match is still open to join.
    /// </summary>
    public async Task<GetMatchResponse> GetAsync(int matchId, UserRow caller, CancellationToken cancellation)
    {
        var match = await store.GetMatchAsync(matchId, cancellation);
        if (match is null)
        {
            return new GetMatchResponse { status = ServiceStatus.MATCH_DOES_NOT_EXIST };
        }

        return match.HasPlayer(caller.Id)
            ? new GetMatchResponse { status = ServiceStatus.OK, match_detail = MatchRecords.Detail(match) }
            : new GetMatchResponse { status = ServiceStatus.USER_DOES_NOT_BELONG_TO_THIS_MATCH };
    }

    /// <summary>
    /// The checks run in a fixed order, and the first that fails gives the answer. They run again
    /// on the fresh row if the write is lost, so two callers racing for the last seat cannot both
    /// get it: the loser's next pass finds the match no longer waiting.
    /// </summary>
    public Task<Status> JoinAsync(MatchJoinRequest request, UserRow caller, CancellationToken cancellation) =>
        ChangeAsync(request.match_id, cancellation, async match =>
        {
            if (match.HasPlayer(caller.Id))
            {
                return Refuse(ServiceStatus.ALREADY_IN_THIS_MATCH);
            }

            if (match.Status != MatchDetail.Status.WaitingForPlayers)
            {
                return Refuse(ServiceStatus.MATCH_NOT_WAITING_FOR_PLAYERS);
            }

            if (match.InviteOnly && !await store.IsInvitedAsync(match.Id, caller.Id, cancellation))
            {
                return Refuse(ServiceStatus.NOT_INVITED_TO_THIS_MATCH);
            }

            if (match.PasswordHash is not null)
            {
                // Checked before the password, so that a refused guess tells nothing about it.
                var account = caller.Id.ToString(System.Globalization.CultureInfo.InvariantCulture);
                // Wrong guesses are counted under two keys, the account and the match. The first
                // slows one account trying many matches, the second slows many accounts trying one
                // match.
                var matchKey = match.Id.ToString(System.Globalization.CultureInfo.InvariantCulture);
                // LeftAsync asks whether attempts remain and TakeAsync below records one, so a
                // correct password uses up nothing from either limit.
                var (accountLeft, accountWait) = await limits.LeftAsync(ServiceLimits.WrongJoinsByAccount, account, cancellation);
                if (!accountLeft)
                {
                    return Refuse(ServiceStatus.TOO_MANY_REQUESTS, ServiceLimits.RetryText("too many wrong match passwords from this account", accountWait));
                }

                var (matchLeft, matchWait) = await limits.LeftAsync(ServiceLimits.WrongJoinsByMatch, matchKey, cancellation);
                if (!matchLeft)
                {
                    return Refuse(ServiceStatus.TOO_MANY_REQUESTS, ServiceLimits.RetryText("too many wrong passwords for this match", matchWait));
                }

                // A missing password is verified as empty text, so it counts as a wrong guess like
                // another mismatch. The refusal ends ChangeAsync at once, so one call records at
                // most one wrong guess per key.
                if (!PasswordHasher.Verify(request.password ?? "", match.PasswordHash))
                {
                    await limits.TakeAsync(ServiceLimits.WrongJoinsByAccount, account, cancellation);
                    await limits.TakeAsync(ServiceLimits.WrongJoinsByMatch, matchKey, cancellation);
                    return Refuse(ServiceStatus.WRONG_MATCH_PASSWORD);
                }
            }

            // Compared after the password, so a caller who does not know it is not told the
            // match's game version.
            if (request.game_version != match.GameVersion)
            {
                return Refuse(ServiceStatus.GAME_VERSION_MISMATCH, $"the match is played with game version {match.GameVersion}");
            }

            // The lowest free index wins, so joiners fill the room from the front, ahead of bots
            // placed at the end.
            var free = Array.FindIndex(match.Seats, s => !s.IsTaken);
            if (free < 0)
            {
                return Refuse(ServiceStatus.MATCH_IS_FULL);
            }

            match.Seats[free] = new Seat(caller.Id, MatchDetail.PlayerKind.Human);
            // The join that fills the last seat also starts the match. In a room of 4 with three
            // seats taken, this join makes TakenSeats 4 and the status becomes InProgress.
            if (match.TakenSeats == match.RoomSize)
            {
                match.Status = MatchDetail.Status.InProgress;
            }

            return new Change(ServiceStatus.OK, SeatsChanged: true, LobbyChanged: true);
        });

    public async Task<Status> SendActionAsync(int matchId, SendActionRequest request, UserRow caller, CancellationToken cancellation)
    {
        // The common case, a well-formed action by the player to move, is one conditional write; anything it refuses
        // is read back and checked rule by rule below, which names the reason.
        if (MatchRules.IsActionsText(request.actions) && request.current_gamestate_hashed is not { Length: > MatchRules.MaxHashLength }
            && await store.TryApplyActionAsync(matchId, caller.Id, request.previous_gamestate_hashed ?? "", request.actions ?? "",
                request.current_player, request.current_gamestate_hashed ?? "", Now, cancellation))
        {
            // The lobby is not told, because a turn does not alter the list of open matches.
            hub.Publish(ChannelNames.Match(matchId), ChannelHub.MatchUpdated);
            return Answer(ServiceStatus.ACTION_RECEIVED);
        }

        // This is not just a way to find the refusal's reason: if the fresh row passes the rules,
        // the action is applied there and the answer is still ACTION_RECEIVED.
        return await CheckedActionAsync(matchId, request, caller, cancellation);
    }

    private Task<Status> CheckedActionAsync(int matchId, SendActionRequest request, UserRow caller, CancellationToken cancellation) =>
        ChangeAsync(matchId, cancellation, match =>
        {
            if (!match.HasPlayer(caller.Id))
            {
                return Done(Refuse(ServiceStatus.USER_DOES_NOT_BELONG_TO_THIS_MATCH));
            }

            if (match.Status != MatchDetail.Status.InProgress)
            {
                return Done(Refuse(ServiceStatus.MATCH_NOT_IN_PROGRESS, $"the match is {match.Status}"));
            }

            if (!IsToMove(match, caller))
            {
                return Done(Refuse(ServiceStatus.YOU_ARE_NOT_THE_CURRENT_PLAYER, $"player {match.CurrentPlayer} is to move"));
            }

            // An empty or missing previous hash skips this comparison. A given one must equal the
            // stored hash, which stops a turn computed from an outdated state.
            if (!string.IsNullOrEmpty(request.previous_gamestate_hashed) && request.previous_gamestate_hashed != match.GameStateHash)
            {
                return Done(Refuse(ServiceStatus.PREVIOUS_GAMESTATE_DOES_NOT_MATCH));
            }

            if (!MatchRules.IsActionsText(request.actions))
            {
                return Done(Refuse(ServiceStatus.ACTIONS_NOT_FORMATTED_AS_JSON, "actions: the JSON text of an Actions record"));
            }

            // current_player names who moves next, counted from 1: in a room of 4, values 1 to 4
            // pass while 0 and 5 are refused.
            if (request.current_player < 1 || request.current_player > match.RoomSize)
            {
                return Done(Refuse(ServiceStatus.INVALID_CURRENT_PLAYER, $"current_player: 1 to {match.RoomSize}"));
            }

            if (request.current_gamestate_hashed is { Length: > MatchRules.MaxHashLength })
            {
                return Done(Refuse(ServiceStatus.INVALID_MATCH_DATA, $"current_gamestate_hashed: at most {MatchRules.MaxHashLength} characters"));
            }

            // Assigned after the last check, so a refused action leaves the row as it was read.
            // Actions replaces the stored text rather than adding to it.
            match.Actions = request.actions ?? "";
            match.CurrentPlayer = request.current_player;
            match.GameStateHash = request.current_gamestate_hashed ?? "";
            return Done(new Change(ServiceStatus.ACTION_RECEIVED));
        });

    /// <summary>
    /// A seat in the match is enough to finish it; being the creator is not required. A second call
    /// is refused with MATCH_NOT_IN_PROGRESS, so the first results stand.
    /// </summary>
    public Task<Status> FinishAsync(int matchId, MatchResults? results, UserRow caller, CancellationToken cancellation) =>
        ChangeAsync(matchId, cancellation, match =>
        {
            if (!match.HasPlayer(caller.Id))
            {
                return Done(Refuse(ServiceStatus.USER_DOES_NOT_BELONG_TO_THIS_MATCH));
            }

            if (match.Status != MatchDetail.Status.InProgress)
            {
                return Done(Refuse(ServiceStatus.MATCH_NOT_IN_PROGRESS, $"the match is {match.Status}"));
            }

            // Fewer entries than seats are accepted, and so are missing results, which are stored
            // as null. With 4 seats, a list of 5 is refused.
            if (results?.results is { } list && list.Length > match.RoomSize)
            {
                return Done(Refuse(ServiceStatus.INVALID_RESULTS, $"results: at most one entry per seat ({match.RoomSize})"));
            }

            match.Status = MatchDetail.Status.Finished;
            match.Results = results?.results is null ? null : RecordJson.Write(results);
            return Done(new Change(ServiceStatus.MATCH_FINISHED));
        });

    /// <summary>
    /// The match's status is not checked, so a waiting, running or finished match can be removed by
    /// its creator.
    /// </summary>
    public async Task<Status> RemoveAsync(int matchId, UserRow caller, CancellationToken cancellation)
    {
        for (var attempt = 0; attempt < WriteAttempts; attempt++)
        {
            var match = await store.GetMatchAsync(matchId, cancellation);
            if (match is null)
            {
                return Answer(ServiceStatus.MATCH_DOES_NOT_EXIST);
            }

            if (!match.HasPlayer(caller.Id))
            {
                return Answer(ServiceStatus.USER_DOES_NOT_BELONG_TO_THIS_MATCH);
            }

            if (match.CreatorUserId != caller.Id)
            {
                return Answer(ServiceStatus.USER_IS_NOT_THE_CREATOR, "only the match's creator removes it");
            }

            // Deletes the version just read. If the row changed in between, the loop reads and
            // checks again; if someone else removed it, the next read finds nothing and answers
            // MATCH_DOES_NOT_EXIST.
            if (await store.DeleteMatchAsync(match.Id, match.Version, cancellation))
            {
                log.LogInformation("Match {MatchId} removed by {UserId}", match.Id, caller.Id);
                hub.Publish(ChannelNames.Match(match.Id), ChannelHub.MatchUpdated);
                // A match that had already started was not in the list of open matches, so its
                // removal leaves the lobby unchanged.
                if (match.Status == MatchDetail.Status.WaitingForPlayers)
                {
                    hub.Publish(ChannelNames.Lobby(match.GameId), ChannelHub.LobbyUpdated);
                }

                return Answer(ServiceStatus.MATCH_REMOVED);
            }
        }

        return Answer(ServiceStatus.MATCH_CHANGED_MEANWHILE, "the match kept changing; try again");
    }

    /// <returns>Seat number to display name, or the status that refuses the call.</returns>
    public async Task<(Dictionary<int, string>? Names, string Status)> PlayerNamesAsync(int matchId, UserRow caller,
        CancellationToken cancellation)
    {
        var match = await store.GetMatchAsync(matchId, cancellation);
        if (match is null)
        {
            return (null, ServiceStatus.MATCH_DOES_NOT_EXIST);
        }

        if (!match.HasPlayer(caller.Id))
        {
            return (null, ServiceStatus.USER_DOES_NOT_BELONG_TO_THIS_MATCH);
        }

        // Loads the seated accounts in one query. Seats with user id 0 are dropped first, because
        // they have no account to look up.
        var users = (await store.FindUsersAsync([.. match.Seats.Where(s => s.UserId != 0).Select(s => s.UserId).Distinct()], cancellation))
            .ToDictionary(u => u.Id);
        var names = new Dictionary<int, string>();
        // Keys are seat numbers from 1, while the array starts at 0. A seat of kind Human gets no
        // entry when it has no user or the user was not found; a bot seat is named after its kind.
        for (var seat = 1; seat <= match.RoomSize; seat++)
        {
            var taken = match.Seats[seat - 1];
            if (taken.UserId != 0 && users.TryGetValue(taken.UserId, out var user))
            {
                names[seat] = user.DisplayName;
            }
            else if (taken.Kind != MatchDetail.PlayerKind.Human)
            {
                names[seat] = taken.Kind.ToString();
            }
        }

        return (names, ServiceStatus.OK);
    }

    public static string NamesJson(Dictionary<int, string> names) => DictionaryIntStringArray.ToJson(names);

    // A bot seat has no device of its own: the creator's device plays it and sends its turns.
    private static bool IsToMove(MatchRow match, UserRow caller)
    {
        // Guards the index below: a CurrentPlayer of 0, or of 5 in a room of 4, means nobody is to
        // move.
        if (match.CurrentPlayer < 1 || match.CurrentPlayer > match.RoomSize)
        {
            return false;
        }

        var seat = match.Seats[match.CurrentPlayer - 1];
        // If user 7 created the match and seat 3 is a bot, then on turn 3 user 7 passes and user 9
        // does not.
        return seat.UserId == caller.Id || (seat.Kind != MatchDetail.PlayerKind.Human && match.CreatorUserId == caller.Id);
    }

    /// <summary>
    /// What a delegate decided: the status to answer and what has to be written or announced.
    /// SeatsChanged is handed to the store's update, and Refused makes ChangeAsync answer without
    /// writing.
    /// </summary>
    private sealed record Change(string Status, bool SeatsChanged = false, bool LobbyChanged = false, string[]? Details = null)
    {
        public bool Refused { get; init; }
    }

    private static Change Refuse(string status, params string[] details) => new(status, Details: details) { Refused = true };

    /// <summary>
    /// Lets delegates that await nothing fit the asynchronous signature ChangeAsync expects.
    /// </summary>
    private static Task<Change> Done(Change change) => Task.FromResult(change);

    /// <summary>
    /// The delegate may run up to eight times, each on a newly read row. It should therefore change
    /// nothing but that row before accepting, since its edits are thrown away when the write is
    /// lost.
    /// </summary>
    private async Task<Status> ChangeAsync(int matchId, CancellationToken cancellation, Func<MatchRow, Task<Change>> decide)
    {
        for (var attempt = 0; attempt < WriteAttempts; attempt++)
        {
            var match = await store.GetMatchAsync(matchId, cancellation);
            if (match is null)
            {
                return Answer(ServiceStatus.MATCH_DOES_NOT_EXIST);
            }

            // Read before the delegate runs, because the delegate alters this same object and the
            // old status would be gone.
            var wasWaiting = match.Status == MatchDetail.Status.WaitingForPlayers;
            var change = await decide(match);
            if (change.Refused)
            {
                return Answer(change.Status, change.Details ?? []);
            }

            // Set after the refusal check, so a refused call does not count as activity.
            match.LastActivity = Now;
            if (await store.UpdateMatchAsync(match, change.SeatsChanged, cancellation))
            {
                hub.Publish(ChannelNames.Match(match.Id), ChannelHub.MatchUpdated);
                // The status comparison catches a match entering or leaving the waiting state.
                // LobbyChanged covers a join that leaves it waiting with one seat fewer.
                if (change.LobbyChanged || wasWaiting != (match.Status == MatchDetail.Status.WaitingForPlayers))
                {
                    hub.Publish(ChannelNames.Lobby(match.GameId), ChannelHub.LobbyUpdated);
                }

                return Answer(change.Status, change.Details ?? []);
            }
        }

        return Answer(ServiceStatus.MATCH_CHANGED_MEANWHILE, "the match kept changing; try again");
    }

    private MatchRow NewMatch(int gameId, int gameVersion, MatchDetail.GameMode mode, string? hash, string? actions, UserRow creator,
        Seat[] seats)
    {
        // Read once, so CreatedOn and LastActivity start out equal.
        var now = Now;
        var match = new MatchRow
        {
            GameId = gameId,
            GameVersion = gameVersion,
            GameMode = mode,
            CreatedOn = now,
            LastActivity = now,
            CreatorUserId = creator.Id,
            CreatorDisplayName = creator.DisplayName,
            Seed = RandomNumberGenerator.GetInt32(1, int.MaxValue),
            Actions = actions ?? "",
            CurrentPlayer = 1,
            GameStateHash = hash ?? "",
            Seats = seats,
        };
        // When the seats are taken from the start, no join will come to start the match, so it
        // begins here instead of waiting.
        if (match.TakenSeats == match.RoomSize)
        {
            match.Status = MatchDetail.Status.InProgress;
        }

        return match;
    }

    private MatchCreatedResponse TooManyOpen() => Created(ServiceStatus.TOO_MANY_OPEN_MATCHES,
        $"you have {Settings.MaxOpenMatchesPerAccount} matches that are not finished: finish or remove one first");

    /// <summary>
    /// Refusals leave matchId at 0; the two successful creations pass the stored id.
    /// </summary>
    private static MatchCreatedResponse Created(string status, string detail, int matchId = 0) =>
        new() { status = status, status_detail = detail, match_id = matchId };

    private static Status Answer(string status, params string[] details) => new() { status = status, status_detail = details };
}
