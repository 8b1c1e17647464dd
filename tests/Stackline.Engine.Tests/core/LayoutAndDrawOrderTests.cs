/*
 * Checks where rectangles land on screen and in what order images are drawn, which also decides
 * what a pointer hits. The constructor registers a scene with one canvas on a headless host and
 * opens it, so the tests add objects to a scene that is already open. Placement is read straight
 * from ScreenRect; draw order needs a frame to be run first, after which the renderer's Drawn list
 * holds the images of that frame.
 */
using System.Numerics;

namespace Stackline.Engine.Tests;

public class LayoutAndDrawOrderTests
{
    /// <summary>
    /// At this size one canvas unit is one pixel, so the expected rectangles can be worked out
    /// directly from the numbers given.
    /// </summary>
    private readonly HeadlessHost _host = new(1080, 1920);
    /// <summary>
    /// Filled in by the scene callback when the constructor opens "S". xUnit builds a new instance
    /// for each test case, so objects added by one are not seen by another.
    /// </summary>
    private Scene _scene = null!;
    private ScreenObject _canvas = null!;

    public LayoutAndDrawOrderTests()
    {
        _host.Register("S", scene =>
        {
            _scene = scene;
            _canvas = scene.CreateCanvas("Canvas");
        });
        _host.Open("S");
    }

    /// <summary>
    /// The anchor point plus the position gives the pivot's place, and the size extends from there.
    /// For "centred", (540, 960) + (100, 0) = (640, 960), less half the size, is (540, 910). Where
    /// the anchors differ, their span is added to the size: "stretched with a margin" is 1080 - 80
    /// = 1000 wide and 1920 - 80 = 1840 high. Scale works about the pivot, so "scaled about its
    /// centre" moves its corner while the corner pivot stays at (10, 20).
    /// </summary>
    public static TheoryData<string, Vector2, Vector2, Vector2, Vector2, Vector2, float, RectF> Rectangles => new()
    {
        // name, anchorMin, anchorMax, pivot, position, sizeDelta, scale, expected screen rectangle (pixels, y up)
        { "centred", new(0.5f), new(0.5f), new(0.5f), new(100, 0), new(200, 100), 1f, new RectF(540, 910, 200, 100) },
        { "bottom left", Vector2.Zero, Vector2.Zero, Vector2.Zero, new(10, 20), new(200, 100), 1f, new RectF(10, 20, 200, 100) },
        { "top right", Vector2.One, Vector2.One, Vector2.One, new(-10, -20), new(200, 100), 1f, new RectF(870, 1800, 200, 100) },
        { "stretched with a margin", Vector2.Zero, Vector2.One, new(0.5f), Vector2.Zero, new(-80, -80), 1f, new RectF(40, 40, 1000, 1840) },
        { "top strip", new(0, 1), Vector2.One, new(0.5f, 1), Vector2.Zero, new(0, 300), 1f, new RectF(0, 1620, 1080, 300) },
        { "scaled about a corner pivot", Vector2.Zero, Vector2.Zero, Vector2.Zero, new(10, 20), new(200, 100), 2f, new RectF(10, 20, 400, 200) },
        { "scaled about its centre", new(0.5f), new(0.5f), new(0.5f), Vector2.Zero, new(200, 100), 0.5f, new RectF(490, 935, 100, 50) },
    };

    [Theory]
    [MemberData(nameof(Rectangles))]
    public void AnchorsPivotPositionSizeAndScalePlaceTheRectangle(string name, Vector2 anchorMin, Vector2 anchorMax, Vector2 pivot, Vector2 position, Vector2 sizeDelta, float scale, RectF expected)
    {
        var o = _canvas.CreateChild(name);
        o.Rect.AnchorMin = anchorMin;
        o.Rect.AnchorMax = anchorMax;
        o.Rect.Pivot = pivot;
        o.Rect.AnchoredPosition = position;
        o.Rect.SizeDelta = sizeDelta;
        o.Rect.LocalScale = new Vector3(scale, scale, 1);

        Assert.Equal(expected, o.Rect.ScreenRect);
    }

    /// <summary>
    /// The parent is 800 x 400 on screen, from x = 140 to 940. Its scale of 2 applies to the
    /// child's offset as well as to its size.
    /// </summary>
    [Fact]
    public void AChildIsPlacedInItsParentAndTakesItsScale()
    {
        var parent = _canvas.CreateObject("Parent", new Vector2(0, 0), new Vector2(400, 200));
        parent.Rect.LocalScale = new Vector3(2, 2, 1);
        var child = parent.CreateObject("Child", new Vector2(50, 0), new Vector2(100, 100));
        child.Rect.AnchorMin = child.Rect.AnchorMax = new Vector2(1, 0.5f);

        // The parent's right edge sits at 940 on screen, so the child's centre lands 2 x 50 further, at (1040, 960).
        Assert.Equal(new RectF(940, 860, 200, 200), child.Rect.ScreenRect);
        // Size stays in the child's own units; only ScreenRect includes the parent's scale.
        Assert.Equal(new Vector2(100, 100), child.Rect.Size);
    }

    // Draw order decides what covers what on screen and which object a press lands on.
    [Fact]
    public void CanvasesDrawBySortingOrderThenParentsBeforeChildrenAndEarlierSiblingsFirst()
    {
        var front = _scene.CreateCanvas("Front", sortingOrder: 5);
        var red = Color.FromRgb(0xFF0000);
        var green = Color.FromRgb(0x00FF00);
        var blue = Color.FromRgb(0x0000FF);
        var white = Color.FromRgb(0xFFFFFF);
        var black = Color.FromRgb(0x000000);
        // Made before the other images yet expected last, because its canvas has the higher
        // sorting order.
        front.CreateImage("OnTop", new Vector2(300, 0), new Vector2(100, 100), white);
        var a = _canvas.CreateImage("A", Vector2.Zero, new Vector2(300, 300), red);
        a.Owner.CreateImage("A child", Vector2.Zero, new Vector2(100, 100), green);
        var b = _canvas.CreateImage("B", Vector2.Zero, new Vector2(200, 200), blue);
        // Last sibling and larger than the rest, so if inactive objects were still drawn or hit,
        // it would cover the centre and fail both checks below.
        var hidden = _canvas.CreateImage("Hidden", Vector2.Zero, new Vector2(500, 500), black);
        hidden.Owner.CreateImage("Under a hidden parent", Vector2.Zero, new Vector2(50, 50), black);
        hidden.Owner.SetActive(false);

        _host.RunFrames(1);
        Assert.Equal([red, green, blue, white], _host.Renderer.Drawn.Select(d => d.Color));
        // A, its child and B all overlap at the screen centre; B is drawn last of them and takes
        // the hit.
        Assert.Same(b.Owner, _host.Engine.HitTest(new Vector2(540, 960)));

        // Moving A moves its child along with it: the green child is now drawn after blue B and
        // becomes the hit at the centre.
        a.Owner.SetAsLastSibling();
        _host.RunFrames(1);
        Assert.Equal([blue, red, green, white], _host.Renderer.Drawn.Select(d => d.Color));
        Assert.Same(a.Owner.FindChild("A child"), _host.Engine.HitTest(new Vector2(540, 960)));
        // OnTop is centred at 540 + 300 = 840, beyond A's right edge at 690.
        Assert.Same(front.FindChild("OnTop"), _host.Engine.HitTest(new Vector2(840, 960)));
        // The child's own active flag was not touched; it is inactive through its parent.
        Assert.False(hidden.Owner.FindChild("Under a hidden parent")!.ActiveInHierarchy);
    }
}
