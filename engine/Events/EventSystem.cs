namespace Engine.Events;

/// <summary>
/// Turns the polled pointer into events for the objects under it, and keeps the selected object.
/// The current (last enabled) event system processes the pointer once per frame, in the Input
/// phase, before any update: it raycasts (only the front-most hit counts), sends pointer down to the
/// first object up the parents of the hit that handles it, starts a drag once the pointer has moved
/// by <see cref="pixelDragThreshold"/> pixels from the press (or at the first move when the press
/// switched <see cref="PointerEventData.useDragThreshold"/> off), and on release sends pointer up,
/// then click (same object pressed and released, no drag in between), then end drag. A turn of the
/// wheel goes to the first scroll handler up the parents of the object under the pointer.
/// A press selects the pressed selectable and clears the selection when it lands elsewhere.
/// A press that <see cref="Input.HoldOffPresses"/> cuts short ends at once: what it pressed gets its
/// pointer up and its drag ends, and it clicks nothing.
/// </summary>
public class EventSystem : Behaviour
{
    private static readonly List<EventSystem> s_systems = new();
    private GameObject? _selected;
    private bool _selecting;
    private PointerEventData? _pointer;
    private bool _hasPosition;
    private readonly List<RaycastResult> _hits = new();
    private int _pressesCut;

    /// <summary>The event system that processes input: the one enabled last.</summary>
    public static EventSystem? current
    {
        get => s_systems.Count > 0 ? s_systems[^1] : null;
        set
        {
            if (value == null) return;
            s_systems.Remove(value);
            s_systems.Add(value);
        }
    }

    /// <summary>Pixels a press must move before it becomes a drag.</summary>
    public int pixelDragThreshold { get; set; } = 10;
    public bool sendNavigationEvents { get; set; } = true;
    public GameObject? firstSelectedGameObject { get; set; }
    public bool alreadySelecting => _selecting;
    public bool isFocused => Application.isFocused;

    public GameObject? currentSelectedGameObject => _selected is not null && !_selected.isDestroyed ? _selected : null;

    /// <summary>The pointer's state as of this frame's processing (null before the first frame).</summary>
    public PointerEventData? currentPointerData => _pointer;

    public void SetSelectedGameObject(GameObject? selected) => SetSelectedGameObject(selected, new BaseEventData(this));

    /// <summary>Sends deselect to the old selection and select to the new one.</summary>
    public void SetSelectedGameObject(GameObject? selected, BaseEventData? pointer)
    {
        if (_selecting)
        {
            Debug.LogError("Attempting to select " + (selected != null ? selected.name : "nothing") + " while already selecting an object.");
            return;
        }
        pointer ??= new BaseEventData(this);
        _selecting = true;
        try
        {
            if (selected == currentSelectedGameObject) return;
            ExecuteEvents.Execute(currentSelectedGameObject, pointer, ExecuteEvents.deselectHandler);
            _selected = selected;
            ExecuteEvents.Execute(currentSelectedGameObject, pointer, ExecuteEvents.selectHandler);
        }
        finally { _selecting = false; }
    }

    /// <summary>Whether the pointer is over an object that takes ray casts.</summary>
    public bool IsPointerOverGameObject() => IsPointerOverGameObject(-1);
    public bool IsPointerOverGameObject(int pointerId) => _pointer != null && _pointer.pointerEnter != null;

    /// <summary>Every hit under the event's position, front-most first.</summary>
    public void RaycastAll(PointerEventData eventData, List<RaycastResult> raycastResults)
    {
        raycastResults.Clear();
        foreach (var r in BaseRaycaster.Active.ToArray())
        {
            if (r == null || !r.isActiveAndEnabled) continue;
            r.Raycast(eventData, raycastResults);
        }
        raycastResults.Sort(CompareHits);
    }

