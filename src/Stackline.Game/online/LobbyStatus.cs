/*
 * Gathers the translation keys of the lobby's messages, so the code that picks a message and
 * LobbyPanelView, which passes keys to its localized texts, can share constants.
 */
namespace Stackline.Game.Online;

/// <summary>The lobby's message line: what is going on, as a translation key.</summary>
public static class LobbyStatus
{
    public const string None = "";
    public const string SigningIn = "^lobby_signing_in";
    public const string SignInFailed = "^lobby_sign_in_failed";
    public const string ShareCode = "^lobby_share_code";
    public const string SecondPlayerIn = "^lobby_second_player";
    public const string TypeCode = "^lobby_type_code";
    public const string Searching = "^lobby_searching";
    public const string RoomFound = "^lobby_room_found";
    public const string RoomNotFound = "^lobby_room_not_found";
    public const string RoomFull = "^lobby_room_full";
    public const string MatchOver = "^lobby_match_over";
    public const string Joining = "^lobby_joining";
    public const string WaitingForCreator = "^lobby_waiting_creator";
    public const string RoomClosed = "^lobby_room_closed";
    public const string ConnectionLost = "^lobby_connection_lost";
    public const string Starting = "^lobby_starting";
    public const string NoAnswer = "^lobby_no_answer";
    /// <summary>
    /// LobbyPanelView also uses this key as the heading while the created room is not ready and the
    /// lobby has not given up.
    /// </summary>
    public const string SettingUp = "^lobby_setting_up";
    /// <summary>
    /// Shown over the creator's status without changing it, so that message returns when the notice
    /// ends.
    /// </summary>
    public const string ServerStartedAfresh = "^lobby_server_afresh";
}
