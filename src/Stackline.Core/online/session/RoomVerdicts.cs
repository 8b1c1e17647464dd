using System.Globalization;
using Models;
using UseCases;

namespace Stackline.Online;

/// <summary>Which clock ran out: the move timer, or the duel bout's limit.</summary>
public enum ClaimKind
{
    Move = 0,
    Duel = 1,
}

/// <summary>
/// A device's claim that a player ran out of time, written with the room's version it saw as precondition: it
/// holds only if nothing reached the room after that version. <see cref="Moves"/> is how many entries "actions"
/// had then; a move the room took after the claim is void.
/// </summary>
public sealed record RoomClaim(COLOR RanOut, ClaimKind Kind, long AtVersion, int Moves)
{
    public COLOR Winner => RanOut == COLOR.BLUE ? COLOR.ORANGE : COLOR.BLUE;

    public string Write() => string.Create(CultureInfo.InvariantCulture, $"{RanOut} {(Kind == ClaimKind.Duel ? "duel" : "move")} {AtVersion} {Moves}");

    /// <summary>The claim of a room field's text, or null when it is not one (a room is outside input).</summary>
    public static RoomClaim? TryRead(string? text)
    {
        var parts = text?.Split(' ');
        if (parts is not { Length: 4 } || Colour(parts[0]) is not { } colour || parts[1] is not ("move" or "duel")
            || !long.TryParse(parts[2], NumberStyles.None, CultureInfo.InvariantCulture, out var version)
            || !int.TryParse(parts[3], NumberStyles.None, CultureInfo.InvariantCulture, out var moves))
        {
            return null;
        }

        return new RoomClaim(colour, parts[1] == "duel" ? ClaimKind.Duel : ClaimKind.Move, version, moves);
    }

    internal static COLOR? Colour(string? text) => text switch
    {
        "BLUE" => COLOR.BLUE,
        "ORANGE" => COLOR.ORANGE,
        _ => null,
    };
}

/// <summary>The result of a finished match as the room keeps it: "BLUE Board".</summary>
public sealed record RoomResult(COLOR Winner, VictoryCondition Condition)
{
    public string Write() => $"{Winner} {Condition}";

    public static RoomResult? TryRead(string? text)
    {
        var parts = text?.Split(' ');
        return parts is { Length: 2 } && RoomClaim.Colour(parts[0]) is { } winner
            && parts[1] is "Board" or "NoCardsLeft" or "NoActions"
            ? new RoomResult(winner, Enum.Parse<VictoryCondition>(parts[1]))
            : null;
    }
}
