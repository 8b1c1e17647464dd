/*
 * Checks the JSON text that the service records write and read, through BaseModel.ToString and
 * RecordJson. A table pairs records with their exact text, and one theory writes each record,
 * reads the text back and writes it again. The remaining tests feed hand-written JSON to the
 * reader: members that are missing or unknown, values of the wrong kind, and a date with an
 * offset. Expected text is compared character by character, so member order, number formats and
 * escaping are all part of what is fixed here.
 */
using Models;
using Models.Collections;
using Models.Friends;
using Models.GameInfo;
using Models.Login;
using Models.Match;

namespace Stackline.Core.Tests.Service;

public class ServiceRecordJsonTests
{
    /// <summary>
    /// The final 5 is milliseconds, which is why the expected text ends in ".005Z". The UTC kind
    /// matches what the reader must give back.
    /// </summary>
    private static readonly DateTime Moment = new(2026, 12, 25, 2, 3, 4, 5, DateTimeKind.Utc);

    /// <summary>
    /// Gives every member a value that differs from its default, so a member dropped in writing
    /// shows up as a text difference. FullMatchText spells out the same values, and the two must be
    /// changed together.
    /// </summary>
    private static MatchDetail FullMatch()
    {
        var match = new MatchDetail
        {
            id = 7, status = MatchDetail.Status.InProgress, game_version = 3, game_mode = MatchDetail.GameMode.Advanced,
            created_on = Moment, last_activity_time = Moment.AddSeconds(1), creator_user_id = 11,
            creator_display_name = "Ana", seed = 456, actions = "{\"starting_player\":1,\"game_actions\":[]}",
            has_password = true, room_size = 9, current_players_num = 9, current_player = 2,
        };
        // Seat n gets the id 100 + n, so seat 1 holds 101 and seat 9 holds 109, and a swapped pair
        // of seats would be noticed. Seat 9 alone is an AI, written as kind 2, while the others
        // are bots, written as kind 1.
        for (var seat = 1; seat <= MatchDetail.MAX_SEATS; seat++)
        {
            MatchSeats.Set(match, seat, 100 + seat, seat == 9 ? MatchDetail.PlayerKind.AI : MatchDetail.PlayerKind.Bot);
        }

        return match;
    }

    /// <summary>
    /// The actions member is itself JSON kept in a string, so its quotes appear escaped in the
    /// output instead of forming a nested object. Enums are written as numbers: InProgress gives 1
    /// and Advanced gives 1.
    /// </summary>
    private const string FullMatchText =
        "{\"id\":7,\"status\":1,\"game_version\":3,\"game_mode\":1,\"created_on\":\"2026-12-25T02:03:04.005Z\","
        + "\"last_activity_time\":\"2026-12-25T02:03:05.005Z\",\"creator_user_id\":11,\"creator_display_name\":\"Ana\","
        + "\"seed\":456,\"actions\":\"{\\\"starting_player\\\":1,\\\"game_actions\\\":[]}\",\"has_password\":true,"
        + "\"room_size\":9,\"current_players_num\":9,\"current_player\":2,"
        + "\"player_1_id\":101,\"player_1_kind\":1,\"player_2_id\":102,\"player_2_kind\":1,\"player_3_id\":103,\"player_3_kind\":1,"
        + "\"player_4_id\":104,\"player_4_kind\":1,\"player_5_id\":105,\"player_5_kind\":1,\"player_6_id\":106,\"player_6_kind\":1,"
        + "\"player_7_id\":107,\"player_7_kind\":1,\"player_8_id\":108,\"player_8_kind\":1,\"player_9_id\":109,\"player_9_kind\":2}";

    /// <summary>
    /// Used alone, inside the friends list and inside a friendship request, so a change here alters
    /// the expected text of three rows.
    /// </summary>
    private static readonly UserInfoPublic Bea = new() { id = 4, first_name = "Bea", last_name = "0004" };

