/*
 * Turns UI callbacks into lines of text, so that a test can compare the exact order of events
 * across several objects. Handlers that take pointer data go through Record, which keeps the data
 * and then logs. The selection and submit handlers log directly and leave LastPointer alone.
 */
using Ky.Engine.Core;
using Ky.Engine.UI;

namespace Ky.Engine.Tests.UI;

/// <summary>Handles every UI event and writes "object.Event" to a shared log.</summary>
public sealed class EventRecorder : Behaviour,
    IPointerEnterHandler, IPointerExitHandler, IPointerDownHandler, IPointerUpHandler, IPointerClickHandler,
    IInitializePotentialDragHandler, IBeginDragHandler, IDragHandler, IEndDragHandler, IDropHandler, IScrollHandler,
    ISelectHandler, IDeselectHandler, IUpdateSelectedHandler, ISubmitHandler
{
    /// <summary>
    /// Shared by all recorders, which keeps events of different objects in one sequence. It
    /// outlives the instances, so it has to be cleared before a fresh check.
    /// </summary>
    public static readonly List<string> Log = new();

    /// <summary>
    /// Null until the first pointer event arrives.
    /// </summary>
    public PointerEventData? LastPointer { get; private set; }

    public void OnPointerEnter(PointerEventData eventData) => Record("Enter", eventData);

    public void OnPointerExit(PointerEventData eventData) => Record("Exit", eventData);

    public void OnPointerDown(PointerEventData eventData) => Record("Down", eventData);

    public void OnPointerUp(PointerEventData eventData) => Record("Up", eventData);

    public void OnPointerClick(PointerEventData eventData) => Record("Click", eventData);

    public void OnInitializePotentialDrag(PointerEventData eventData) => Record("InitDrag", eventData);

    public void OnBeginDrag(PointerEventData eventData) => Record("BeginDrag", eventData);

    public void OnDrag(PointerEventData eventData) => Record("Drag", eventData);

    public void OnEndDrag(PointerEventData eventData) => Record("EndDrag", eventData);

    public void OnDrop(PointerEventData eventData) => Record("Drop", eventData);

    public void OnScroll(PointerEventData eventData) => Record("Scroll", eventData);

    public void OnSelect(BaseEventData eventData) => Log.Add($"{name}.Select");

    public void OnDeselect(BaseEventData eventData) => Log.Add($"{name}.Deselect");

    public void OnUpdateSelected(BaseEventData eventData) => Log.Add($"{name}.UpdateSelected");

    public void OnSubmit(BaseEventData eventData) => Log.Add($"{name}.Submit");

    void Record(string what, PointerEventData data)
    {
        // Keeps the reference and not a copy, so later changes to the same data object show up
        // here.
        LastPointer = data;
        Log.Add($"{name}.{what}");
    }
}
