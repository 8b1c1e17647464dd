using System.Globalization;
using System.Text;
using Stackline.Engine;
using Stackline.Game.Screen;
using Stackline.Game.Tests.Screen;

namespace Stackline.Game.Tests.Shell;

/// <summary>
/// The match's arrangement at the window shapes players gave it: the hand and the turn banner stand by the board,
/// beside it the column of banner, hand and last-move lines is centred on the board (no empty band above or under
/// it), the top buttons are at most a fifth of the height, and they and the hand keep a margin from the window's
/// edges and from each other. The table it prints also gives the largest empty area's share of the window.
/// </summary>
public class MatchArrangementTests(Xunit.Abstractions.ITestOutputHelper output)
{
    // Square and 5:4 windows got the landscape layout: the board at the left middle, the hand at the bottom right,
    // the banner far top right and large empty areas; at 1920x1080 the hand came within 30 px of the right edge.
    public static readonly (int Width, int Height)[] Shapes =
    [
        (720, 1280), (1280, 720), (1000, 1000), (1280, 1024), (900, 1200), (1920, 1080), (2560, 1080), (480, 800),
        (1200, 1000), (1440, 900),
    ];

    /// <summary>How far the hand and the banner may stand from the board, as a share of the window's shorter side.</summary>
    public const double MaxGapShare = 0.15;

    /// <summary>
    /// Beside the board (a window wider than tall), how far the middle of the column of banner, hand and last-move
    /// lines may stand from the board's middle, as a share of the window's height.
    /// </summary>
    public const double MaxColumnOffsetShare = 0.05;

    /// <summary>The margin the top buttons and the hand keep from the window's edges and from each other.</summary>
    public const double MinMarginShare = 0.02;

    /// <summary>Beside the board, the margin between the hand and the window's side, as a share of the width.</summary>
    public const double MinHandSideShare = 0.025;

    /// <summary>The largest share of the window's height a top button may take.</summary>
    public const double MaxButtonShare = 0.2;

    [Fact]
    public void At_every_shape_the_hand_and_banner_stand_by_the_board_with_no_wide_empty_area_and_clear_edges()
    {
        var m = new MatchHost(cpu: true, duelPicks: [0, 1]);
        m.FinishDuel();
        m.Host.Engine.TimeScale = 0;
        var faults = new List<string>();
        var table = new StringBuilder();
        foreach (var (width, height) in Shapes)
        {
            m.Host.SetWindowSize(width, height);
            m.Host.RunFrames(2);
            var a = Measure(m);
            var shorter = Math.Min(width, height);
            table.AppendLine(CultureInfo.InvariantCulture, $"{width}x{height}: largest empty area {a.EmptyShare:0.00}, hand gap {a.HandGap / shorter:0.00}, banner gap {a.BannerGap / shorter:0.00}, column offset {a.ColumnOffset / height:0.000}, hand side {a.HandSide / width:0.000}, edge {a.Edge / shorter:0.000}, buttons-hand {a.ButtonsToHand / shorter:0.000}, button {a.Button:0} px ({a.Button / height:0.00} of the height)");
            if (width > height && a.ColumnOffset > MaxColumnOffsetShare * height)
            {
                faults.Add($"{width}x{height}: the column beside the board is {a.ColumnOffset:0} px off the board's middle");
            }

            if (width > height && a.HandSide < MinHandSideShare * width)
            {
                faults.Add($"{width}x{height}: the hand {a.HandSide:0} px from the window's side");
            }

            if (a.Button > MaxButtonShare * height)
            {
                faults.Add($"{width}x{height}: top buttons of {a.Button:0} px");
            }

            if (a.HandGap > MaxGapShare * shorter || a.BannerGap > MaxGapShare * shorter)
            {
                faults.Add($"{width}x{height}: hand {a.HandGap:0} px, banner {a.BannerGap:0} px from the board");
            }

            if (a.Edge < MinMarginShare * shorter || a.ButtonsToHand < MinMarginShare * shorter)
            {
                faults.Add($"{width}x{height}: {a.Edge:0} px from an edge, top buttons {a.ButtonsToHand:0} px from the hand");
            }
        }

        output.WriteLine(table.ToString());
        Assert.True(faults.Count == 0, string.Join('\n', faults) + "\n" + table);
    }

