namespace Models;

/// <summary>
/// One skin's card sheet, as the art generator writes it and the game reads it: the faces of ORANGE, then those
/// of BLUE, each in <see cref="TYPE"/> order, then the empty cell.
/// </summary>
public static class CardSheet
{
    /// <summary>The card kinds, in the order of a colour's faces (their <see cref="TYPE"/> numbers).</summary>
    public static readonly IReadOnlyList<TYPE> FaceOrder = Enum.GetValues<TYPE>();

    /// <summary>The colours in the order their faces stand on the sheet.</summary>
    public static readonly IReadOnlyList<COLOR> ColourOrder = [COLOR.ORANGE, COLOR.BLUE];

    public static int FacesPerColour => FaceOrder.Count;

    /// <summary>The empty cell's picture, after every face.</summary>
    public static int EmptyCell => FacesPerColour * ColourOrder.Count;

    /// <summary>The pictures of one sheet: every face and the empty cell.</summary>
    public static int Pictures => EmptyCell + 1;

    /// <summary>The picture of a colour's face of a kind.</summary>
    public static int Face(COLOR colour, TYPE kind) => (Position(ColourOrder, colour) * FacesPerColour) + Position(FaceOrder, kind);

    private static int Position<T>(IReadOnlyList<T> order, T item)
        where T : struct, Enum
    {
        for (var i = 0; i < order.Count; i++)
        {
            if (EqualityComparer<T>.Default.Equals(order[i], item))
            {
                return i;
            }
        }

        throw new ArgumentOutOfRangeException(nameof(item), item, "not on a card sheet");
    }
}
