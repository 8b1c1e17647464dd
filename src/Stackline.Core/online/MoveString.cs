using Models;

namespace Stackline.Online;

/// <summary>
/// A move in the room's "actions": "B{hand}_{cell}" or "O{hand}_{cell}", always 4 characters. A reader takes the
/// hand index from position 1 and the cell from position 3; the colour letter decides nothing.
/// </summary>
public static class MoveString
{
    public static string Encode(COLOR mover, int handIndex, int cell)
    {
        if (handIndex is < 0 or > 2)
        {
            throw new ArgumentOutOfRangeException(nameof(handIndex), handIndex, "a hand index is 0 to 2");
        }

        if (cell is < 0 or > 8)
        {
            throw new ArgumentOutOfRangeException(nameof(cell), cell, "a cell index is 0 to 8");
        }

        return string.Create(System.Globalization.CultureInfo.InvariantCulture, $"{(mover == COLOR.ORANGE ? 'O' : 'B')}{handIndex}_{cell}");
    }

    /// <summary>False for anything that is not a 4-character move with a hand 0-2 and a cell 0-8 (a room is outside input).</summary>
    public static bool TryDecode(string? move, out int handIndex, out int cell)
    {
        handIndex = -1;
        cell = -1;
        if (move is not { Length: 4 } || move[2] != '_' || move[1] is < '0' or > '2' || move[3] is < '0' or > '8')
        {
            return false;
        }

        handIndex = move[1] - '0';
        cell = move[3] - '0';
        return true;
    }
}
