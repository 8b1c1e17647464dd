using Stackline.Match;
using Stackline.Platform;

namespace Stackline.Game.Resume;

/// <summary>
/// The offline match in progress, kept after every decision so a match cut short by closing or a crash can be
/// offered again at the next start. <see cref="Pending"/> is the one the player chose to resume, read by the match
/// scene when it sets up.
/// </summary>
public sealed class InterruptedMatch(ITextSlot slot, ILog log)
{
    public const string FileName = "match-in-progress.txt";

    public MatchRecord? Pending { get; set; }

    public void Save(MatchRecord record) => slot.Write(MatchRecordText.Write(record));

    public void Discard() => slot.Delete();

    /// <summary>
    /// The kept match when it can be resumed: an offline match that replays and is not over. A text that does not
    /// read or replay is set aside; a match already over is discarded.
    /// </summary>
    public MatchRecord? Offer()
    {
        var text = slot.Read();
        if (text == null)
        {
            return null;
        }

        var record = MatchRecordText.TryRead(text, out var error);
        var replayed = record == null ? null : MatchReplay.Play(record, new GameServices(new MemoryKeyValueStore(), new SystemRandomSource(), new StopwatchFactory(), new QuietLog()));
        if (record == null || replayed == null || record.Mode == MatchMode.Online)
        {
            log.Warning($"The kept match in progress cannot be resumed ({(record == null ? error.ToString() : "not a match this game can replay")}); set aside");
            slot.SetAside();
            return null;
        }

        // Over, or cut short before the duel was decided: nothing to go back to.
        if (replayed.gameState.winner || !record.DuelDecided)
        {
            slot.Delete();
            return null;
        }

        return record;
    }
}
