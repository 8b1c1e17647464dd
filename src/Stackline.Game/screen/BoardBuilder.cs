/*
 * Builds the board as one tree: a dark panel with nine cells, each able to take a drop and show an
 * animated preview. A single index fixes a cell's name, place, DropCard number and position in the
 * caller's list, so these agree. CellClips.Bind supplies the preview's clips once its image and
 * handler exist.
 */
using System.Numerics;
using Stackline.Engine;
using Stackline.Engine.Animation;

namespace Stackline.Game.Screen;

/// <summary>The nine cells: picture, drop target, explosion anchor (first child), preview and bomb overlay.</summary>
public static class BoardBuilder
{
    public const float CellSize = 290f;
    public const float CellPitch = 306f;

    /// <summary>The board under <paramref name="parent"/>; its cells go to <paramref name="cells"/> in cell-index order.</summary>
    public static ScreenObject Build(ScreenObject parent, View view, List<ScreenObject> cells)
    {
        // 942 units a side: the cells span 2 * 306 + 290 = 902, leaving a 20-unit border.
        var board = parent.CreateObject("Board", Vector2.Zero, new Vector2(3 * CellPitch + 24, 3 * CellPitch + 24));
        board.AddImage(new Color(0f, 0f, 0f, 0.35f));
        cells.Clear();
        for (var index = 0; index < 9; index++)
        {
            var column = index % 3;
            var row = index / 3;
            // Row 0 is the top: index 0 lands at (-306, 306), 4 at the centre, 8 at (306, -306).
            var position = new Vector2((column - 1) * CellPitch, (1 - row) * CellPitch);
            var cell = board.CreateObject($"Cell{index}", position, new Vector2(CellSize, CellSize));
            cell.AddImage(Color.White).PreserveAspect = true;
            var drop = cell.AddComponent<DropCard>();
            drop.view = view;
            drop.boardInt = index;

            // Created before the other children so that it stays the first.
            cell.CreateObject("ExplosionAnchor", Vector2.Zero, new Vector2(10, 10));

            var preview = cell.CreateStretched("Preview");
            var previewImage = preview.AddImage(new Color(1f, 1f, 1f, 0f));
            // The preview lies over the cell and must not catch the pointer in its place.
            previewImage.RaycastTarget = false;
            previewImage.PreserveAspect = true;
            preview.AddComponent<UpdateCellHandler>().view = view;
            CellClips.Bind(preview.AddComponent<Animator>(), previewImage, preview.GetComponent<UpdateCellHandler>()!);
            drop.cardPreview = preview;

            drop.bombTickAnim = EffectsBuilder.AddBombOverlay(cell);
            cells.Add(cell);
        }

        return board;
    }
}
