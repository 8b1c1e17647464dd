/*
 * Takes the joining player from a typed code to the start of the match. Check reads the room and
 * unlocks the button, joinMatch signs in, and PlayerDataSync adds the player with a versioned
 * write before Joined watches for the creator's start. Update opens the match once startingMatch
 * is set on the waiting screen. PlayerDataRemove undoes a join by the same read and versioned
 * write. _checkedCode and _joiningCode name the request that still counts, so callbacks for
 * another code end without effect.
 */
using Stackline.Online;
using Stackline.Platform;
using Stackline.Platform.Online;

namespace Stackline.Game.Online;

// The joining player's side: the code field's check, joining with a version precondition, waiting, leaving.
public sealed partial class MatchCreator
{
    /// <summary>
    /// Counts write conflicts within one joinMatch; retries after a lost connection do not add to
    /// it.
    /// </summary>
    private int _joinAttempts;
    /// <summary>
    /// The code being joined. Leaving or being refused empties it, which stops the callbacks of a
    /// join still under way; it must be set before joinMatch signs in.
    /// </summary>
    private string _joiningCode = string.Empty;

    public void MatchJoinMode()
    {
        Initialize();
        // Set before signing in, because the completion checks the field only while this screen is
        // current.
        current = screen.JoinMatch;
        status = LobbyStatus.TypeCode;
        Authenticate();
    }

    public void Authenticate()
    {
        SignIn(result =>
        {
            player_name = result.UserId;
            Log.Info("Joining match >>>>>>>>>>>>>>>" + matchCode);
            // A code typed before the sign-in completed got no further than the test for an empty
            // player_name, so the field is checked again here.
            if (current == screen.JoinMatch)
            {
                status = LobbyStatus.TypeCode;
                Check();
            }

            // The answer is only logged; nothing in the lobby waits for it.
            Room("DUMY").Get(_ => Log.Info("DUMY request"));
        });
    }

    /// <summary>Runs when the typed code changes and on entering the waiting screen.</summary>
    public void Check()
    {
        Log.Info("Current enum state: " + current);
        if (current == screen.MatchCreation)
        {
            return;
        }

        if (current == screen.JoinInProgress)
        {
            if (roomIdContainer != null)
            {
                // The waiting screen shows the code that the successful check stored, not the text
                // in the field.
                roomIdContainer.Value = Store.GetString(MatchCodeKey);
            }

            player2Representation?.SetActive(true);
            if (StartMatchButton != null)
            {
                // Only the creator starts the match, so the joiner's screen hides the start
                // button.
                StartMatchButton.Owner.SetActive(false);
            }

            return;
        }

        if (current != screen.JoinMatch || joinMatchField == null)
        {
            return;
        }

        var code = joinMatchField.Value;

        // Whatever was found for another code no longer counts: the button waits for this code's answer.
        interactableButton = false;
        matchStarted = false;
        // Set before the early returns, so that even a half-typed code invalidates a read still on
        // its way for the previous one.
        _checkedCode = code;
        // The queued retry is Check itself; this run replaces it.
        CancelRetry();
        // An incomplete code is not looked up; it only locks the button and asks for input.
        if (code.Length != RoomCode.Length)
        {
            SetJoinable(false);
            status = LobbyStatus.TypeCode;
            return;
        }

        if (db == null || player_name.Length == 0)
        {
            // Signing in is still under way; its completion checks the field again.
            return;
        }

        Log.Info("Trying to join");
        status = LobbyStatus.Searching;
        Room(code).Get(read =>
        {
            Log.Info("Creating Snapshot");
            // The player may have typed on or left the screen while the read was under way. An
            // answer for the old code must not unlock the button for the new one.
            if (current != screen.JoinMatch || joinMatchField.Value != code || _checkedCode != code)
            {
                Log.Info("After snapshot");
                return;
            }

            if (!read.Succeeded)
            {
                Log.Warning("The room could not be read: " + read.Error);
                // Queues Check rather than this read, so the retry takes whatever the field holds
                // by then.
                RetryLater(Check);
                Log.Info("After snapshot");
                return;
            }

            if (read.Snapshot!.Exists)
            {
                Log.Info("Match Found!!!");
                var room = new RoomView(read.Snapshot);
                var inRoom = room.Players;
                // A room everyone has left still exists as a document, but is reported as not
                // found.
                if (inRoom.Count == 0)
                {
                    SetJoinable(false);
                    Log.Info("NOT ENOUGH PLAYERS");
                    status = LobbyStatus.RoomNotFound;
                }
                else if (room.Finished)
                {
                    SetJoinable(false);
                    Log.Info("Room " + code + " holds a match that is over");
                    status = LobbyStatus.MatchOver;
                }
                else if (inRoom.Count >= RoomFields.Capacity && !inRoom.Contains(player_name))
                {
                    // A player already on the list does not land here even when the room is full,
                    // so someone who dropped out can come back.
                    SetJoinable(false);
                    Log.Info("Room " + code + " is full");
                    status = LobbyStatus.RoomFull;
                }
                else
                {
                    // joinMatch takes the code from the store, not from the field, so it joins
                    // exactly the room that was checked.
                    Store.SetString(MatchCodeKey, code);
                    interactableButton = true;
                    SetJoinable(true);
                    // On this side the flag means that a joinable room was found; joinMatch does
                    // nothing without it.
                    matchStarted = true;
                    status = LobbyStatus.RoomFound;
                }
            }
            else
            {
                Log.Info("Match not found");
                SetJoinable(false);
                status = LobbyStatus.RoomNotFound;
            }

            Log.Info("After snapshot");
        });
    }

