/*
 * Checks the fields of match requests without touching the store, and collects the problems so
 * that one answer can name several. CreationProblems and FriendsProblems both start from
 * CommonProblems and add their own rules; an empty list means the request passes. IsActionsText
 * stands apart because MatchService answers it with a status of its own and applies it to turns as
 * well.
 */
using Models.Match;

namespace Stackline.Server.Service.Matches;

/// <summary>What a new match's request must hold; each problem is one detail text.</summary>
public static class MatchRules
{
    public const int MaxHashLength = 128;
    public const int MaxPasswordLength = 64;

    public static List<string> CreationProblems(MatchCreationRequest request)
    {
        var problems = CommonProblems(request.room_size, request.game_mode, request.current_gamestate_hashed);
        var bots = request.bots ?? [];
        // Compared only once the common checks pass, since the limit rests on a valid room_size: 4
        // seats allow 3 bots.
        if (problems.Count == 0 && bots.Length > request.room_size - 1)
        {
            problems.Add("bots: at most room_size - 1 bots, seat 1 is the creator's");
        }

        if (bots.Any(b => b is not ((int)MatchDetail.PlayerKind.Bot or (int)MatchDetail.PlayerKind.AI)))
        {
            problems.Add("bots: each entry is a bot kind, 1 (Bot) or 2 (AI)");
        }

        if (request.has_password && string.IsNullOrEmpty(request.password))
        {
            problems.Add("password: a match with has_password needs one");
        }

        // Null does not match the pattern and passes. The length counts even when has_password is
        // false.
        if (request.password is { Length: > MaxPasswordLength })
        {
            problems.Add($"password: at most {MaxPasswordLength} characters");
        }

        return problems;
    }

    public static List<string> FriendsProblems(MatchWithFriendsRequest request, int callerId)
    {
        var problems = CommonProblems(request.room_size, request.game_mode, request.current_gamestate_hashed);
        var friends = request.friends_to_invite ?? [];
        if (friends.Length == 0)
        {
            problems.Add("friends_to_invite: invite at least one friend");
        }
        else if (request.room_size != friends.Length + 1)
        {
            // The size must fit exactly: two friends need room_size 3, so no seat is left over for
            // anyone else.
            problems.Add("room_size: the invited friends plus the creator");
        }

        // Distinct shrinks a list with repeats: [5, 5] gives 1 against a length of 2 and is
        // refused.
        if (friends.Distinct().Count() != friends.Length || friends.Contains(callerId))
        {
            problems.Add("friends_to_invite: each friend once, and not yourself");
        }

        return problems;
    }

    private static List<string> CommonProblems(int roomSize, MatchDetail.GameMode mode, string? hash)
    {
        var problems = new List<string>();
        if (roomSize is < 2 or > MatchDetail.MAX_SEATS)
        {
            problems.Add($"room_size: 2 to {MatchDetail.MAX_SEATS} seats");
        }

        // An enum variable can hold a number that has no member, such as 7, so the type alone does
        // not rule it out.
        if (!Enum.IsDefined(mode))
        {
            problems.Add("game_mode: 0 (Normal) or 1 (Advanced)");
        }

        if (hash is { Length: > MaxHashLength })
        {
            problems.Add($"current_gamestate_hashed: at most {MaxHashLength} characters");
        }

        return problems;
    }

    /// <summary>Empty text, or the JSON text of an Actions record.</summary>
    public static bool IsActionsText(string? text) =>
        string.IsNullOrEmpty(text)
        || (Models.RecordJson.TryRead<Actions>(text, out var actions)
            && actions.game_actions is not null
            && actions.game_actions.All(a => a is not null && Enum.IsDefined(a.action_id)));
}
