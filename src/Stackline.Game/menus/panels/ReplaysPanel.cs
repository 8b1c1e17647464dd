/*
 * Builds the replay list's card and hands its widgets to a ReplayList component, which handles
 * opening a row, paging and importing from the clipboard. A fixed set of row buttons is made once
 * and reused for each page. The layout callback chooses the page size from the orientation and
 * tells the component when it changes.
 */
using System.Numerics;
using Stackline.Engine;
using Stackline.Game.Replays;
using Stackline.Game.Ui;

namespace Stackline.Game.Menus;

/// <summary>The replay list, reached from the statistics: pages of kept matches, paging, and pasting a replay text.</summary>
public static class ReplaysPanel
{
    /// <summary>Rows built; a portrait page shows them all, a landscape page fewer.</summary>
    public const int Rows = 6;

    public static SubPanel Build(MenuScene m, ScreenObject statsPanel, out ReplayList list)
    {
        var p = SubPanel.Create(m, "ReplaysPanel", "^replays_title", Size);

        // Back leads to the statistics, where the panel was opened from.
        var changer = p.Back.Owner.GetComponent<MMObjectChanger>()!;
        // Whatever SubPanel.Create put in the list is dropped first; otherwise Back would activate
        // that along with the statistics.
        changer.menusToActivate.Clear();
        changer.menusToActivate.Add(statsPanel);

        var kit = m.Kit;
        // A local is needed besides the out parameter, since lambdas cannot capture an out
        // parameter.
        var component = p.Root.AddComponent<ReplayList>();
        component.loader = m.Loader;
        for (var i = 0; i < Rows; i++)
        {
            var row = kit.TextButton(p.Card, $"Replay{i}", string.Empty, fontSize: 40f);
            var label = row.Owner.GetComponentInChildren<Text>()!;
            // A row shows a match, not a fixed phrase, so its text is detached from the
            // localization that TextButton gave it.
            label.Owner.Destroy(label.Owner.GetComponent<LocalizedText>()!);

            // Two lines of text: a thinner margin than a one-line button's keeps them large in a low landscape row.
            label.Owner.Rect.SizeDelta = new Vector2(-48f, -26f);
            // The copy gives each listener its own number. Capturing i itself would leave them all
            // with its final value, 6, which is past the last row.
            var index = i;
            row.OnClick.AddListener(() => component.OpenRow(index));
            component.rows.Add(row);
        }

        component.empty = kit.Label(p.Card, "Empty", "^replays_empty", 44f, MenuArt.Muted);
        component.previous = kit.TextButton(p.Card, "Previous", "^replays_previous", fontSize: 44f);
        component.next = kit.TextButton(p.Card, "Next", "^replays_next", fontSize: 44f);
        component.previous.OnClick.AddListener(component.Previous);
        component.next.OnClick.AddListener(component.Next);
        component.pageNumber = kit.Value(p.Card, "PageNumber", string.Empty, 40f, MenuArt.Muted);
        var paste = kit.TextButton(p.Card, "Paste", "^replays_paste", fontSize: 46f);
        paste.OnClick.AddListener(component.ImportFromClipboard);
        component.message = kit.Value(p.Card, "Message", string.Empty, 36f, Color.FromRgb(0xFF9C9C));
        list = component;

        m.Layout.Add(f =>
        {
            var size = Size(f);
            var perPage = f.Portrait ? Rows : 4;
            var pitch = f.Portrait ? 150f : 128f;
            var rowHeight = pitch - 18f;
            var top = (size.Y / 2f) - 165f;
            var width = size.X - 80f;
            for (var i = 0; i < Rows; i++)
            {
                // All six rows are placed, whatever the page size. In landscape the fifth is
                // centred at -232, on the paging line at -229, so rows beyond the page must stay
                // hidden.
                MenuLayout.Place(component.rows[i].Owner, 0f, top - (rowHeight / 2f) - (i * pitch), width, rowHeight);
            }

            // The last row has no gap below it, so 18 is given back. Portrait: 585 - 900 + 18 =
            // -297, with paging at -367 and paste at -492. Landscape: 335 - 512 + 18 = -159, then
            // -229 and -354.
            var rowsBottom = top - (perPage * pitch) + 18f;
            MenuLayout.Place(component.empty.Owner, 0f, top - (perPage * pitch / 2f), width, 200f);
            var pagingY = rowsBottom - 70f;
            var pagingWidth = MathF.Min(300f, (width - 40f) / 3f);
            MenuLayout.Place(component.previous.Owner, -(width / 2f) + (pagingWidth / 2f), pagingY, pagingWidth, 100f);
            MenuLayout.Place(component.next.Owner, (width / 2f) - (pagingWidth / 2f), pagingY, pagingWidth, 100f);
            MenuLayout.Place(component.pageNumber.Owner, 0f, pagingY, width - (2f * pagingWidth) - 20f, 60f);
            var pasteY = pagingY - 125f;
            MenuLayout.Place(paste.Owner, 0f, pasteY, MathF.Min(width, 640f), 110f);
            MenuLayout.Place(component.message.Owner, 0f, pasteY - 95f, width, 60f);
            // Only a changed page size shows the list from 0 again; a mere resize leaves the
            // player's page alone.
            if (component.perPage != perPage)
            {
                component.perPage = perPage;
                component.Show(0);
            }
        });
        return p;
    }

    private static Vector2 Size(LayoutFrame f) => new(SubPanel.CardWidth(f, 1180f), f.Portrait ? 1500f : 1000f);
}