    public void joinMatch()
    {
        if (!matchStarted || current != screen.JoinMatch)
        {
            return;
        }

        SetJoinable(false);
        interactableButton = false;
        var code = Store.GetString(MatchCodeKey);
        Store.SetInt(MatchCountKey, 0);
        Store.SetString(PreviousIdKey, code);
        Log.Warning("saved match code " + code);
        _joiningCode = code;
        _joinAttempts = 0;
        status = LobbyStatus.Joining;
        SignIn(result =>
        {
            // Leaving during the sign-in empties _joiningCode, and the player must not be added
            // afterwards.
            if (_joiningCode != code)
            {
                return;
            }

            Log.Info("Joining match >>>>>>>>>>>>>>>" + code);
            player_name = result.UserId;
            PlayerDataSync(player_name, code);
        });
        // Stored at once, without waiting for the room to accept the join.
        setPlayerColor("orange");
        Log.Info("match to launch is: " + Store.GetString(MatchCodeKey));
    }

    /// <summary>
    /// Appends this player to the room's "Players" only if the room has not changed since it was read; a
    /// conflict reads it again, so two players joining at once both get in or one is told the room is full.
    /// </summary>
    public void PlayerDataSync(string _player, string _matchCode)
    {
        docRefjoin = Room(_matchCode);
        // The callbacks write through this local, since a later call may point docRefjoin at
        // another room.
        var room = docRefjoin;
        room.Get(read =>
        {
            if (_joiningCode != _matchCode)
            {
                return;
            }

            if (!read.Succeeded)
            {
                // Starts over from the read, because the version and the player list may have
                // changed by the time of the retry.
                RetryLater(() => PlayerDataSync(_player, _matchCode));
                return;
            }

            if (!read.Snapshot!.Exists)
            {
                RefuseJoin(LobbyStatus.RoomNotFound, "the room no longer exists");
                return;
            }

            var seen = new RoomView(read.Snapshot);
            var inRoom = seen.Players.ToList();
            if (seen.Finished)
            {
                // Joining it again would open a duel nobody answers.
                RefuseJoin(LobbyStatus.MatchOver, "the match in the room is over");
                return;
            }

            // Covers a return to the room and a retry after a write that arrived although its
            // answer was lost: the player is not listed twice.
            if (inRoom.Contains(_player))
            {
                Joined(_matchCode);
                return;
            }

            if (inRoom.Count >= RoomFields.Capacity)
            {
                RefuseJoin(LobbyStatus.RoomFull, "the room is full");
                return;
            }

            inRoom.Add(_player);
            var write = RoomWrites.WholeRoom(seen, RoomFields.Players, FieldValue.Texts(inRoom));
            room.Set(write, WriteMode.Merge, Precondition.VersionIs(read.Snapshot.Version), result =>
            {
                if (_joiningCode != _matchCode)
                {
                    return;
                }

                switch (result.Status)
                {
                    case WriteStatus.Done:
                        // The lobby's own list changes only once the room has accepted the write.
                        players = inRoom;
                        Joined(_matchCode);
                        break;
                    // Each conflict reads the room again, so a place taken meanwhile shows up as a
                    // full room. With MaxAttempts at 8, the eighth conflict goes to default.
                    case WriteStatus.Conflict when ++_joinAttempts < MaxAttempts:
                        PlayerDataSync(_player, _matchCode);
                        break;
                    case WriteStatus.Failed:
                        RetryLater(() => PlayerDataSync(_player, _matchCode));
                        break;
                    default:
                        // Conflicts beyond the limit and any other status end here. The player
                        // sees the room as full; the actual reason goes to the log.
                        RefuseJoin(LobbyStatus.RoomFull, result.Reason);
                        break;
                }
            });
        });
    }

