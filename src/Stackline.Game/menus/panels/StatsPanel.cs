/*
 * Builds the statistics screen: a row of headings, a row of figures with a bar for each category,
 * and a replays button. Build creates the objects with default texts, Wire hands the figures and
 * bars to the ShowStats component, and a layout callback places everything for the window's shape.
 * Rows are matched by position alone, so Categories, the rows list and the indexes in Wire must
 * keep the same order.
 */
using System.Numerics;
using Stackline.Engine;
using Stackline.Game.Ui;

namespace Stackline.Game.Menus;

/// <summary>Statistics: a row per category with victories, defeats, matches, percent and a bar.</summary>
public static class StatsPanel
{
    public const string DefaultFigure = "0";
    public const string DefaultPercent = "0%";

    /// <summary>
    /// The order is that of the figures in a row: index 3 is the percentage, which gets its own
    /// default, colour and wider column. Another column also needs the literal 4s, the widths and
    /// Wire changed.
    /// </summary>
    private static readonly string[] Columns = ["^mm_stats_victories", "^mm_stats_defeats", "^mm_stats_matches", "^mm_stats_percent"];
    /// <summary>
    /// Wire reads indexes 0 to 4 as easy, medium, hard, expert and online. Fewer entries would make
    /// it throw; a sixth would get a row that ShowStats is never given.
    /// </summary>
    private static readonly string[] Categories = ["^mm_level_easy", "^mm_level_medium", "^mm_level_hard", "^mm_level_expert", "^mm_stats_online"];

    /// <summary>
    /// The replays button is still created and placed here; only the reference to it is dropped.
    /// </summary>
    public static SubPanel Build(MenuScene m, out ShowStats stats) => Build(m, out stats, out _);

