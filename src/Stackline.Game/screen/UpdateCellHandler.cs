using Stackline.Engine;

namespace Stackline.Game.Screen;

/// <summary>
/// On a cell's preview: as the dropped card lands, the cell shows what the board now holds there (the card just put
/// down), before the next board redraw.
/// </summary>
public sealed class UpdateCellHandler : Component
{
    public View? view;
    public DropCard? parentDragCard;

    public void UpdateCell()
    {
        if (view?.controller?.gameState is { } state && parentDragCard != null)
        {
            var index = parentDragCard.boardInt;
            var stack = state.board[index / 3, index % 3];
            view.UpdateCellWithColoredCard(stack.Count == 0 ? null : stack[^1], index % 3, index / 3);
        }
    }

    protected override void Start() => parentDragCard = Owner.Parent?.GetComponent<DropCard>();
}
