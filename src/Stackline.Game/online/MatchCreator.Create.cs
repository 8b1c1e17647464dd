/*
 * Runs the creator's half of a room's life. CreateMatch resets the lobby, shows a code and signs
 * in; MatchDataSync then writes the room on condition that none exists under that code, and
 * SetRoomID follows its player list until StartTheMatch flags the room as started and opens the
 * match. Answers arrive later through callbacks, so each step compares current, matchCode or the
 * watch with what it began with and drops an answer that no longer applies. On this side
 * matchStarted means that the second player is in, not that play has begun.
 */
using Stackline.Online;
using Stackline.Platform;
using Stackline.Platform.Online;

namespace Stackline.Game.Online;

// The creator's side: drawing the code, creating the room once signed in, watching for the second player, starting.
public sealed partial class MatchCreator
{
    /// <summary>
    /// Counts code collisions within one CreateMatch. It is reset there and not in MatchDataSync,
    /// which calls itself for each new code.
    /// </summary>
    private int _creationAttempts;

    public string createMatchCode() => RoomCode.Draw(Engine.Services.Get<IRandomSource>());

    public void CreateMatch() => CreateMatch(null);

    /// <summary>Creates a room under <paramref name="code"/> (one "play anyone" was given), or under a code drawn here.</summary>
    public void CreateMatch(string? code)
    {
        // Must come first: SignIn refuses to run while auth or db is null.
        Initialize();
        current = screen.MatchCreation;
        // An empty name makes SignIn show the signing-in status and lets StepGiveUp count the
        // wait.
        player_name = string.Empty;
        players = [];
        matchStarted = false;
        _creationAttempts = 0;
        RoomReady = false;
        GaveUp = false;
        // A retry still queued from an earlier creation or join would otherwise run in the middle
        // of this one.
        CancelRetry();
        StopWatch(ref _roomWatch);
        Store.SetInt(MatchCountKey, 0);
        // The code is on screen before the room exists; RoomReady tells when it can be passed on.
        ShowNewCode(code ?? createMatchCode());
        SignIn(result =>
        {
            // The player may have left the creation screen during the sign-in; no room is made
            // then.
            if (current != screen.MatchCreation)
            {
                return;
            }

            player_name = result.UserId;
            Log.Info("Creator is: " + player_name + " " + matchCode);
            MatchDataSync(player_name, matchCode);
        });
    }

    /// <summary>Creates the room, only where no room of that code exists; a taken code is drawn again.</summary>
    public void MatchDataSync(string _creator, string _matchCode)
    {
        players = [_creator];
        status = LobbyStatus.SigningIn;
        docRef = Room(_matchCode);
        docRef.Set(RoomWrites.Creation(_creator, hostIsBlue, DateTimeOffset.UtcNow), WriteMode.Merge, Precondition.DoesNotExist, result =>
        {
            // Drops an answer that comes after leaving the screen, after giving up, or for a code
            // that has been replaced.
            if (current != screen.MatchCreation || _matchCode != matchCode || GaveUp)
            {
                return;
            }

            switch (result.Status)
            {
                case WriteStatus.Done:
                    // After the creation write (which holds the original fields only), this device says in the
                    // room which additions it knows.
                    docRef.Set(RoomWrites.Protocol(Models.COLOR.BLUE), WriteMode.Merge);
                    SetRoomID();
                    break;
                // With MaxAttempts at 8, collisions one to seven draw another code and the eighth
                // falls through to default.
                case WriteStatus.Conflict when ++_creationAttempts < MaxAttempts:
                    Log.Warning("Room " + _matchCode + " exists already; drawing another code");
                    ShowNewCode(createMatchCode());
                    // Passes the field that ShowNewCode has just set; _matchCode is still the
                    // taken code.
                    MatchDataSync(_creator, matchCode);
                    break;
                case WriteStatus.Failed:
                    // Tries the same code again without counting as a collision. The waiting time
                    // keeps adding up in StepGiveUp, which ends repeated failures.
                    RetryLater(() => MatchDataSync(_creator, _matchCode));
                    break;
                default:
                    Log.Error("Room " + _matchCode + " could not be created: " + result.Reason);
                    // No retry is queued here, but this status keeps StepGiveUp counting, so the
                    // player is offered Retry after GiveUpSeconds.
                    status = LobbyStatus.ConnectionLost;
                    break;
            }
        });
    }

    public void SetRoomID()
    {
        Log.Info("Match Code: " + matchCode);
        RoomReady = true;
        status = LobbyStatus.ShareCode;
        StopWatch(ref _roomWatch);
        var code = matchCode;
        IWatchRegistration? registered = null;
        registered = Room(code).Watch(snapshot =>
        {
            // Ignores snapshots of a watch that was stopped or replaced, and those without a
            // player list.
            if (!Alive(_roomWatch, registered!) || !snapshot.Exists || !snapshot.ContainsField(RoomFields.Players))
            {
                return;
            }

            var room = new RoomView(snapshot);
            players = room.Players.ToList();
            if (players.Count <= 1)
            {
                // Also reached when the joined player leaves again: the start is locked until
                // someone else comes in.
                SetStartable(false);
                matchStarted = false;
                status = LobbyStatus.ShareCode;
            }
            else if (!matchStarted)
            {
                // matchStarted limits this to the step from one player to two; later snapshots of
                // the filled room change nothing.
                Log.Info("All players are in the match");
                SetStartable(true);
                matchStarted = true;
                status = LobbyStatus.SecondPlayerIn;
            }
        }, error => Log.Error("Room watch refused: " + error));
        _roomWatch = registered;
    }

    public void StartTheMatch()
    {
        if (db == null || matchCode.Length == 0 || !matchStarted)
        {
            return;
        }

        var room = Room(matchCode);
        // The read may be answered after the scene has changed, so the callback works with locals.
        var log = Log;
        room.Get(read =>
        {
            if (!read.Succeeded || !read.Snapshot!.Exists)
            {
                log.Error("The room could not be started: " + (read.Succeeded ? "it no longer exists" : read.Error));
                return;
            }

            // The joiner's watch sees this flag and sets startingMatch, which opens the match on
            // that device.
            room.Set(RoomWrites.WholeRoom(new RoomView(read.Snapshot), RoomFields.HasStarted, true), WriteMode.Merge);
        });
        StopWatch(ref _roomWatch);
        setPlayerColor("blue");
        current = screen.beginMatch;
        status = LobbyStatus.Starting;
        LoadMatch();
    }

    /// <summary>
    /// Keeps the field, the label and both stored keys on the same code, for a first code as well
    /// as a redrawn one.
    /// </summary>
    private void ShowNewCode(string code)
    {
        matchCode = code;
        Store.SetString(PreviousIdKey, matchCode);
        if (roomIdContainer != null)
        {
            roomIdContainer.Value = matchCode;
        }

        Store.SetString(MatchCodeKey, matchCode);
        Log.Info("match to launch is: " + Store.GetString(MatchCodeKey));
    }

    private void SetStartable(bool on)
    {
        if (StartMatchButton != null)
        {
            StartMatchButton.Interactable = on;
        }

        player2Representation?.SetActive(on);
    }
}
