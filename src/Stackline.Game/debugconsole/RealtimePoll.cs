using OnlineSDK;
using Stackline.Engine;

namespace Stackline.Game.DebugConsole;

/// <summary>The per-frame poll of the realtime channel that the matchmaking and in-game screens share.</summary>
public static class RealtimePoll
{
    /// <summary>Shows a state change on <paramref name="status"/>, then hands each queued notice, oldest first, to <paramref name="onNotice"/>.</summary>
    public static void Run(VestraOnlineSDK vestra, Text status, Action<string> onNotice) =>
        vestra.PollRealtime(
            connected => ConsolePage.Show(status, connected ? "WS - Connected" : "WS - Disconnected", connected ? DebugColors.Green : DebugColors.Red),
            onNotice);
}
