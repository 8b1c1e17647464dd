using System.Globalization;
using Stackline.Match;

namespace Stackline.Online;

/// <summary>
/// What a device keeps of the online match it is playing, rewritten after every decision, so that a restart can
/// come back to it: the room, this device's colour ("blue" or "orange", as the store keeps it), when the last
/// decision was taken and when the one before it was (milliseconds since 1970, UTC), and the match record (seed,
/// duel bouts, placements). Its text is "SLO1 KCDF blue 1766640001000 1766640000000 SL1.O0.301.RS.0415.1a2b3c4d";
/// the record part carries its own checksum.
/// </summary>
public sealed record OnlineMatchNote(string Code, string Colour, long At, long PreviousAt, MatchRecord Record)
{
    public const string Version = "SLO1";

    public string Write() =>
        string.Join(' ', Version, Code, Colour, At.ToString(CultureInfo.InvariantCulture), PreviousAt.ToString(CultureInfo.InvariantCulture), MatchRecordText.Write(Record));

    /// <summary>The note of <paramref name="text"/>, or null when it is not one (damaged, another version, not online).</summary>
    public static OnlineMatchNote? TryRead(string text)
    {
        var parts = text.Trim().Split(' ');
        if (parts.Length != 6 || parts[0] != Version
            || parts[1].Length != RoomCode.Length || RoomCode.Filter(parts[1]) != parts[1]
            || parts[2] is not ("blue" or "orange")
            || !long.TryParse(parts[3], NumberStyles.None, CultureInfo.InvariantCulture, out var at)
            || !long.TryParse(parts[4], NumberStyles.None, CultureInfo.InvariantCulture, out var previousAt))
        {
            return null;
        }

        return MatchRecordText.TryRead(parts[5], out _) is { Mode: MatchMode.Online } record
            ? new OnlineMatchNote(parts[1], parts[2], at, previousAt, record)
            : null;
    }
}
