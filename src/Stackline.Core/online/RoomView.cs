using Models;

namespace Stackline.Online;

/// <summary>
/// The fields of a room snapshot read as the game needs them. A room is outside input: a field of the wrong kind
/// reads as absent (no players, no moves, no pick, no answer) rather than throwing.
/// </summary>
public sealed class RoomView
{
    private readonly IReadOnlyDictionary<string, object?> _fields;

    public RoomView(IReadOnlyDictionary<string, object?> fields)
    {
        _fields = fields;
    }

    public IReadOnlyDictionary<string, object?> Fields => _fields;

    public bool Has(string field) => _fields.ContainsKey(field);

    public string Creator => _fields.GetValueOrDefault(RoomFields.Creator) as string ?? string.Empty;

    public bool HasStarted => _fields.GetValueOrDefault(RoomFields.HasStarted) is true;

    public bool HostIsBlue => _fields.GetValueOrDefault(RoomFields.HostIsBlue) is true;

    public IReadOnlyList<string> Players => Texts(RoomFields.Players);

    public IReadOnlyList<string> Actions => Texts(RoomFields.Actions);

    public PlayerChoice Choice(COLOR of) =>
        DuelChoiceString.Parse(_fields.GetValueOrDefault(of == COLOR.BLUE ? RoomFields.BlueChoice : RoomFields.OrangeChoice));

    /// <summary>A colour's rematch answer: true asks, false declines, null not answered (or not a boolean).</summary>
    public bool? Rematch(COLOR of) =>
        _fields.GetValueOrDefault(RematchField(of)) is bool answer ? answer : null;

    public static string ChoiceField(COLOR of) => of == COLOR.BLUE ? RoomFields.BlueChoice : RoomFields.OrangeChoice;

    public static string RematchField(COLOR of) => of == COLOR.BLUE ? RoomFields.BlueRematch : RoomFields.OrangeRematch;

    private IReadOnlyList<string> Texts(string field) => _fields.GetValueOrDefault(field) switch
    {
        IReadOnlyList<string> list => list,
        IEnumerable<object?> items when items.All(i => i is string) => items.Cast<string>().ToArray(),
        _ => [],
    };
}