    private static int CompareHits(RaycastResult a, RaycastResult b)
    {
        if (a.sortingLayer != b.sortingLayer) return b.sortingLayer.CompareTo(a.sortingLayer);
        if (a.sortingOrder != b.sortingOrder) return b.sortingOrder.CompareTo(a.sortingOrder);
        if (a.depth != b.depth) return b.depth.CompareTo(a.depth);
        if (a.module != b.module && a.module != null && b.module != null)
        {
            if (a.module.sortOrderPriority != b.module.sortOrderPriority) return b.module.sortOrderPriority.CompareTo(a.module.sortOrderPriority);
            if (a.module.renderOrderPriority != b.module.renderOrderPriority) return b.module.renderOrderPriority.CompareTo(a.module.renderOrderPriority);
        }
        if (a.distance != b.distance) return a.distance.CompareTo(b.distance);
        return a.index.CompareTo(b.index);
    }

    protected internal override void OnEnable()
    {
        s_systems.Remove(this);
        s_systems.Add(this);
        _pressesCut = Input.pressesCut;
    }

    protected internal override void OnDisable()
    {
        s_systems.Remove(this);
        _pointer = null;
        _hasPosition = false;
    }

    internal static void ResetRegistry() => s_systems.Clear();

    // ---- pointer processing (once per frame, Input phase) ------------------------------------------

    internal void Process()
    {
        var data = _pointer ??= new PointerEventData(this) { pointerId = -1 };
        Vector2 pos = Input.mousePosition;
        bool pressed = Input.GetMouseButtonDown(0);
        bool released = Input.GetMouseButtonUp(0);

        data.Reset();
        data.delta = _hasPosition ? pos - data.position : Vector2.zero;
        data.position = pos;
        data.button = PointerEventData.InputButton.Left;
        data.scrollDelta = Input.mouseScrollDelta;
        _hasPosition = true;

        // a press held off in the middle (the screen changed under it) ends here, for what it pressed
        if (_pressesCut != Input.pressesCut)
        {
            _pressesCut = Input.pressesCut;
            EndCutPress(data);
        }

        RaycastAll(data, _hits);
        data.pointerCurrentRaycast = _hits.Count > 0 ? _hits[0] : default;
        _hits.Clear();
        var over = data.pointerCurrentRaycast.gameObject;

        if (pressed) ProcessPress(data, over);
        if (released) ProcessRelease(data, over);
        HandlePointerExitAndEnter(data, over);
        ProcessDrag(data);
        if (data.IsScrolling() && over != null) ExecuteEvents.ExecuteHierarchy(over, data, ExecuteEvents.scrollHandler);
    }

    /// <summary>Ends a press that reaches the game no further: what it pressed gets its pointer up and its drag ends; no click follows.</summary>
    private static void EndCutPress(PointerEventData data)
    {
        if (data.pointerPress == null && data.pointerDrag == null) return;
        ExecuteEvents.Execute(data.pointerPress, data, ExecuteEvents.pointerUpHandler);
        if (data.pointerDrag != null && data.dragging)
            ExecuteEvents.Execute(data.pointerDrag, data, ExecuteEvents.endDragHandler);
        data.eligibleForClick = false;
        data.dragging = false;
        data.pointerPress = null;
        data.rawPointerPress = null;
        data.pointerClick = null;
        data.pointerDrag = null;
    }

    private void ProcessPress(PointerEventData data, GameObject? over)
    {
        data.eligibleForClick = true;
        data.delta = Vector2.zero;
        data.dragging = false;
        data.useDragThreshold = true;
        data.pressPosition = data.position;
        data.pointerPressRaycast = data.pointerCurrentRaycast;

        // a press elsewhere than on the selected object clears the selection
        var selectHandler = ExecuteEvents.GetEventHandler<ISelectHandler>(over);
        if (selectHandler != currentSelectedGameObject) SetSelectedGameObject(null, data);

        if (data.pointerEnter != over) HandlePointerExitAndEnter(data, over);

        var newPressed = ExecuteEvents.ExecuteHierarchy(over, data, ExecuteEvents.pointerDownHandler);
        var newClick = ExecuteEvents.GetEventHandler<IPointerClickHandler>(over);
        newPressed ??= newClick;

        float time = Time.unscaledTime;
        if (newPressed != null && newPressed == data.lastPress)
        {
            data.clickCount = time - data.clickTime < 0.3f ? data.clickCount + 1 : 1;
        }
        else data.clickCount = 1;

        data.pointerPress = newPressed;
        data.rawPointerPress = over;
        data.pointerClick = newClick;
        data.clickTime = time;
        data.lastPress = newPressed;

        data.pointerDrag = ExecuteEvents.GetEventHandler<IDragHandler>(over);
        if (data.pointerDrag != null) ExecuteEvents.Execute(data.pointerDrag, data, ExecuteEvents.initializePotentialDrag);
    }

