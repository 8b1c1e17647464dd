using Stackline.ArtGen.Output;

namespace Stackline.ArtGen.Sprites;

/// <summary>The pictures shared by every skin: the card back and the empty hand slot.</summary>
public static class CardSprites
{
    public static void Write(AssetSink sink)
    {
        sink.Picture("Sprites/Cards/Back.png", CardArt.Width, CardArt.Height, CardArt.Back, density: Density.Card);
        sink.Picture("Sprites/Cards/EmptySlot.png", CardArt.Width, CardArt.Height, CardArt.EmptySlot, density: Density.Card);
    }
}
