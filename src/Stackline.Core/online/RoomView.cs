using Models;
using Stackline.Platform.Online;

namespace Stackline.Online;

/// <summary>
/// The fields of a room snapshot read as the game needs them. A room is outside input: a field of the wrong kind
/// reads as absent (no players, no moves, no pick, no answer) rather than throwing.
/// </summary>
public sealed class RoomView
{
    public RoomView(IReadOnlyDictionary<string, FieldValue> fields)
    {
        Fields = fields;
    }

    public RoomView(DocumentSnapshot snapshot)
        : this(snapshot.Fields)
    {
    }

    public IReadOnlyDictionary<string, FieldValue> Fields { get; }

    public bool Has(string field) => Fields.ContainsKey(field);

    public string Creator => Get(RoomFields.Creator)?.AsText ?? string.Empty;

    public bool HasStarted => Get(RoomFields.HasStarted)?.AsBoolean ?? false;

    public bool HostIsBlue => Get(RoomFields.HostIsBlue)?.AsBoolean ?? false;

    public IReadOnlyList<string> Players => Get(RoomFields.Players)?.AsTexts ?? [];

    public IReadOnlyList<string> Actions => Get(RoomFields.Actions)?.AsTexts ?? [];

    public PlayerChoice Choice(COLOR of) => DuelChoiceString.Parse(Get(ChoiceField(of))?.AsText);

    /// <summary>A colour's rematch answer: true asks, false declines, null not answered (or not a boolean).</summary>
    public bool? Rematch(COLOR of) => Get(RematchField(of))?.AsBoolean;

    /// <summary>What a colour's device said in the room it knows of the additions (0: nothing said).</summary>
    public int Protocol(COLOR of) =>
        int.TryParse(Get(ProtocolField(of))?.AsText, System.Globalization.NumberStyles.None, System.Globalization.CultureInfo.InvariantCulture, out var known) ? known : 0;

    public RoomClaim? Claim => RoomClaim.TryRead(Get(RoomFields.Claim)?.AsText);

    public COLOR? Forfeit => RoomClaim.Colour(Get(RoomFields.Forfeit)?.AsText);

    public RoomResult? Result => RoomResult.TryRead(Get(RoomFields.Result)?.AsText);

    /// <summary>The match in the room is over: a result, a forfeit or a timeout claim is there.</summary>
    public bool Finished => Result != null || Forfeit != null || Claim != null;

    public static string ProtocolField(COLOR of) => of == COLOR.BLUE ? RoomFields.BlueProtocol : RoomFields.OrangeProtocol;

    public static string ChoiceField(COLOR of) => of == COLOR.BLUE ? RoomFields.BlueChoice : RoomFields.OrangeChoice;

    public static string RematchField(COLOR of) => of == COLOR.BLUE ? RoomFields.BlueRematch : RoomFields.OrangeRematch;

    private FieldValue? Get(string field) => Fields.TryGetValue(field, out var value) ? value : null;
}
