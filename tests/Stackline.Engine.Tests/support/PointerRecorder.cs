namespace Stackline.Engine.Tests;

/// <summary>Records every pointer event it receives as "tag.Event".</summary>
public sealed class PointerRecorder : Component, IPointerDownHandler, IPointerUpHandler, IPointerClickHandler,
    IPointerEnterHandler, IPointerExitHandler, IBeginDragHandler, IDragHandler, IEndDragHandler, IDropHandler
{
    public List<string> Journal { get; set; } = [];

    public string Tag { get; set; } = "r";

    public List<System.Numerics.Vector2> DragDeltas { get; } = [];

    /// <summary>Run on drop, before the journal entry (a cell locking the slot, say).</summary>
    public Action<PointerEventData>? OnDropped { get; set; }

    public void OnPointerDown(PointerEventData data) => Journal.Add($"{Tag}.Down");

    public void OnPointerUp(PointerEventData data) => Journal.Add($"{Tag}.Up");

    public void OnPointerClick(PointerEventData data) => Journal.Add($"{Tag}.Click");

    public void OnPointerEnter(PointerEventData data) => Journal.Add($"{Tag}.Enter");

    public void OnPointerExit(PointerEventData data) => Journal.Add($"{Tag}.Exit");

    /// <summary>Run when a drag begins (a slot letting hits through to what lies beneath, say).</summary>
    public Action? OnBeganDrag { get; set; }

    public void OnBeginDrag(PointerEventData data)
    {
        OnBeganDrag?.Invoke();
        Journal.Add($"{Tag}.BeginDrag");
    }

    public void OnDrag(PointerEventData data)
    {
        DragDeltas.Add(data.Delta);
        if (Journal.Count == 0 || Journal[^1] != $"{Tag}.Drag")
        {
            Journal.Add($"{Tag}.Drag");
        }
    }

    public void OnEndDrag(PointerEventData data) => Journal.Add($"{Tag}.EndDrag");

    public void OnDrop(PointerEventData data)
    {
        OnDropped?.Invoke(data);
        Journal.Add($"{Tag}.Drop({data.PointerDrag?.Name})");
    }
}
