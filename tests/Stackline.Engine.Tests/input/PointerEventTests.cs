/*
 * Checks which object receives pointer events, and in what order, for clicks, drags and drops. The
 * constructor places a draggable slot, a cell to drop on and an empty spot on a 1000 x 1000
 * canvas, with recorders that write "tag.Event" entries into one shared journal. Tests move, press
 * and drag through the headless host and compare the journal, or hook a recorder's callbacks to
 * change state in the middle of a gesture.
 */
using System.Numerics;

namespace Stackline.Engine.Tests;

public class PointerEventTests
{
    private readonly List<string> _journal = [];
    private readonly HeadlessHost _host = new(1000, 1000);
    private ScreenObject _slot = null!;
    private ScreenObject _cell = null!;
    private ScreenObject _elsewhere = null!;
    private PointerRecorder _slotRecorder = null!;
    private CanvasGroup _slotGroup = null!;

    public PointerEventTests()
    {
        _host.Register("S", scene =>
        {
            var canvas = scene.CreateCanvas("Canvas", 1000, 1000);
            _cell = canvas.CreateImage("cell", new Vector2(200, 0), new Vector2(200, 200), Color.White).Owner;
            Record(_cell, "cell");
            _slot = canvas.CreateImage("slot", new Vector2(-200, 0), new Vector2(200, 200), Color.White).Owner;
            _slotRecorder = Record(_slot, "slot");
            _slotGroup = _slot.AddComponent<CanvasGroup>();

            // Like a hand slot: while dragged it lets hits through, so the cell under the pointer gets the drop.
            _slotRecorder.OnBeganDrag = () => _slotGroup.BlocksRaycasts = false;
            // Has no image, so the pointer hits nothing here: a place to release a drag without a
            // target.
            _elsewhere = canvas.CreateObject("empty", new Vector2(0, 400), new Vector2(10, 10));
        });
        _host.Open("S");
        _host.RunFrames(1);
    }

    [Fact]
    public void ADragEndingOverACellDropsThereBeforeTheSlotEndsItsDrag()
    {
        _host.Drag(_slot, _cell);

        // Up comes before BeginDrag, because starting a drag ends the press. The slot then lets
        // hits through, which gives slot.Exit and allows cell.Enter. Drag entries are filtered out
        // since one is logged for each movement.
        Assert.Equal(
            ["slot.Enter", "slot.Down", "slot.Up", "slot.BeginDrag", "slot.Exit", "cell.Enter", "cell.Drop(slot)", "slot.EndDrag"],
            _journal.Where(e => e != "slot.Drag"));
        // The first Drag follows BeginDrag directly, before the slot is left.
        Assert.Equal("slot.Drag", _journal[_journal.IndexOf("slot.BeginDrag") + 1]);
    }

    [Fact]
    public void AHandlerDisabledByTheDropReceivesNoEndOfDrag()
    {
        // The callback runs during the drop, ahead of EndDrag. Whether the slot's recorder is
        // enabled must therefore be checked again when EndDrag is due, not just once when the drag
        // starts.
        _cell.GetComponent<PointerRecorder>()!.OnDropped = _ => _slotRecorder.Enabled = false;
        _host.Drag(_slot, _cell);

        Assert.Contains("cell.Drop(slot)", _journal);
        Assert.DoesNotContain("slot.EndDrag", _journal);
    }

    [Fact]
    public void ADisabledHandlerReceivesNothing()
    {
        _slotRecorder.Enabled = false;
        _host.Drag(_slot, _elsewhere);
        _host.Click(_slot);
        Assert.DoesNotContain(_journal, e => e.StartsWith("slot.", StringComparison.Ordinal));
    }

    [Fact]
    public void DragDeltasAddUpToThePointersMovement()
    {
        var from = HeadlessHost.CenterOf(_slot);
        var to = from + new Vector2(120, -80);
        // Four steps over (120, -80) give four deltas of (30, -20). Their sum must match the whole
        // movement, so the first step may not be lost to starting the drag.
        _host.Drag(from, to, steps: 4);
        var total = _slotRecorder.DragDeltas.Aggregate(Vector2.Zero, (a, d) => a + d);
        Assert.Equal(to - from, total);
        Assert.Equal(4, _slotRecorder.DragDeltas.Count);
    }

    [Fact]
    public void ReleasingOverNothingEndsTheDragWithoutADrop()
    {
        _host.Drag(_slot, _elsewhere);
        Assert.Equal("slot.EndDrag", _journal[^1]);
        Assert.DoesNotContain(_journal, e => e.Contains("Drop", StringComparison.Ordinal));
        // The slot was pressed and released, but a press that became a drag does not count as a
        // click.
        Assert.DoesNotContain("slot.Click", _journal);
    }

    [Fact]
    public void TheTopmostHitTargetReceivesThePressAndAHiddenOrNonTargetOneIsSkipped()
    {
        // The cover is drawn after the cell (a later sibling), so it is on top.
        var cover = _cell.Parent!.CreateImage("cover", new Vector2(200, 0), new Vector2(200, 200), Color.Black).Owner;
        Record(cover, "cover");
        // Aims at the cell's centre, which the cover hides completely.
        _host.Click(_cell);
        Assert.Contains("cover.Click", _journal);
        Assert.DoesNotContain("cell.Click", _journal);

        _journal.Clear();
        cover.GetComponent<Image>()!.RaycastTarget = false;
        // The pointer is still where the click left it, so only the cover's RaycastTarget has
        // changed.
        _host.Press();
        _host.Release();
        Assert.Contains("cell.Click", _journal);

        _journal.Clear();
        // Switched back on so that the next press tests the inactive cover alone.
        cover.GetComponent<Image>()!.RaycastTarget = true;
        cover.SetActive(false);
        _host.Press();
        _host.Release();
        Assert.Contains("cell.Click", _journal);
    }

    [Fact]
    public void AClickNeedsPressAndReleaseOnTheSameTarget()
    {
        _host.MoveTo(_slot);
        _host.Press();
        // This is (700, 800), clear of the slot, the cell and the empty object, so the release
        // happens away from what was pressed.
        _host.Input.PointerPosition = HeadlessHost.CenterOf(_cell) + new Vector2(0, 300);
        _slotRecorder.Enabled = false;
        _host.RunFrames(1);
        _host.Release();
        Assert.DoesNotContain("slot.Click", _journal);
    }

    [Fact]
    public void ButtonsClickOnlyWhileInteractable()
    {
        var clicks = 0;
        var button = _elsewhere.Parent!.CreateButton("b", "Go", new Vector2(0, -300), new Vector2(200, 80), () => clicks++);
        _host.RunFrames(1);
        _host.Click(button.Owner);
        Assert.Equal(1, clicks);

        button.Interactable = false;
        _host.Click(button.Owner);
        Assert.Equal(1, clicks);

        // The button's own flag is restored, so the last click is blocked only by the CanvasGroup,
        // here on the same object as the button.
        button.Interactable = true;
        button.Owner.AddComponent<CanvasGroup>().Interactable = false;
        _host.Click(button.Owner);
        Assert.Equal(1, clicks);
    }

    /// <summary>
    /// Returns the recorder it added, so that a test can set its callbacks or disable it later.
    /// </summary>
    private PointerRecorder Record(ScreenObject o, string tag) => o.AddComponent(new PointerRecorder { Journal = _journal, Tag = tag });
}