    /// <summary>The panel with its "Replays" button at the foot of the card (the caller links it to the list).</summary>
    public static SubPanel Build(MenuScene m, out ShowStats stats, out Button replays)
    {
        var p = SubPanel.Create(m, "StatsPanel", "^mm_stats", Size);
        var kit = m.Kit;
        var show = p.Root.AddComponent<ShowStats>();
        show.stats = p.Root;
        var headers = Columns.Select((key, i) => kit.Label(p.Card, $"Header{i}", key, 34f, MenuArt.Muted)).ToArray();
        var rows = new List<(Text Name, Text[] Figures, SlicedImage Back, Image Bar)>();
        for (var c = 0; c < Categories.Length; c++)
        {
            var name = kit.Label(p.Card, $"Category{c}", Categories[c], 48f, MenuArt.Ink, TextAlign.MiddleLeft);
            var figures = new Text[4];
            for (var k = 0; k < 4; k++)
            {
                figures[k] = kit.Value(p.Card, $"Figure{c}_{k}", k == 3 ? DefaultPercent : DefaultFigure, 50f, k == 3 ? MenuArt.Accent : MenuArt.Ink);
            }

            var back = kit.Sliced(p.Card.CreateChild($"BarBack{c}"), "StatBarBack", Color.White, 0.5f);
            // The bar keeps the fill amount; its picture is drawn sliced to that length, so the rounded ends keep
            // their shape instead of being squeezed with the rest.
            var barObject = p.Card.CreateChild($"Bar{c}");
            // Transparent, because the Fill child does the visible drawing; this image carries the
            // amount, starting empty.
            var bar = barObject.AddImage(Color.Clear);
            bar.FillAmount = 0f;
            bar.RaycastTarget = false;
            var look = kit.Sliced(barObject.CreateStretched("Fill"), "StatBarWins", Color.White, 0.5f);
            look.RaycastTarget = false;
            var fill = barObject.AddComponent<SlicedFill>();
            (fill.source, fill.look) = (bar, look);
            back.RaycastTarget = false;
            rows.Add((name, figures, back, bar));
        }

        var replaysButton = kit.TextButton(p.Card, "Replays", "^replays_button", fontSize: 48f);
        replays = replaysButton;
        Wire(show, rows.Select(r => (r.Figures, r.Bar)).ToList());
        stats = show;
        m.Layout.Add(f =>
        {
            var size = Size(f);
            var top = SubPanel.ContentTop(size);
            var left = -size.X / 2f;
            // Three figure columns and a wider one for the percentage, whose heading is the longest ("% victorias").
            var figuresLeft = left + (size.X * 0.31f);
            // The shares add up to 0.65 and start at 0.31, so the columns end at 96% of the card's
            // width.
            float[] widths = [size.X * 0.15f, size.X * 0.15f, size.X * 0.15f, size.X * 0.2f];
            var centres = new float[4];
            for (var i = 0; i < 4; i++)
            {
                // Start of the columns, plus the widths before this one, plus half its own. On a
                // 1180 wide card the centres are about -136, 41, 218 and 425.
                centres[i] = figuresLeft + widths.Take(i).Sum() + (widths[i] / 2f);
                MenuLayout.Place(headers[i].Owner, centres[i], top, widths[i] - 6f, 50f);
            }

            // The foot of the card keeps room for the replays button.
            var rowHeight = (size.Y - 300f - ReplaysRoom) / Categories.Length;
            for (var c = 0; c < rows.Count; c++)
            {
                // Centre of row c. On the 960 high landscape card top is 300 and rowHeight is (960
                // - 300 - 130) / 5 = 106, so the first row sits at 197 and the last at -227.
                var y = top - 70f - (rowHeight * (c + 0.5f)) + 20f;
                var (name, figures, back, bar) = rows[c];
                MenuLayout.Place(name.Owner, left + 60f + (size.X * 0.12f), y, size.X * 0.24f, 60f);
                for (var k = 0; k < 4; k++)
                {
                    MenuLayout.Place(figures[k].Owner, centres[k], y, widths[k], 60f);
                }

                var barWidth = size.X - 120f;
                // Back and bar get the same rectangle, so the filled part reads as a share of the
                // whole track.
                MenuLayout.Place(back.Owner, 0f, y - 50f, barWidth, 26f);
                MenuLayout.Place(bar.Owner, 0f, y - 50f, barWidth, 26f);
            }

            // Centred 85 above the card's lower edge and 110 high, the button spans 30 to 140
            // above that edge.
            MenuLayout.Place(replaysButton.Owner, 0f, (-size.Y / 2f) + 85f, MathF.Min(size.X - 120f, 560f), 110f);
        });
        return p;
    }

    private static void Wire(ShowStats s, List<(Text[] F, Image Bar)> r)
    {
        (s.easyVictory, s.easyDefeat, s.easyMatches, s.easyPercent, s.easyBar) = (r[0].F[0], r[0].F[1], r[0].F[2], r[0].F[3], r[0].Bar);
        (s.mediumVictory, s.mediumDefeat, s.mediumMatches, s.mediumPercent, s.mediumBar) = (r[1].F[0], r[1].F[1], r[1].F[2], r[1].F[3], r[1].Bar);
        (s.hardVictory, s.hardDefeat, s.hardMatches, s.hardPercent, s.hardBar) = (r[2].F[0], r[2].F[1], r[2].F[2], r[2].F[3], r[2].Bar);
        (s.expertVictory, s.expertDefeat, s.expertMatches, s.expertPercent, s.expertBar) = (r[3].F[0], r[3].F[1], r[3].F[2], r[3].F[3], r[3].Bar);
        (s.onlineVictory, s.onlineDefeat, s.onlineMatches, s.onlinePercent, s.onlineBar) = (r[4].F[0], r[4].F[1], r[4].F[2], r[4].F[3], r[4].Bar);
    }

    /// <summary>
    /// Height taken from the rows together, not from each: with five categories, every row gives up
    /// 26.
    /// </summary>
    private const float ReplaysRoom = 130f;

    /// <summary>
    /// The 1180 limit counts only in landscape; in portrait CardWidth ignores it and stops at 1020.
    /// </summary>
    private static Vector2 Size(LayoutFrame f) => new(SubPanel.CardWidth(f, 1180f), f.Portrait ? 1300f : 960f);
}
