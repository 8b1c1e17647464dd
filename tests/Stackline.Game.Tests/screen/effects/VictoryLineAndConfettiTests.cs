/*
 * Checks the line drawn through three winning cells and the confetti. The constructor, which xUnit
 * runs anew for each test, builds a board of nine cells, the line and the confetti in one FxHost
 * scene. Tests call Victory with a direction and a cell, move the clock and compare the line with
 * the cells. Placement is read from the layout, while the visible bar is read from what the
 * renderer drew, because its turn and growth show up there. Both are compared with y pointing up.
 */
using System.Numerics;
using Stackline.Engine;
using Stackline.Engine.Animation;
using Stackline.Game.Screen;
using UseCases;

namespace Stackline.Game.Tests.Screen;

public class VictoryLineAndConfettiTests
{
    private readonly FxHost _fx = new();
    private readonly ScreenObject[] _cells = new ScreenObject[9];
    private VictoryAnim _victory = null!;
    private Animator _confetti = null!;

    public VictoryLineAndConfettiTests()
    {
        _fx.Build(canvas =>
        {
            // Off centre, so that a line left where it started is never where a cell is by chance.
            var board = canvas.CreateObject("Board", new Vector2(60, -150), new Vector2(900, 900));
            for (var i = 0; i < 9; i++)
            {
                // Cells run row by row from the top left: cell 0 lands at (-300, 300), cell 4 at
                // (0, 0) and cell 5 at (300, 0).
                _cells[i] = board.CreateObject("Cell" + i, new Vector2(((i % 3) - 1) * 300f, (1 - (i / 3)) * 300f), new Vector2(280, 280));
            }

            _victory = EffectsBuilder.AddVictoryLine(canvas.CreateChild("View"), board, _cells);
            _confetti = EffectsBuilder.BuildConfetti(canvas);
        });
        _fx.Host.RunFrames(1);
    }

    private ScreenObject Line => _victory.lineObject!;

    private Vector2 LinePoint => ScreenPoints.PivotOf(Line.Rect);

    private Vector2 CellPoint(int i) => ScreenPoints.PivotOf(_cells[i].Rect);

    /// <summary>
    /// Tests the whole area of the cell, so a bar's end need not hit the exact centre.
    /// </summary>
    private bool InCell(int i, Vector2 p) => _cells[i].Rect.ScreenRect.Contains(p);

    // Only the line draws in this scene (the cells are empty objects, the confetti is clear until played).
    private IReadOnlyList<RecordedDraw> LineDraws() => _fx.Host.Renderer.Drawn;

    /// <summary>
    /// Passes the four corners of the unturned rectangle through OnScreen, which gives the points
    /// where they really appear, rotation included.
    /// </summary>
    private static IEnumerable<Vector2> Corners(RecordedDraw d) =>
        [d.OnScreen(Vector2.Zero), d.OnScreen(new Vector2(d.Destination.Width, 0)), d.OnScreen(new Vector2(0, d.Destination.Height)), d.OnScreen(new Vector2(d.Destination.Width, d.Destination.Height))];

    /// <summary>The middles of the bar's two short ends as drawn, turned, in screen pixels with y up like the layout.</summary>
    private (Vector2 Start, Vector2 End) BarEnds()
    {
        // Requires exactly one draw, so a diagonal made of several pieces would fail here.
        var bar = Assert.Single(LineDraws());
        var height = _fx.Host.Engine.Screen.Height;
        // Drawn points count y down from the top, so it is turned over: on a screen 1000 high, 100
        // becomes 900.
        Vector2 Up(Vector2 p) => new(p.X, height - p.Y);
        var middle = bar.Destination.Height / 2f;
        return (Up(bar.OnScreen(new Vector2(0, middle))), Up(bar.OnScreen(new Vector2(bar.Destination.Width, middle))));
    }

    [Fact]
    public void TheLineIsHiddenUntilAWin() => Assert.False(Line.ActiveSelf);