    /// <summary>
    /// Rows are typed as BaseModel so that one theory can take every record type. Empty values are
    /// written out, not skipped: a new Status gives an empty string and an empty list, and a
    /// response without a match gives "match_detail":null.
    /// </summary>
    public static TheoryData<BaseModel, string> Records => new()
    {
        { new Message { message = "MATCH_UPDATED" }, "{\"message\":\"MATCH_UPDATED\"}" },
        { new Status { status = "OK", status_detail = ["a", "b"] }, "{\"status\":\"OK\",\"status_detail\":[\"a\",\"b\"]}" },
        { new Status(), "{\"status\":\"\",\"status_detail\":[]}" },
        { new GameAction { action_id = GameAction.Action.PlayCard, parameter = "0,1,2" }, "{\"action_id\":1,\"parameter\":\"0,1,2\"}" },
        { new Actions(), "{\"starting_player\":0,\"game_actions\":[]}" },
        {
            new Actions { starting_player = 2, game_actions = [new GameAction { action_id = GameAction.Action.ChangeTurn, parameter = "" }] },
            "{\"starting_player\":2,\"game_actions\":[{\"action_id\":2,\"parameter\":\"\"}]}"
        },
        { new GetMatchResponse { status = "MATCH_DOES_NOT_EXIST" }, "{\"status\":\"MATCH_DOES_NOT_EXIST\",\"match_detail\":null}" },
        { new GetMatchResponse { status = "OK", match_detail = FullMatch() }, "{\"status\":\"OK\",\"match_detail\":" + FullMatchText + "}" },
        { new MatchCreatedResponse { status = "OK", status_detail = "d", match_id = 3 }, "{\"status\":\"OK\",\"status_detail\":\"d\",\"match_id\":3}" },
        {
            new MatchCreationRequest
            {
                // The password stays a quoted string although it holds only digits, and the empty
                // strings are still written.
                game_id = 300, game_version = 1, game_mode = MatchDetail.GameMode.Normal, has_password = true, password = "123",
                room_size = 4, current_gamestate_hashed = "", actions = "", bots = [1, 2],
            },
            "{\"game_id\":300,\"game_version\":1,\"game_mode\":0,\"has_password\":true,\"password\":\"123\",\"room_size\":4,"
            + "\"current_gamestate_hashed\":\"\",\"actions\":\"\",\"bots\":[1,2]}"
        },
        { FullMatch(), FullMatchText },
        { new MatchJoinRequest { match_id = 5, password = "p", game_version = 1 }, "{\"match_id\":5,\"password\":\"p\",\"game_version\":1}" },
        { new MatchResults { results = [2, 1] }, "{\"results\":[2,1]}" },
        {
            new Matches
            {
                matches =
                [
                    new MatchSummary
                    {
                        id = 1, status = "WaitingForPlayers", game_version = 1, game_mode = MatchDetail.GameMode.Advanced,
                        creator_display_name = "Ña", has_password = false, room_size = 2, current_players_num = 1,
                    },
                ],
            },
            "{\"matches\":[{\"id\":1,\"status\":\"WaitingForPlayers\",\"game_version\":1,\"game_mode\":1,"
            + "\"creator_display_name\":\"Ña\",\"has_password\":false,\"room_size\":2,\"current_players_num\":1}]}"
        },
        {
            new MatchWithFriendsRequest
            {
                // The game mode is left unset on purpose of the row's text: the default still
                // appears as "game_mode":0. The invited ids keep their given order, 12 before 7.
                game_id = 300, game_version = 1, room_size = 3, current_gamestate_hashed = "h", actions = "a", friends_to_invite = [12, 7],
            },
            "{\"game_id\":300,\"game_version\":1,\"game_mode\":0,\"room_size\":3,\"current_gamestate_hashed\":\"h\",\"actions\":\"a\","
            + "\"friends_to_invite\":[12,7]}"
        },
        {
            new SendActionRequest { previous_gamestate_hashed = "p", actions = "x", current_gamestate_hashed = "c", current_player = 2 },
            "{\"previous_gamestate_hashed\":\"p\",\"actions\":\"x\",\"current_gamestate_hashed\":\"c\",\"current_player\":2}"
        },
        {
            new RegisterNewUserRequest { email = "a@b.c", password = "pw", display_name = "Ana" },
            "{\"email\":\"a@b.c\",\"password\":\"pw\",\"display_name\":\"Ana\"}"
        },
        { new ExternalID { external_user_id = "e1" }, "{\"external_user_id\":\"e1\"}" },
        { new Token { token = "t" }, "{\"token\":\"t\"}" },
        { new UserCredentials { username = "a@b.c", password = "pw" }, "{\"username\":\"a@b.c\",\"password\":\"pw\"}" },
        {
            new UserInfoPrivate { id = 4, email = "a@b.c", username = "a@b.c", first_name = "Bea", last_name = "0004" },
            "{\"id\":4,\"email\":\"a@b.c\",\"username\":\"a@b.c\",\"first_name\":\"Bea\",\"last_name\":\"0004\"}"
        },
        { Bea, "{\"id\":4,\"first_name\":\"Bea\",\"last_name\":\"0004\"}" },
        { new CurrentVersion { current_version = 10203, status = "OK" }, "{\"current_version\":10203,\"status\":\"OK\"}" },
        { new FriendsList { friends = [Bea] }, "{\"friends\":[{\"id\":4,\"first_name\":\"Bea\",\"last_name\":\"0004\"}]}" },
        {
            new FriendshipRequests { unrejected_requests = [new FriendshipRequest { id = 9, from_user = Bea }] },
            "{\"unrejected_requests\":[{\"id\":9,\"from_user\":{\"id\":4,\"first_name\":\"Bea\",\"last_name\":\"0004\"}}]}"
        },
    };

