using Stackline.Engine;
using Stackline.Online;
using Stackline.Platform;
using Stackline.Platform.Online;

namespace Stackline.Game.Online;

/// <summary>
/// The older, simpler join screen: a code field and a join button over the collection "justATest". It watches the
/// typed room, switches the button on while the room has players, and joins by a whole-document write. It sets no
/// colour and starts no match (a developer screen reaches it).
/// </summary>
// The name is the one this screen has always had.
#pragma warning disable CS8981
public sealed class joinMatchSystem : Component
#pragma warning restore CS8981
{
    public const int MaxAttempts = 8;

    public TextInput? joinMatchField;
    public Button? joinButton;

    private IAnonymousSignIn? _auth;
    private IDocumentDatabase? _db;
    private IWatchRegistration? _watch;
    private string _watched = string.Empty;

    private ILog Log => Engine.Log;

    protected override void Awake()
    {
        if (Engine.Services.Find<OnlineServices>() is { } online)
        {
            _auth = online.Auth;
            _db = online.Db;
        }

        var log = Engine.Log;
        _auth?.Authenticate(result => log.Info(result.Succeeded
            ? $"User signed in successfully: {result.DisplayName} ({result.UserId})"
            : $"Anonymous sign-in failed: {result.Error}"));
        SetJoinable(false);
    }

    protected override void Update(float deltaTime)
    {
        var code = joinMatchField?.Value ?? string.Empty;
        if (code.Length != RoomCode.Length)
        {
            SetJoinable(false);
            StopWatch();
            return;
        }

        if (code == _watched || _db == null)
        {
            return;
        }

        // One watch per code: a new code ends the previous one.
        StopWatch();
        Log.Info("SEARCHING FOR MATCH");
        _watched = code;
        IWatchRegistration? registered = null;
        registered = Room(code).Watch(snapshot =>
        {
            if (!ReferenceEquals(_watch, registered) || !snapshot.Exists)
            {
                return;
            }

            var players = new RoomView(snapshot).Players;
            SetJoinable(players.Count > 0);
            if (players.Count == 0)
            {
                Log.Info("NOT ENOUGH PLAYERS");
            }
        }, error => Log.Error("Room watch refused: " + error));
        _watch = registered;
    }

    public void joinMatch()
    {
        var code = joinMatchField?.Value ?? string.Empty;
        if (_auth == null || _db == null || code.Length != RoomCode.Length)
        {
            return;
        }

        Engine.Services.Get<IKeyValueStore>().SetString(MatchCreator.MatchCodeKey, code);
        var engine = Engine;
        _auth.Authenticate(result =>
        {
            if (!result.Succeeded)
            {
                engine.Log.Error("Anonymous sign-in failed: " + result.Error);
                return;
            }

            engine.MainThread.Post(() => Append(Room(code), result.UserId, 0));
        });
    }

    protected override void OnDestroy() => StopWatch();

    // The whole document goes back with this player added, only if nobody changed it since it was read.
    private void Append(DocumentReference room, string player, int attempt)
    {
        var log = Log;
        room.Get(read =>
        {
            if (!read.Succeeded || !read.Snapshot!.Exists)
            {
                log.Warning("Room " + room.Id + " could not be read to join it");
                return;
            }

            var seen = new RoomView(read.Snapshot);
            var players = seen.Players.ToList();
            if (players.Contains(player))
            {
                return;
            }

            players.Add(player);
            var fields = new Fields(seen.Fields) { [RoomFields.Players] = FieldValue.Texts(players) };
            room.Set(fields, WriteMode.Replace, Precondition.VersionIs(read.Snapshot.Version), result =>
            {
                if (result.Status == WriteStatus.Conflict && attempt + 1 < MaxAttempts)
                {
                    Append(room, player, attempt + 1);
                }
                else if (!result.Succeeded)
                {
                    log.Warning("Joining room " + room.Id + " refused: " + result.Status + " " + result.Reason);
                }
            });
        });
    }

    private DocumentReference Room(string code) => _db!.Collection(RoomFields.TestCollection).Document(code);

    private void SetJoinable(bool on)
    {
        if (joinButton != null)
        {
            joinButton.Interactable = on;
        }
    }

    private void StopWatch()
    {
        _watch?.Stop();
        _watch = null;
        _watched = string.Empty;
    }
}