    [Theory]
    [InlineData(4)]
    [InlineData(0)]
    [InlineData(5)]
    public void AColumnsLineRunsThroughTheColumnOfTheLastCell(int pos)
    {
        // Taken before the win, since a column's line may move sideways but must keep its height.
        var y = LinePoint.Y;
        _victory.Victory(VictoryOrientation.vertical, pos);

        Assert.True(Line.ActiveSelf);
        Assert.Equal(CellPoint(pos).X, LinePoint.X, 0.01f);
        Assert.Equal(y, LinePoint.Y, 0.01f);
        Assert.True(_fx.Log.Contains("VERTICAL WIN"));
    }

    [Theory]
    [InlineData(1)]
    [InlineData(7)]
    public void ARowsLineRunsThroughTheRowOfTheLastCell(int pos)
    {
        // The mirror case: a row's line changes height and keeps its x.
        var x = LinePoint.X;
        _victory.Victory(VictoryOrientation.horizontal, pos);

        Assert.Equal(CellPoint(pos).Y, LinePoint.Y, 0.01f);
        Assert.Equal(x, LinePoint.X, 0.01f);
        Assert.True(_fx.Log.Contains("HORIZONTAL WIN"));
    }

    [Theory]
    [InlineData(VictoryOrientation.vertical, "Vertical", "VERTICAL WIN")]
    [InlineData(VictoryOrientation.horizontal, "Horizontal", "HORIZONTAL WIN")]
    [InlineData(VictoryOrientation.diagonalUP, "DiagonalUp", "DIAGONAL UP WIN")]
    [InlineData(VictoryOrientation.diagonalDOWN, "DiagonalDown", "DIAGONAL DOWN WIN")]
    public void EachWinDrawsAVisibleLineOverTheBoard(VictoryOrientation orientation, string state, string logLine)
    {
        var before = LinePoint;
        _victory.Victory(orientation, 4);
        Assert.Equal(state, _victory.lineAnimator!.CurrentStateName);
        Assert.True(_fx.Log.Contains(logLine));

        _fx.Host.AdvanceBy(EffectClips.LineDrawSeconds + 0.05);
        var corners = LineDraws().SelectMany(Corners).ToList();
        Assert.NotEmpty(corners);
        var board = Line.Rect.ScreenRect;
        var width = corners.Max(p => p.X) - corners.Min(p => p.X);
        var height = corners.Max(p => p.Y) - corners.Min(p => p.Y);
        // A line across the board: at least most of its length in the direction it runs.
        var (alongX, alongY) = orientation switch
        {
            VictoryOrientation.vertical => (false, true),
            VictoryOrientation.horizontal => (true, false),
            _ => (true, true),
        };
        // Compares two truth values, so it works both ways: a vertical line must span the height
        // and must also stay under 80 percent of the width.
        Assert.Equal(alongX, width > board.Width * 0.8f);
        Assert.Equal(alongY, height > board.Height * 0.8f);
        if (orientation is VictoryOrientation.diagonalUP or VictoryOrientation.diagonalDOWN)
        {
            // Both diagonals cross the middle, so the line object has no reason to move.
            Assert.Equal(before, LinePoint);
        }
    }

