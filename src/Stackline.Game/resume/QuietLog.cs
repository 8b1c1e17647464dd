using Stackline.Platform;

namespace Stackline.Game.Resume;

/// <summary>For replays that only check a kept match: their lines (undo, match over) belong to the match when it is played.</summary>
internal sealed class QuietLog : ILog
{
    public void Write(LogLevel level, string message)
    {
    }
}
