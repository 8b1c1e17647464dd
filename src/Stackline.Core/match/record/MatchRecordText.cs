using System.Globalization;
using System.Security.Cryptography;
using System.Text;
using Models;

namespace Stackline.Match;

/// <summary>
/// The short text of a match record, for files and for copying between devices:
/// "SL1.C2.456.RS-PP.041523.1a2b3c4d" is version, mode and level, seed, duel bouts (BLUE's pick then ORANGE's),
/// placements as hand-index and cell digit pairs, and the first 8 hex digits of the SHA-256 of everything before it.
/// A match in which a hint was used carries "h" after its level ("SL1.P0h...").
/// </summary>
public static class MatchRecordText
{
    public const string Version = "SL1";

    private const string Picks = "RSP";
    private const string Modes = "CPO";
    private const char HintedMark = 'h';

    public static string Write(MatchRecord record)
    {
        var text = new StringBuilder();
        text.Append(Version).Append('.');
        text.Append(Modes[(int)record.Mode]).Append(record.Level.ToString(CultureInfo.InvariantCulture));
        // A mark added after the first texts were kept: those still read, without it.
        if (record.Hinted)
        {
            text.Append(HintedMark);
        }

        text.Append('.');
        text.Append(record.Seed.ToString(CultureInfo.InvariantCulture)).Append('.');
        text.AppendJoin('-', record.Bouts.Select(b => $"{Picks[(int)b.One]}{Picks[(int)b.Two]}")).Append('.');
        foreach (var move in record.Moves)
        {
            text.Append((char)('0' + move.HandIndex)).Append((char)('0' + move.Cell));
        }

        var body = text.ToString();
        return body + "." + Checksum(body);
    }

    /// <summary>The record of <paramref name="text"/>, or null with the reason a person can read.</summary>
    public static MatchRecord? TryRead(string text, out MatchRecordError error)
    {
        error = MatchRecordError.None;
        var trimmed = text.Trim();
        var parts = trimmed.Split('.');
        if (parts.Length > 0 && parts[0] != Version && parts[0].StartsWith("SL", StringComparison.Ordinal))
        {
            error = MatchRecordError.OtherVersion;
            return null;
        }

        if (parts.Length != 6 || parts[0] != Version)
        {
            error = MatchRecordError.Damaged;
            return null;
        }

        var body = trimmed[..trimmed.LastIndexOf('.')];
        if (!string.Equals(parts[5], Checksum(body), StringComparison.Ordinal))
        {
            error = MatchRecordError.Damaged;
            return null;
        }

        var record = Parse(parts);
        if (record == null)
        {
            error = MatchRecordError.Damaged;
        }

        return record;
    }

    private static MatchRecord? Parse(string[] parts)
    {
        var modeLevel = parts[1];
        var hinted = modeLevel.Length == 3 && modeLevel[2] == HintedMark;
        var mode = modeLevel.Length == 2 || hinted ? Modes.IndexOf(modeLevel[0]) : -1;
        if (mode < 0 || modeLevel[1] is < '0' or > '3')
        {
            return null;
        }

        if (!int.TryParse(parts[2], NumberStyles.AllowLeadingSign, CultureInfo.InvariantCulture, out var seed))
        {
            return null;
        }

        var record = new MatchRecord((MatchMode)mode, modeLevel[1] - '0', seed) { Hinted = hinted };
        if (parts[3].Length > 0)
        {
            foreach (var bout in parts[3].Split('-'))
            {
                var one = bout.Length == 2 ? Picks.IndexOf(bout[0]) : -1;
                var two = bout.Length == 2 ? Picks.IndexOf(bout[1]) : -1;
                if (one < 0 || two < 0)
                {
                    return null;
                }

                record.Bouts.Add(new RecordedBout((PlayerChoice)one, (PlayerChoice)two));
            }
        }

        var moves = parts[4];
        if (moves.Length % 2 != 0)
        {
            return null;
        }

        for (var i = 0; i < moves.Length; i += 2)
        {
            if (moves[i] is < '0' or > '2' || moves[i + 1] is < '0' or > '8')
            {
                return null;
            }

            record.Moves.Add(new RecordedMove(moves[i] - '0', moves[i + 1] - '0'));
        }

        return record;
    }

    private static string Checksum(string body)
    {
        var digest = SHA256.HashData(Encoding.UTF8.GetBytes(body));
        return Convert.ToHexStringLower(digest, 0, 4);
    }
}

/// <summary>Why a record text was refused.</summary>
public enum MatchRecordError
{
    None = 0,

    /// <summary>Cut, altered or not a record at all.</summary>
    Damaged = 1,

    /// <summary>A record of another version of the game.</summary>
    OtherVersion = 2,
}
