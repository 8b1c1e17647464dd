/*
 * Takes a typed code to the match scene in two stages: Watch checks it and signs in, then Found
 * judges the single read and either sets a status or loads the scene. The busy flag spans both, so
 * a second request is dropped while one runs. The room travels on SpectateDesk, which must be
 * filled before the load because the match scene turns spectator only if it finds the desk
 * pending.
 */
using Stackline.Engine;
using Stackline.Game.Shell;
using Stackline.Online;
using Stackline.Platform;
using Stackline.Platform.Online;

namespace Stackline.Game.Online.Spectate;

/// <summary>
/// Opens a room as its spectator: signs in, reads the room once (it must exist), and loads the match scene with it
/// on the desk. <see cref="Status"/> is the lobby's line for what is going on (a translation key).
/// </summary>
public sealed class WatchLauncher : Component
{
    private bool _busy;

    public string Status { get; private set; } = string.Empty;

    public void Watch(string typed)
    {
        var code = RoomCode.Filter(typed);
        // A code still of the wrong length after filtering is ignored, with Status left as it was.
        if (_busy || code.Length != RoomCode.Length)
        {
            return;
        }

        if (Engine.Services.Find<OnlineServices>() is not { } online)
        {
            Engine.Log.Error("Watch: no room service is configured");
            return;
        }

        _busy = true;
        Status = LobbyStatus.Searching;
        var engine = Engine;
        online.Auth.Authenticate(result => engine.MainThread.Post(() =>
        {
            // The component can be destroyed while sign-in is under way; its result is then
            // dropped.
            if (Stage == ComponentStage.Destroyed)
            {
                return;
            }

            if (!result.Succeeded)
            {
                _busy = false;
                Status = LobbyStatus.SignInFailed;
                Engine.Log.Error("Watch: sign-in failed: " + result.Error);
                return;
            }

            online.Db.Read(new DocumentPath(RoomFields.Collection, code), read => Found(code, read));
        }));
    }

    private void Found(string code, ReadResult read)
    {
        // Cleared ahead of every exit below, so a missing or closed room can be followed by
        // another try.
        _busy = false;
        if (Stage == ComponentStage.Destroyed)
        {
            return;
        }

        if (read.Snapshot is not { Exists: true } snapshot)
        {
            // A read that succeeded without a document means no such room; a failed read says
            // nothing about the room.
            Status = read.Succeeded ? "^spectate_not_found" : LobbyStatus.ConnectionLost;
            Engine.Log.Info($"Watch: room {code} {(read.Succeeded ? "not found" : "could not be read")}");
            return;
        }

        var room = new RoomView(snapshot);
        if (room.IsClosed())
        {
            Status = "^spectate_refused";
            Engine.Log.Info($"Watch: room {code} is closed to spectators");
            return;
        }

        // The counter comes from the same snapshot as the moves, since code and counter together
        // give the seed they are replayed on.
        SpectateDesk.For(Engine).Begin(code, room, room.Counter());
        Engine.Log.Info($"Watch: room {code} found, {room.Actions.Count} moves in it");
        if (Engine.Scenes.FindObjectOfType<callLevelLoader>() is { } loader)
        {
            // Neither mode is asked for: the pending desk is what claims the scene for a
            // spectator.
            loader.SetCpuMatch(false);
            loader.SetOnlineMatch(false);
            loader.justChangeScene(MatchCreator.MatchScene);
        }
    }
}
