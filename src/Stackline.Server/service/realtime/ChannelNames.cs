/*
 * Builds channel names and reads them back, so that for ids of zero or more TryParse returns the
 * kind and id that Match or Lobby wrote.
 */
using System.Globalization;

namespace Stackline.Server.Service.Realtime;

/// <summary>The channels a client can listen to: "match_{id}" for one match, "lobby_{game id}" for a game's lobby.</summary>
public static class ChannelNames
{
    public const string MatchPrefix = "match_";
    public const string LobbyPrefix = "lobby_";

    public static string Match(int matchId) => MatchPrefix + matchId.ToString(CultureInfo.InvariantCulture);

    public static string Lobby(int gameId) => LobbyPrefix + gameId.ToString(CultureInfo.InvariantCulture);

    public static bool TryParse(string channel, out bool isMatch, out int id)
    {
        isMatch = channel.StartsWith(MatchPrefix, StringComparison.Ordinal);
        var rest = isMatch ? channel[MatchPrefix.Length..]
            : channel.StartsWith(LobbyPrefix, StringComparison.Ordinal) ? channel[LobbyPrefix.Length..] : null;
        id = 0;
        // Ten digits admit 2147483647, the largest int; "match_9999999999" passes the length check
        // but overflows in int.TryParse, so the result is false and id is 0.
        return rest is { Length: > 0 and <= 10 } && rest.All(char.IsAsciiDigit)
            && int.TryParse(rest, NumberStyles.None, CultureInfo.InvariantCulture, out id);
    }
}