    [Theory]
    [MemberData(nameof(Records))]
    public void Record_writes_its_fixed_text_and_reads_back_to_the_same_text(BaseModel record, string text)
    {
        // Writing is checked first, so a failure here points at the writer and one further down at
        // the reader or the round trip.
        Assert.Equal(text, record.ToString());
        // The record's type is known only at run time, so the generic Read is closed over it by
        // reflection. The null target means a static method, and an exception thrown by Read would
        // arrive wrapped in a TargetInvocationException.
        var read = typeof(RecordJson).GetMethod(nameof(RecordJson.Read))!.MakeGenericMethod(record.GetType())
            .Invoke(null, [text])!;
        // Comparing text again, not objects, means the records need no equality of their own, and
        // a member lost in reading shows as a difference.
        Assert.Equal(text, read.ToString());
    }

    [Fact]
    public void Missing_members_stay_at_defaults_and_unknown_members_are_ignored()
    {
        // The unknown "extra" member holds a nested object and array. The reader has to skip it
        // whole, or player_2_kind after it would not be read.
        var match = RecordJson.Read<MatchDetail>("{\"id\":3,\"extra\":{\"deep\":[1,\"x\"]},\"player_2_kind\":1,\"unknown\":null}");
        Assert.Equal(3, match.id);
        Assert.Equal(MatchDetail.PlayerKind.Bot, match.player_2_kind);
        Assert.Equal(MatchDetail.Status.WaitingForPlayers, match.status);
        // An absent string in a match stays null here, unlike the strings of a new Status, which
        // are empty.
        Assert.Null(match.actions);
        Assert.Equal(default, match.created_on);

        // The list must be empty and not null, so callers can loop over the actions of an empty
        // object.
        var actions = RecordJson.Read<Actions>("{}");
        Assert.Empty(actions.game_actions);
    }

    /// <summary>
    /// Covers text that is not JSON, a root that is not an object, wrong value kinds, a fraction,
    /// null for a number and input cut off midway. 4294967296 is 2 to the power 32, one more than
    /// 32 bits can hold, and must fail instead of wrapping round to 0.
    /// </summary>
    [Theory]
    [InlineData("not json")]
    [InlineData("[1,2]")]
    [InlineData("\"text\"")]
    [InlineData("{\"match_id\":\"5\"}")]
    [InlineData("{\"match_id\":1.5}")]
    [InlineData("{\"match_id\":4294967296}")]
    [InlineData("{\"match_id\":null}")]
    [InlineData("{\"password\":5}")]
    [InlineData("{\"password\":[\"a\"]}")]
    [InlineData("{\"match_id\":1,")]
    public void Text_that_is_not_a_join_request_fails_the_whole_read(string text)
    {
        // Both entry points must agree on what is bad: Read throws a FormatException, while
        // TryRead reports the same text by returning false without throwing.
        Assert.Throws<FormatException>(() => RecordJson.Read<MatchJoinRequest>(text));
        Assert.False(RecordJson.TryRead<MatchJoinRequest>(text, out _));
    }

    /// <summary>
    /// One bad element, as in [1,"2"], fails the whole list. An enum is not accepted by name, nor
    /// is 1 taken as true.
    /// </summary>
    [Theory]
    [InlineData("{\"bots\":{}}")]
    [InlineData("{\"bots\":[1,\"2\"]}")]
    [InlineData("{\"game_mode\":\"Normal\"}")]
    [InlineData("{\"has_password\":1}")]
    public void Wrong_kinds_inside_a_creation_request_fail(string text)
    {
        Assert.Throws<FormatException>(() => RecordJson.Read<MatchCreationRequest>(text));
    }

    [Fact]
    public void Date_times_are_read_as_utc_whatever_offset_they_carry()
    {
        // 03:03:04.005 at one hour ahead of UTC is 02:03:04.005 UTC, the same instant as Moment.
        var match = RecordJson.Read<MatchDetail>("{\"created_on\":\"2026-12-25T03:03:04.005+01:00\"}");
        // DateTime equality compares ticks and ignores the kind, so the kind needs its own check.
        Assert.Equal(DateTimeKind.Utc, match.created_on.Kind);
        Assert.Equal(Moment, match.created_on);
    }
}