    private void ProcessRelease(PointerEventData data, GameObject? over)
    {
        ExecuteEvents.Execute(data.pointerPress, data, ExecuteEvents.pointerUpHandler);

        var clickHandler = ExecuteEvents.GetEventHandler<IPointerClickHandler>(over);
        if (data.pointerClick != null && data.pointerClick == clickHandler && data.eligibleForClick && !data.dragging)
            ExecuteEvents.Execute(data.pointerClick, data, ExecuteEvents.pointerClickHandler);
        else if (data.pointerDrag != null && data.dragging)
            ExecuteEvents.ExecuteHierarchy(over, data, ExecuteEvents.dropHandler);

        data.eligibleForClick = false;
        data.pointerPress = null;
        data.rawPointerPress = null;
        data.pointerClick = null;

        if (data.pointerDrag != null && data.dragging)
            ExecuteEvents.Execute(data.pointerDrag, data, ExecuteEvents.endDragHandler);
        data.dragging = false;
        data.pointerDrag = null;
    }

    private void ProcessDrag(PointerEventData data)
    {
        if (!data.IsPointerMoving() || data.pointerDrag == null) return;
        if (!Input.GetMouseButton(0)) return;

        if (!data.dragging && ShouldStartDrag(data.pressPosition, data.position, pixelDragThreshold, data.useDragThreshold))
        {
            ExecuteEvents.Execute(data.pointerDrag, data, ExecuteEvents.beginDragHandler);
            data.dragging = true;
        }

        if (!data.dragging || data.pointerDrag == null) return;
        if (data.pointerPress != data.pointerDrag)
        {
            ExecuteEvents.Execute(data.pointerPress, data, ExecuteEvents.pointerUpHandler);
            data.pointerPress = null;
            data.rawPointerPress = null;
        }
        data.eligibleForClick = false; // no click after a drag
        ExecuteEvents.Execute(data.pointerDrag, data, ExecuteEvents.dragHandler);
    }

    private static bool ShouldStartDrag(Vector2 pressPos, Vector2 currentPos, float threshold, bool useDragThreshold) =>
        !useDragThreshold || (pressPos - currentPos).sqrMagnitude >= threshold * threshold;

    private static void HandlePointerExitAndEnter(PointerEventData data, GameObject? newEnter)
    {
        if (newEnter == null || data.pointerEnter == null)
        {
            foreach (var h in data.hovered.ToArray()) ExecuteEvents.Execute(h, data, ExecuteEvents.pointerExitHandler);
            data.hovered.Clear();
            if (newEnter == null) { data.pointerEnter = null; return; }
        }
        if (data.pointerEnter == newEnter) return;

        var common = FindCommonRoot(data.pointerEnter, newEnter);
        if (data.pointerEnter != null)
        {
            for (Transform? t = data.pointerEnter.transform; t != null; t = t.parent)
            {
                if (common != null && common.transform == t) break;
                ExecuteEvents.Execute(t.gameObject, data, ExecuteEvents.pointerExitHandler);
                data.hovered.Remove(t.gameObject);
            }
        }
        data.pointerEnter = newEnter;
        for (Transform? t = newEnter!.transform; t != null && t.gameObject != common; t = t.parent)
        {
            ExecuteEvents.Execute(t.gameObject, data, ExecuteEvents.pointerEnterHandler);
            data.hovered.Add(t.gameObject);
        }
    }

    private static GameObject? FindCommonRoot(GameObject? a, GameObject? b)
    {
        if (a == null || b == null) return null;
        for (Transform? ta = a.transform; ta != null; ta = ta.parent)
            for (Transform? tb = b.transform; tb != null; tb = tb.parent)
                if (ta == tb) return ta.gameObject;
        return null;
    }
}
