using Models;

namespace Stackline.Core.Tests.Rules;

public class CardSheetTests
{
    // Guards against a sheet order the generator and the game read differently: every face of both colours and the
    // empty cell take one picture each, with nothing left over, orange faces first in TYPE order.
    [Fact]
    public void EveryFaceAndTheEmptyCellHaveOnePictureOfTheSheet()
    {
        var pictures = CardSheet.ColourOrder.SelectMany(c => CardSheet.FaceOrder.Select(k => CardSheet.Face(c, k))).Append(CardSheet.EmptyCell).ToList();

        Assert.Equal(Enumerable.Range(0, CardSheet.Pictures), pictures.Order());
        Assert.Equal(11, CardSheet.Pictures);
        Assert.Equal(0, CardSheet.Face(COLOR.ORANGE, TYPE.UNDO));
        Assert.Equal(5 + (int)TYPE.PAPER, CardSheet.Face(COLOR.BLUE, TYPE.PAPER));
    }
}
