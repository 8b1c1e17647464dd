using System.Globalization;
using Stackline.Platform.Online;

namespace Stackline.Online;

/// <summary>
/// Fields a room may carry beside its format: written only by devices that know them, at moments that make no
/// snapshot during a match, and read as absent by every device that does not.
/// </summary>
public static class RoomExtras
{
    /// <summary>Boolean, by the creator in the lobby: true keeps spectators out.</summary>
    public const string ClosedToSpectators = "closedToSpectators";

    /// <summary>Text of decimal digits, with a rematch's reset: the room's match counter (absent: 0).</summary>
    public const string MatchCounter = "matchCounter";

    public static bool IsClosed(this RoomView room) => room.Fields.TryGetValue(ClosedToSpectators, out var v) && v.AsBoolean == true;

    /// <summary>The room's match counter; 0 when absent or not a count.</summary>
    public static int Counter(this RoomView room) =>
        room.Fields.TryGetValue(MatchCounter, out var v) && v.AsText is { } text
        && int.TryParse(text, NumberStyles.None, CultureInfo.InvariantCulture, out var n) ? n : 0;

    public static FieldValue CounterValue(int counter) => counter.ToString(CultureInfo.InvariantCulture);
}
