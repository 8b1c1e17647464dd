using System.Globalization;
using System.Text;
using Models;
using Stackline.Platform;
using UseCases;

namespace Stackline.Match;

/// <summary>
/// The last <see cref="Capacity"/> finished matches, newest first, kept in one text (a file of the data folder),
/// one match a line: date, mode, level, winner, condition, fingerprint and record text, tab-separated. The text is
/// replaced whole on every change (the slot writes atomically). A line that does not read is dropped and logged, a
/// copy of the text is kept aside, and every readable line stays; a text that cannot be read now is never written
/// over, so this run keeps its new matches in memory only.
/// </summary>
public sealed class ReplayShelf(ITextSlot slot, ILog log)
{
    public const string FileName = "replays.txt";
    public const int Capacity = 50;

    private const string DateFormat = "yyyy-MM-dd'T'HH:mm:ss'Z'";

    private List<KeptMatch>? _entries;
    private bool _writable = true;

    /// <summary>Newest first.</summary>
    public IReadOnlyList<KeptMatch> Entries => Load();

    /// <summary>The kept entry of the same match (the same record text), if there is one.</summary>
    public KeptMatch? Find(KeptMatch match) => Load().FirstOrDefault(e => e.Text == match.Text);

    /// <summary>Puts a match first; the oldest past <see cref="Capacity"/> is dropped.</summary>
    public void Keep(KeptMatch match)
    {
        var entries = Load();
        entries.Insert(0, match);
        if (entries.Count > Capacity)
        {
            entries.RemoveRange(Capacity, entries.Count - Capacity);
        }

        if (_writable)
        {
            slot.Write(Write(entries));
        }
        else
        {
            log.Warning("Replay not saved to the data folder: the replays file could not be read at start, so it is left as it is");
        }
    }

    private List<KeptMatch> Load()
    {
        if (_entries != null)
        {
            return _entries;
        }

        _entries = [];
        if (!slot.TryRead(out var text))
        {
            _writable = false;
            return _entries;
        }

        if (text == null)
        {
            return _entries;
        }

        var dropped = 0;
        var lines = text.Split('\n');
        for (var i = 0; i < lines.Length; i++)
        {
            var line = lines[i].TrimEnd('\r');
            if (line.Length == 0)
            {
                continue;
            }

            if (TryParse(line, out var match, out var why))
            {
                _entries.Add(match!);
            }
            else
            {
                dropped++;
                log.Error($"Replays: dropped the unreadable entry on line {i + 1} ({why})");
            }
        }

        if (dropped > 0)
        {
            var aside = slot.CopyAside();
            log.Error($"Replays: kept {_entries.Count} entries; {(aside != null ? $"kept the original as {aside}" : "could not keep the original aside")}");
        }

        if (_entries.Count > Capacity)
        {
            _entries.RemoveRange(Capacity, _entries.Count - Capacity);
        }

        return _entries;
    }

    private static string Write(IEnumerable<KeptMatch> entries)
    {
        var text = new StringBuilder();
        foreach (var m in entries)
        {
            text.Append(m.PlayedUtc.ToUniversalTime().ToString(DateFormat, CultureInfo.InvariantCulture)).Append('\t')
                .Append(m.Mode).Append('\t')
                .Append(m.Level.ToString(CultureInfo.InvariantCulture)).Append('\t')
                .Append(m.Winner?.ToString() ?? "-").Append('\t')
                .Append(m.Condition).Append('\t')
                .Append(m.Fingerprint.Length > 0 ? m.Fingerprint : "-").Append('\t')
                .Append(m.Text).Append('\n');
        }

        return text.ToString();
    }

    private static bool TryParse(string line, out KeptMatch? match, out string why)
    {
        match = null;
        var f = line.Split('\t');
        if (f.Length != 7)
        {
            why = $"{f.Length} fields, not 7";
            return false;
        }

        if (!DateTime.TryParseExact(f[0], DateFormat, CultureInfo.InvariantCulture, DateTimeStyles.AdjustToUniversal | DateTimeStyles.AssumeUniversal, out var date))
        {
            why = "no date";
            return false;
        }

        if (!Enum.TryParse<MatchMode>(f[1], out var mode) || !mode.IsPlayed()
            || !int.TryParse(f[2], NumberStyles.None, CultureInfo.InvariantCulture, out var level) || level is < 0 or > UseCases.CPULogic.ExpertLevel)
        {
            why = "no mode and level";
            return false;
        }

        COLOR? winner = f[3] switch
        {
            "BLUE" => COLOR.BLUE,
            "ORANGE" => COLOR.ORANGE,
            _ => null,
        };
        if ((winner == null && f[3] != "-") || !Enum.TryParse<VictoryCondition>(f[4], out var condition) || !Enum.IsDefined(condition))
        {
            why = "no winner and condition";
            return false;
        }

        // The list shows the line's mode and level; a record of another match under them would mislead.
        var record = MatchRecordText.TryRead(f[6], out var error);
        if (record == null || record.Mode != mode || record.Level != level)
        {
            why = record == null ? $"record {error}" : "record of another mode or level";
            return false;
        }

        match = new KeptMatch(date, mode, level, winner, condition, f[5] == "-" ? string.Empty : f[5], f[6]);
        why = string.Empty;
        return true;
    }
}
