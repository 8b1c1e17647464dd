/*
 * Holds the status strings that server and client exchange, as compile-time constants with no
 * state and no logic. Each value repeats its constant's name letter for letter, so a code read in
 * a log or response can be searched for directly. The value is what travels, so changing one
 * breaks peers built with the old text, whereas renaming only the constant does not. The compiler
 * copies constants into the assemblies that use them, so those must be rebuilt after a change.
 */
namespace Stackline.Service;

/// <summary>
/// Every status code the game service answers with (docs/online-protocol.md lists them with their meaning): the
/// server sends them and the game's client compares against them, so both read them from here.
/// </summary>
public static class ServiceStatus
{
    // Codes the game's client declares.
    public const string USER_CREATED_SUCCESSFULLY = "USER_CREATED_SUCCESSFULLY";
    public const string ACTION_RECEIVED = "ACTION_RECEIVED";
    public const string MATCH_DOES_NOT_EXIST = "MATCH_DOES_NOT_EXIST";
    public const string YOU_ARE_NOT_THE_CURRENT_PLAYER = "YOU_ARE_NOT_THE_CURRENT_PLAYER";
    /// <summary>
    /// ServerController leaves both hash fields of the request it builds empty and keeps the
    /// computed hash in PreviousGameStateHash, so the request alone does not show which state it
    /// followed.
    /// </summary>
    public const string PREVIOUS_GAMESTATE_DOES_NOT_MATCH = "PREVIOUS_GAMESTATE_DOES_NOT_MATCH";
    /// <summary>
    /// The action log is text inside the request's actions field, so it can be malformed within a
    /// well-formed body. INVALID_JSON is a separate string, and a comparison with one does not
    /// catch the other.
    /// </summary>
    public const string ACTIONS_NOT_FORMATTED_AS_JSON = "ACTIONS_NOT_FORMATTED_AS_JSON";
    public const string OK = "OK";
    public const string USER_DOES_NOT_BELONG_TO_THIS_MATCH = "USER_DOES_NOT_BELONG_TO_THIS_MATCH";
    public const string INVITATION_SENT = "INVITATION_SENT";
    public const string REQUEST_ACCEPTED = "REQUEST_ACCEPTED";
    public const string REQUEST_REJECTED = "REQUEST_REJECTED";
    public const string MATCH_FINISHED = "MATCH_FINISHED";
    public const string MATCH_REMOVED = "MATCH_REMOVED";
    /// <summary>
    /// Travels in the message field of Message, not in a status field, so code that handles notices
    /// has to compare that field.
    /// </summary>
    public const string MATCH_UPDATED = "MATCH_UPDATED";
    public const string LOBBY_UPDATED = "LOBBY_UPDATED";

    // Codes of this service alone.
    public const string INVALID_TOKEN = "INVALID_TOKEN";
    public const string INVALID_JSON = "INVALID_JSON";
    public const string BODY_TOO_LARGE = "BODY_TOO_LARGE";
    public const string TOO_MANY_REQUESTS = "TOO_MANY_REQUESTS";
    public const string ENDPOINT_DOES_NOT_EXIST = "ENDPOINT_DOES_NOT_EXIST";
    public const string INVALID_ID = "INVALID_ID";
    public const string INVALID_USER_DATA = "INVALID_USER_DATA";
    public const string EMAIL_ALREADY_REGISTERED = "EMAIL_ALREADY_REGISTERED";
    public const string WRONG_CREDENTIALS = "WRONG_CREDENTIALS";
    public const string UNKNOWN_GAME = "UNKNOWN_GAME";
    public const string INVALID_MATCH_DATA = "INVALID_MATCH_DATA";
    public const string ALREADY_IN_THIS_MATCH = "ALREADY_IN_THIS_MATCH";
    public const string MATCH_NOT_WAITING_FOR_PLAYERS = "MATCH_NOT_WAITING_FOR_PLAYERS";
    public const string MATCH_IS_FULL = "MATCH_IS_FULL";
    public const string WRONG_MATCH_PASSWORD = "WRONG_MATCH_PASSWORD";
    /// <summary>
    /// CurrentVersion packs a version into one integer: 1.2.3 becomes 10000 + 200 + 3 = 10203.
    /// </summary>
    public const string GAME_VERSION_MISMATCH = "GAME_VERSION_MISMATCH";
    public const string NOT_INVITED_TO_THIS_MATCH = "NOT_INVITED_TO_THIS_MATCH";
    public const string MATCH_NOT_IN_PROGRESS = "MATCH_NOT_IN_PROGRESS";
    /// <summary>
    /// ServerController sends current_player as a zero-based index plus one, so index 0 goes out as
    /// 1.
    /// </summary>
    public const string INVALID_CURRENT_PLAYER = "INVALID_CURRENT_PLAYER";
    public const string INVALID_RESULTS = "INVALID_RESULTS";
    public const string USER_IS_NOT_THE_CREATOR = "USER_IS_NOT_THE_CREATOR";
    public const string NOT_FRIENDS = "NOT_FRIENDS";
    public const string USER_NOT_FOUND = "USER_NOT_FOUND";
    public const string DISPLAY_NAME_IS_AMBIGUOUS = "DISPLAY_NAME_IS_AMBIGUOUS";
    public const string CANNOT_INVITE_YOURSELF = "CANNOT_INVITE_YOURSELF";
    public const string ALREADY_FRIENDS = "ALREADY_FRIENDS";
    public const string INVITATION_ALREADY_SENT = "INVITATION_ALREADY_SENT";
    public const string INVITATION_ALREADY_RECEIVED = "INVITATION_ALREADY_RECEIVED";
    public const string REQUEST_DOES_NOT_EXIST = "REQUEST_DOES_NOT_EXIST";
    public const string REQUEST_NOT_ADDRESSED_TO_YOU = "REQUEST_NOT_ADDRESSED_TO_YOU";
    public const string REQUEST_ALREADY_ANSWERED = "REQUEST_ALREADY_ANSWERED";
    public const string INVALID_REQUEST_ACTION = "INVALID_REQUEST_ACTION";
    public const string MATCH_CHANGED_MEANWHILE = "MATCH_CHANGED_MEANWHILE";
    public const string STORAGE_FULL = "STORAGE_FULL";
    public const string DATABASE_UNAVAILABLE = "DATABASE_UNAVAILABLE";
    public const string TOO_MANY_OPEN_MATCHES = "TOO_MANY_OPEN_MATCHES";
    public const string TOO_MANY_PENDING_INVITATIONS = "TOO_MANY_PENDING_INVITATIONS";
    public const string INVALID_CHANNEL = "INVALID_CHANNEL";
}
