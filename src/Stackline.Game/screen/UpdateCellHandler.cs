using Stackline.Engine;

namespace Stackline.Game.Screen;

/// <summary>On a cell's preview: puts the landed preview's picture into the cell, before the next board redraw.</summary>
public sealed class UpdateCellHandler : Component
{
    public View? view;
    public DropCard? parentDragCard;

    public void UpdateCell()
    {
        if (view != null && parentDragCard != null && GetComponent<Image>() is { } image)
        {
            view.UpdateCell(parentDragCard.boardInt, image.Sprite);
        }
    }

    protected override void Start() => parentDragCard = Owner.Parent?.GetComponent<DropCard>();
}
