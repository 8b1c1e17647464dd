using Stackline.Online;
using Stackline.Platform;

namespace Stackline.Game.Online;

/// <summary>
/// The online match this device is playing, kept after every decision (file "online-match-in-progress.txt") so
/// that a restart within the move timer can rejoin it. <see cref="Pending"/> is the rejoin the menu's check found,
/// taken by the match scene when it sets up. The clock is the wall clock: the kept times outlive the process.
/// </summary>
public sealed class KeptOnlineMatch(ITextSlot slot, ILog log, TimeProvider? clock = null)
{
    public const string FileName = "online-match-in-progress.txt";

    private readonly TimeProvider _clock = clock ?? TimeProvider.System;

    public RejoinPlan? Pending { get; set; }

    /// <summary>The check at start was made (or is under way) this run; coming back to the menu does not check again.</summary>
    public bool Checked { get; set; }

    /// <summary>A check is under way: the lobby's step from the command line waits for it.</summary>
    public bool Checking { get; set; }

    /// <summary>Now, in milliseconds since 1970 (UTC).</summary>
    public long Now => _clock.GetUtcNow().ToUnixTimeMilliseconds();

    public void Save(OnlineMatchNote note) => slot.Write(note.Write());

    public void Discard() => slot.Delete();

    /// <summary>The kept note; a text that is not one is set aside.</summary>
    public OnlineMatchNote? Read()
    {
        if (slot.Read() is not { } text)
        {
            return null;
        }

        if (OnlineMatchNote.TryRead(text) is { } note)
        {
            return note;
        }

        log.Warning("The kept online match cannot be read; set aside");
        slot.SetAside();
        return null;
    }
}
