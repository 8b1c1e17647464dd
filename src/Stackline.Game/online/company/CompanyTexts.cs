using System.Globalization;
using Models;
using Stackline.Engine;
using Stackline.Game.Screen;
using Stackline.Online;
using Stackline.Platform.Online;

namespace Stackline.Game.Online.Company;

/// <summary>The texts of a room's company on the match screen, in the current language.</summary>
public static class CompanyTexts
{
    /// <summary>The colour a room's player plays: the creator (first in "Players") BLUE, the one who joined ORANGE.</summary>
    public static COLOR? ColourOf(RoomView? room, string uid)
    {
        var players = room?.Players ?? [];
        var index = players.ToList().IndexOf(uid);
        return index switch { 0 => COLOR.BLUE, 1 => COLOR.ORANGE, _ => null };
    }

    public static string? UidOf(RoomView? room, COLOR colour)
    {
        var players = room?.Players ?? [];
        var index = colour == COLOR.BLUE ? 0 : 1;
        return index < players.Count ? players[index] : null;
    }

    public static string ColourName(Localization language, COLOR colour) =>
        language.Translate(colour == COLOR.BLUE ? "^duel_blue" : "^duel_orange");

    /// <summary>"ORANGE lost the connection: waiting (42 s)" with the move timer's seconds, or "ORANGE is back".</summary>
    public static string Notice(Localization language, COLOR colour, OpponentLink link, MoveTimer? timer) => link switch
    {
        OpponentLink.Lost => string.Format(CultureInfo.InvariantCulture, language.Translate("^presence_lost"), ColourName(language, colour),
            (int)Math.Max(0, timer?.onlineTimeout ?? 0)),
        OpponentLink.Back => string.Format(CultureInfo.InvariantCulture, language.Translate("^presence_back"), ColourName(language, colour)),
        _ => string.Empty,
    };

    /// <summary>For a spectator: the first player the server reports not connected, as a notice; empty when both are.</summary>
    public static string Absent(Localization language, RoomPresence? presence, RoomView? room, MoveTimer? timer)
    {
        if (presence == null)
        {
            return string.Empty;
        }

        foreach (var colour in new[] { COLOR.BLUE, COLOR.ORANGE })
        {
            if (UidOf(room, colour) is { } uid && !presence.IsConnected(uid))
            {
                return Notice(language, colour, OpponentLink.Lost, timer);
            }
        }

        return string.Empty;
    }

    /// <summary>"2 watching", or empty with nobody watching.</summary>
    public static string Watching(Localization language, int watching) =>
        watching > 0 ? string.Format(CultureInfo.InvariantCulture, language.Translate("^social_watching_count"), watching) : string.Empty;

    /// <summary>"ORANGE: Well played"; empty for a phrase the game does not know.</summary>
    public static string Said(Localization language, COLOR? colour, string phrase) =>
        Phrases.Key(phrase) is { } key ? (colour is { } c ? ColourName(language, c) + ": " : string.Empty) + language.Translate(key) : string.Empty;
}