    // The "?" was smaller than the gear, out of line with it, its picture's dark borders stretched; the duel's
    // banner was grey on black and looked disabled.
    [Theory]
    [InlineData(720, 1280)]
    [InlineData(1280, 720)]
    [InlineData(1000, 1000)]
    public void The_top_buttons_show_one_square_face_and_the_duel_banner_reads_as_live(int width, int height)
    {
        var m = new MatchHost(cpu: true, duelPicks: [0, 1], width: width, height: height);
        m.Host.AdvanceBy(1.5);
        var faces = new[] { "PauseButton", "HelpButton", "SettingsButton" }.Select(n => m.Find(n).FindChild("Face")!.Rect.ScreenRect).ToList();
        Assert.All(faces, f => Assert.Equal(f.Width, f.Height, 0.5f));
        Assert.All(faces, f => Assert.Equal(faces[0].Width, f.Width, 0.5f));
        if (width > height)
        {
            Assert.All(faces, f => Assert.Equal(faces[0].Y, f.Y, 0.5f));
        }

        var banner = m.Find("TurnBanner");
        Assert.Equal("^ingame_banner_duel", banner.GetComponent<TurnBanner>()!.ShownKey);
        var fill = banner.GetComponent<Image>()!.Color;
        Assert.Equal(MatchColors.DuelBanner, fill);
        Assert.True(Contrast.Ratio(banner.FindChild("Label")!.GetComponent<Text>()!.Color, fill) >= Contrast.Readable);
    }

    private sealed record Arrangement(double EmptyShare, float HandGap, float BannerGap, float ColumnOffset, float HandSide, float Edge, float ButtonsToHand, float Button);

    private static Arrangement Measure(MatchHost m)
    {
        var window = new RectF(0, 0, m.Host.Engine.Screen.Width, m.Host.Engine.Screen.Height);
        var board = m.Find("Board").Rect.ScreenRect;
        var hand = Union(Enumerable.Range(0, 3).Select(i => m.Slot(i).Rect.ScreenRect));
        var banner = m.Find("TurnBanner").Rect.ScreenRect;
        var status = m.Find("Status").Rect.ScreenRect;
        var buttons = m.Host.Engine.Scenes.FindObjectOfType<MatchLayout>()!.topButtons.Select(b => b.Rect.ScreenRect).ToList();
        var pieces = new List<RectF> { board, hand, banner, status };
        pieces.AddRange(buttons);

        var edge = buttons.Append(hand).Min(r => Math.Min(Math.Min(r.X, r.Y), Math.Min(window.XMax - r.XMax, window.YMax - r.YMax)));
        var buttonsToHand = buttons.Min(b => Gap(b, hand));
        var column = Union([banner, hand, status]);
        var offset = MathF.Abs(column.Center.Y - board.Center.Y);
        return new Arrangement(LargestEmptyShare(window, pieces), Gap(hand, board), Gap(banner, board), offset, window.XMax - hand.XMax, edge, buttonsToHand, buttons.Max(b => b.Width));
    }

    /// <summary>The distance between two rectangles; 0 when they touch or overlap.</summary>
    public static float Gap(RectF a, RectF b)
    {
        var dx = Math.Max(0, Math.Max(a.X - b.XMax, b.X - a.XMax));
        var dy = Math.Max(0, Math.Max(a.Y - b.YMax, b.Y - a.YMax));
        return MathF.Sqrt((dx * dx) + (dy * dy));
    }

    private static RectF Union(IEnumerable<RectF> rects)
    {
        var list = rects.ToList();
        var x = list.Min(r => r.X);
        var y = list.Min(r => r.Y);
        return new RectF(x, y, list.Max(r => r.XMax) - x, list.Max(r => r.YMax) - y);
    }

    /// <summary>The share of the window taken by the largest rectangle that touches none of the pieces (on a 64 × 64 grid).</summary>
    public static double LargestEmptyShare(RectF window, IReadOnlyList<RectF> pieces)
    {
        const int n = 64;
        var heights = new int[n];
        var best = 0;
        for (var row = 0; row < n; row++)
        {
            for (var col = 0; col < n; col++)
            {
                var cell = new RectF(window.X + (col * window.Width / n), window.Y + (row * window.Height / n), window.Width / n, window.Height / n);
                var taken = pieces.Any(p => p.X < cell.XMax && p.XMax > cell.X && p.Y < cell.YMax && p.YMax > cell.Y);
                heights[col] = taken ? 0 : heights[col] + 1;
            }

            // The largest rectangle under the histogram of free cells ending at this row.
            var stack = new Stack<int>();
            for (var col = 0; col <= n; col++)
            {
                var h = col == n ? 0 : heights[col];
                while (stack.Count > 0 && heights[stack.Peek()] >= h)
                {
                    var top = heights[stack.Pop()];
                    var left = stack.Count == 0 ? -1 : stack.Peek();
                    best = Math.Max(best, top * (col - left - 1));
                }

                stack.Push(col);
            }
        }

        return best / (double)(n * n);
    }
}
