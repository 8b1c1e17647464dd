/*
 * Builds the skins screen once and keeps it fitted to the window. Build creates a SubPanel, gives
 * each name in the list a clickable entry on its card, and registers a layout callback that
 * captures those entries and only moves and resizes them. Size feeds both SubPanel.Create and that
 * callback, so card and entries work from the same dimensions.
 */
using System.Numerics;
using Stackline.Engine;
using Stackline.Game.Screen;
using Stackline.Game.Ui;

namespace Stackline.Game.Menus;

/// <summary>Skins: an entry per skin with its preview; the one in use carries the selected mark.</summary>
public static class SkinsPanel
{
    public static SubPanel Build(MenuScene m, IReadOnlyList<string> skinNames, out SkinsView skins)
    {
        var p = SubPanel.Create(m, "SkinsPanel", "^mm_skins", Size);
        var kit = m.Kit;
        var view = p.Root.AddComponent<SkinsView>();
        view.view = m.Skins;
        var entries = new List<ScreenObject>();
        for (var n = 0; n < skinNames.Count; n++)
        {
            var o = p.Card.CreateChild($"Skin{n}");
            var frame = kit.Sliced(o, "Panel", Color.FromRgb(0x2B3550), 0.6f);
            var button = o.AddComponent<Button>();
            button.TargetGraphic = frame;
            button.HighlightedTint = new Color(1.25f, 1.25f, 1.35f);
            var click = ButtonClickAnimator.AddTo(o);
            var card = o.AddComponent<SkinCard>();
            card.view = m.Skins;
            // The position in skinNames becomes the skin's number, so reordering the list changes
            // which number each picture and label stands for.
            card.skinNumber = n;
            button.OnClick.AddListener(kit.Audio.ButtonClick);
            button.OnClick.AddListener(() => click.Play(ButtonClickAnimator.ClickState));
            button.OnClick.AddListener(card.SelectCard);

            var preview = o.CreateChild("Preview").AddImage(Color.White, kit.Art.Ui("SkinPreview/" + skinNames[n]));
            preview.PreserveAspect = true;
            preview.RaycastTarget = false;
            preview.Owner.Rect.AnchorMin = new Vector2(0.06f, 0.2f);
            preview.Owner.Rect.AnchorMax = new Vector2(0.94f, 0.95f);
            // With no size delta the picture fills exactly its anchor area, 20% to 95% of the
            // entry's height, and follows each resize; the label's anchors end where it begins.
            preview.Owner.Rect.SizeDelta = Vector2.Zero;
            var name = kit.Label(o, "Name", "^skin_" + skinNames[n], 46f);
            name.Owner.Rect.AnchorMin = new Vector2(0f, 0.02f);
            name.Owner.Rect.AnchorMax = new Vector2(1f, 0.2f);
            name.Owner.Rect.SizeDelta = Vector2.Zero;

            var mark = o.CreateChild("Selected");
            // Inside the entry's top right corner, over the preview.
            mark.Rect.Place(new Vector2(1f, 1f), new Vector2(-8f, -8f), new Vector2(100f, 100f));
            mark.AddImage(Color.White, kit.Art.Ui("SelectedMark")).RaycastTarget = false;
            card.selectedMessage = mark;
            view.skinCards.Add(card);
            entries.Add(o);
        }

        skins = view;
        m.Layout.Add(f =>
        {
            var size = Size(f);
            var top = SubPanel.ContentTop(size);
            // At least one, so an empty list does not divide by zero; the loops then place
            // nothing.
            var count = Math.Max(1, entries.Count);
            if (f.Portrait)
            {
                var step = (size.Y - 260f) / count;
                // Three skins on the 1560 high card: step (1560 - 260) / 3 = 433, height 403. With
                // two, the step is 650 and the 420 cap applies.
                var h = MathF.Min(step - 30f, 420f);
                for (var i = 0; i < entries.Count; i++)
                {
                    MenuLayout.Place(entries[i], 0f, top + 10f - (step * (i + 0.5f)), h * 1.23f, h);
                }
            }
            else
            {
                var step = (size.X - 80f) / count;
                // Three skins on a 1280 wide card: step 400, width 360, centres at -400, 0 and
                // 400.
                var w = MathF.Min(step - 40f, 420f);
                for (var i = 0; i < entries.Count; i++)
                {
                    MenuLayout.Place(entries[i], (-size.X / 2f) + 40f + (step * (i + 0.5f)), -60f, w, w / 1.1f);
                }
            }
        });
        return p;
    }

    private static Vector2 Size(LayoutFrame f) => new(SubPanel.CardWidth(f, 1280f), f.Portrait ? 1560f : 660f);
}