    public void LeaveMatch()
    {
        Log.Warning("Player leaves the match");
        PlayerDataRemove(player_name);
    }

    /// <summary>Takes this player out of the joined room, with the same precondition and retry as the join.</summary>
    public void PlayerDataRemove(string _player)
    {
        StopWatch(ref _joinWatch);
        CancelRetry();
        // Must be read before both fields are emptied below. JoinedCode is set once the join was
        // accepted; before that the code still being joined is used.
        var code = JoinedCode.Length > 0 ? JoinedCode : _joiningCode;
        // Makes a PlayerDataSync callback still under way stop before it adds the player again.
        _joiningCode = string.Empty;
        JoinedCode = string.Empty;
        startingMatch = false;
        status = LobbyStatus.None;
        // The local state is already reset by now, so leaving works on this device even when there
        // is no room to write to.
        if (code.Length == 0 || db == null || _player.Length == 0)
        {
            return;
        }

        RemoveFrom(Room(code), _player, 0);
    }

    /// <summary>
    /// Gets room and player as arguments because the fields that named them are already cleared.
    /// attempt counts from 0, so with MaxAttempts at 8 the last write is made at attempt 7.
    /// </summary>
    private void RemoveFrom(DocumentReference room, string player, int attempt)
    {
        var log = Log;
        room.Get(read =>
        {
            if (!read.Succeeded || !read.Snapshot!.Exists)
            {
                return;
            }

            var seen = new RoomView(read.Snapshot);
            var inRoom = seen.Players.ToList();
            // The player is not on the list, so there is nothing to write.
            if (!inRoom.Remove(player))
            {
                return;
            }

            room.Set(RoomWrites.WholeRoom(seen, RoomFields.Players, FieldValue.Texts(inRoom)), WriteMode.Merge, Precondition.VersionIs(read.Snapshot.Version), result =>
            {
                // Only a conflict is repeated, with a fresh read; another failure is logged and
                // the leave ends there.
                if (result.Status == WriteStatus.Conflict && attempt + 1 < MaxAttempts)
                {
                    RemoveFrom(room, player, attempt + 1);
                }
                else if (!result.Succeeded)
                {
                    log.Warning("Leaving room " + room.Id + " failed: " + result.Status + " " + result.Reason);
                }
            });
        });
    }

    private void Joined(string code)
    {
        JoinedCode = code;
        // After the creation write, this device says in the room which additions it knows.
        Room(code).Set(RoomWrites.Protocol(Models.COLOR.ORANGE), WriteMode.Merge);
        status = LobbyStatus.WaitingForCreator;
        StopWatch(ref _joinWatch);
        docRefJoin2 = Room(code);
        IWatchRegistration? registered = null;
        registered = docRefJoin2.Watch(snapshot =>
        {
            // A snapshot from a watch that leaving or a newer join has stopped must not touch the
            // status or start a match.
            if (!Alive(_joinWatch, registered!))
            {
                return;
            }

            if (!snapshot.Exists)
            {
                // The creator's cancel deletes the room, which the waiting player sees here.
                status = LobbyStatus.RoomClosed;
                return;
            }

            // Only records the flag; Update acts on it, and only while the waiting screen is
            // current.
            startingMatch = new RoomView(snapshot).HasStarted;
        }, error => Log.Error("Room watch refused: " + error));
        _joinWatch = registered;
    }

    /// <summary>A join the room refused: back to the code field, nothing of that room followed.</summary>
    private void RefuseJoin(string why, string reason)
    {
        // Logged first, while _joiningCode still holds the refused code.
        Log.Warning("Joining room " + _joiningCode + " refused: " + reason);
        StopWatch(ref _joinWatch);
        _joiningCode = string.Empty;
        JoinedCode = string.Empty;
        startingMatch = false;
        // Blocks joinMatch until Check has found a joinable room again.
        matchStarted = false;
        // The player may already be on the waiting screen when the refusal arrives.
        current = screen.JoinMatch;
        status = why;
    }

    /// <summary>
    /// Update sets the button from interactableButton, so switching off must clear that flag too or
    /// the button would come back. Switching on leaves the flag to the caller, as Check does.
    /// </summary>
    private void SetJoinable(bool on)
    {
        if (JoinButton != null)
        {
            JoinButton.Interactable = on;
        }

        if (!on)
        {
            interactableButton = false;
        }
    }
}