    /// <summary>
    /// Cells 6 and 2 are bottom left and top right; cells 0 and 8 are top left and bottom right.
    /// The order of the two also fixes the direction of growth.
    /// </summary>
    [Theory]
    [InlineData(VictoryOrientation.diagonalUP, 6, 2)]
    [InlineData(VictoryOrientation.diagonalDOWN, 0, 8)]
    public void ADiagonalIsOneBarGrowingFromOneCornerCellIntoTheOther(VictoryOrientation orientation, int from, int to)
    {
        _victory.Victory(orientation, 4);
        _fx.Host.AdvanceBy(EffectClips.LineDrawSeconds / 3);
        var (start, end) = BarEnds();
        Assert.True(InCell(from, start), $"starts at {start}, not in cell {from}");
        var centre = Line.Rect.ScreenRect.Center;
        // Equal signs on both axes mean that the far end is still on the starting side of the
        // centre. A bar growing out from the middle, or shown whole at once, would fail.
        Assert.True(
            Math.Sign(end.X - centre.X) == Math.Sign(start.X - centre.X) && Math.Sign(end.Y - centre.Y) == Math.Sign(start.Y - centre.Y),
            $"a third of the way in, the bar already reaches {end}");

        // Brings the total to four thirds of the drawing time, so the bar is complete. Its start
        // must still be in the same corner cell.
        _fx.Host.AdvanceBy(EffectClips.LineDrawSeconds);
        (start, end) = BarEnds();
        Assert.True(InCell(from, start), $"starts at {start}, not in cell {from}");
        Assert.True(InCell(to, end), $"ends at {end}, not in cell {to}");
    }

    // The bar is shared: a diagonal's turn and start point must not leak into a straight line drawn later.
    [Fact]
    public void ARowAfterADiagonalIsDrawnUnturned()
    {
        _victory.Victory(VictoryOrientation.diagonalUP, 4);
        _fx.Host.AdvanceBy(EffectClips.LineDrawSeconds + 0.05);
        _victory.Victory(VictoryOrientation.horizontal, 4);
        _fx.Host.AdvanceBy(EffectClips.LineDrawSeconds + 0.05);

        var (start, end) = BarEnds();
        Assert.Equal(0f, LineDraws().Single().RotationDegrees);
        Assert.Equal(CellPoint(4).Y, start.Y, 0.01f);
        Assert.Equal(CellPoint(4).Y, end.Y, 0.01f);
        // Cells 3 and 5 are the two ends of the middle row, so the bar has to start at the left
        // edge again and cross the full row.
        Assert.True(InCell(3, start) && InCell(5, end), $"runs from {start} to {end}");
    }

    [Fact]
    public void NoLineShowsTheObjectWithoutMovingOrAnimatingIt()
    {
        var before = LinePoint;
        _victory.Victory(VictoryOrientation.none, 3);
        _fx.Host.AdvanceBy(0.5);

        Assert.True(Line.ActiveSelf);
        Assert.Equal(before, LinePoint);
        Assert.Equal("Idle", _victory.lineAnimator!.CurrentStateName);
        // The object is active, but every image in it must be clear, so a player sees no line.
        Assert.DoesNotContain(Line.GetComponentsInChildren<Image>(), i => i.Alpha > 0f);
    }

    [Fact]
    public void ConfettiFallsAcrossTheScreenAndIsGoneWhenItEnds()
    {
        var pieces = _confetti.Owner.GetComponentsInChildren<Image>();
        Assert.All(pieces, p => Assert.Equal(0f, p.Alpha));

        // The trigger has to be accepted; otherwise the pieces would just stay clear.
        Assert.True(_confetti.SetTrigger(EffectClips.ConfettiTrigger));
        _fx.Host.AdvanceBy(0.5);
        // ToList stores the heights now. Without it they would be read later, after the pieces had
        // moved.
        var early = pieces.Select(p => p.Rect.AnchoredPosition.Y).ToList();
        Assert.All(pieces, p => Assert.Equal(1f, p.Alpha));
        _fx.Host.AdvanceBy(1.0);
        // Pairs each piece with its own earlier height. Since y points up, a smaller value means
        // it has fallen.
        Assert.All(pieces.Select((p, i) => (p.Rect.AnchoredPosition.Y, early[i])), pair => Assert.True(pair.Item1 < pair.Item2));

        // Comes on top of the 1.5 s already played, so the clip is surely over.
        _fx.Host.AdvanceBy(EffectClips.ConfettiSeconds);
        Assert.All(pieces, p => Assert.Equal(0f, p.Alpha));
    }
}
