/*
 * Implements press-driven UI controls: a base that tracks pointer, press and selection flags, plus
 * a button and a slider. The base's event handlers change a flag and recompute a single state,
 * which DoStateTransition turns into a tint on the target graphic. Selection belongs to
 * EventSystem.current: a press asks it to select the object, and _hasSelection follows through
 * OnSelect and OnDeselect. Button adds a checked click that raises onClick. Slider maps the
 * pointer to a position from 0 to 1 and sends it through Set, the one place where its value is
 * clamped, stored, redrawn and announced.
 */
using Engine.Events;

namespace Engine.UI;

/// <summary>The tint colours of a selectable's states.</summary>
public struct ColorBlock : IEquatable<ColorBlock>
{
    public Color normalColor, highlightedColor, pressedColor, selectedColor, disabledColor;
    public float colorMultiplier, fadeDuration;

    public static ColorBlock defaultColorBlock => new()
    {
        normalColor = new Color32(255, 255, 255, 255),
        highlightedColor = new Color32(245, 245, 245, 255),
        pressedColor = new Color32(200, 200, 200, 255),
        selectedColor = new Color32(245, 245, 245, 255),
        disabledColor = new Color32(200, 200, 200, 128),
        colorMultiplier = 1f,
        fadeDuration = 0.1f,
    };

    public readonly bool Equals(ColorBlock o) =>
        normalColor == o.normalColor && highlightedColor == o.highlightedColor && pressedColor == o.pressedColor &&
        selectedColor == o.selectedColor && disabledColor == o.disabledColor && colorMultiplier == o.colorMultiplier && fadeDuration == o.fadeDuration;
    public override readonly bool Equals(object? obj) => obj is ColorBlock c && Equals(c);
    /// <summary>
    /// Hashes three of the seven fields, so blocks that differ only in the others share a hash code
    /// and Equals tells them apart.
    /// </summary>
    public override readonly int GetHashCode() => HashCode.Combine(normalColor, pressedColor, colorMultiplier);
}

/// <summary>
/// Base of the controls that take presses: interactable or not (also switched off by canvas groups),
/// selected by a press, and tinted by state (normal, highlighted, pressed, selected, disabled).
/// </summary>
public class Selectable : Behaviour, IPointerDownHandler, IPointerUpHandler, IPointerEnterHandler, IPointerExitHandler, ISelectHandler, IDeselectHandler
{
    public enum Transition { None = 0, ColorTint = 1, SpriteSwap = 2, Animation = 3 }
    protected enum SelectionState { Normal = 0, Highlighted = 1, Pressed = 2, Selected = 3, Disabled = 4 }

    private bool _interactable = true;
    /// <summary>
    /// Several of these can be true at once; currentSelectionState ranks them into one state.
    /// </summary>
    private bool _isPointerInside, _isPointerDown, _hasSelection;
    private ColorBlock _colors = ColorBlock.defaultColorBlock;

    public bool interactable
    {
        get => _interactable;
        set
        {
            if (_interactable == value) return;
            // Stored before the selection is dropped, so a state worked out during the deselect
            // already comes out as Disabled.
            _interactable = value;
            if (!value && EventSystem.current != null && EventSystem.current.currentSelectedGameObject == gameObjectOrNull)
                EventSystem.current.SetSelectedGameObject(null);
            OnSetProperty();
        }
    }

    public Transition transition { get; set; } = Transition.ColorTint;
    /// <summary>
    /// The getter returns a copy of the struct, so to change one colour, copy the block, edit it
    /// and assign it back; the assignment also reapplies the tint.
    /// </summary>
    public ColorBlock colors { get => _colors; set { _colors = value; OnSetProperty(); } }

    /// <summary>The graphic that takes the state tint (the object's own graphic unless set).</summary>
    public Graphic? targetGraphic { get; set; }
    /// <summary>
    /// A view of targetGraphic with no storage of its own: it reads null when the target is another
    /// kind of graphic, and setting it replaces the target.
    /// </summary>
    public Image? image { get => targetGraphic as Image; set => targetGraphic = value; }

    /// <summary>
    /// Lets the interactable setter run on a destroyed control without reading gameObject.
    /// </summary>
    private GameObject? gameObjectOrNull => isDestroyed ? null : gameObject;

    /// <summary>Interactable, and allowed by every canvas group above.</summary>
    public virtual bool IsInteractable() => _interactable && CanvasGroup.AllowsInteraction(transform);

    protected bool IsPressed() => isActiveAndEnabled && _isPointerDown;
    protected bool IsHighlighted() => isActiveAndEnabled && _isPointerInside && !_isPointerDown && !_hasSelection;

    protected SelectionState currentSelectionState
    {
        get
        {
            // The order of these tests is the priority. A selected control held down with the
            // pointer inside is Pressed; on release it becomes Selected, not Highlighted.
            if (!IsInteractable()) return SelectionState.Disabled;
            if (_isPointerDown) return SelectionState.Pressed;
            if (_hasSelection) return SelectionState.Selected;
            if (_isPointerInside) return SelectionState.Highlighted;
            return SelectionState.Normal;
        }
    }

    protected internal override void Awake()
    {
        // Fills in only a missing target, so a graphic assigned before Awake is kept.
        if (targetGraphic == null) targetGraphic = GetComponent<Graphic>();
    }

    protected internal override void Start() { }

    protected internal override void OnEnable()
    {
        // OnDisable cleared the flag, so a selection the event system holds at this moment has to
        // be read back from it.
        if (EventSystem.current != null && EventSystem.current.currentSelectedGameObject == gameObject) _hasSelection = true;
        _isPointerDown = false;
        DoStateTransition(currentSelectionState, true);
    }

    protected internal override void OnDisable()
    {
        // Clears the flags so that an old hover or press does not show when the control is enabled
        // again.
        _isPointerInside = _isPointerDown = _hasSelection = false;
        // Calls the transition directly, because EvaluateAndTransitionToSelectionState does
        // nothing for an inactive control.
        DoStateTransition(SelectionState.Normal, true);
    }

    private void OnSetProperty()
    {
        if (isDestroyed || !isActiveAndEnabled) return;
        DoStateTransition(currentSelectionState, false);
    }

    protected void EvaluateAndTransitionToSelectionState()
    {
        if (!isActiveAndEnabled) return;
        DoStateTransition(currentSelectionState, false);
    }

    protected virtual void DoStateTransition(SelectionState state, bool instant)
    {
        // Only ColorTint has an effect here; a subclass that wants another transition has to
        // override this method.
        if (transition != Transition.ColorTint || targetGraphic == null) return;
        var c = state switch
        {
            SelectionState.Highlighted => _colors.highlightedColor,
            SelectionState.Pressed => _colors.pressedColor,
            SelectionState.Selected => _colors.selectedColor,
            SelectionState.Disabled => _colors.disabledColor,
            _ => _colors.normalColor,
        };
        targetGraphic.CrossFadeColor(c * _colors.colorMultiplier, instant ? 0f : _colors.fadeDuration, true, true);
    }

    /// <summary>Makes this the event system's selected object.</summary>
    public virtual void Select()
    {
        var es = EventSystem.current;
        if (es == null || es.alreadySelecting) return;
        es.SetSelectedGameObject(gameObject);
    }

    public virtual void OnPointerDown(PointerEventData eventData)
    {
        if (eventData.button != PointerEventData.InputButton.Left) return;
        // Selecting comes before the press flag, so the evaluation below sees both and Pressed
        // wins. A control that is not interactable still records the press, but its state stays
        // Disabled.
        if (IsInteractable() && EventSystem.current != null) EventSystem.current.SetSelectedGameObject(gameObject, eventData);
        _isPointerDown = true;
        EvaluateAndTransitionToSelectionState();
    }

    public virtual void OnPointerUp(PointerEventData eventData)
    {
        if (eventData.button != PointerEventData.InputButton.Left) return;
        _isPointerDown = false;
        EvaluateAndTransitionToSelectionState();
    }

    public virtual void OnPointerEnter(PointerEventData eventData) { _isPointerInside = true; EvaluateAndTransitionToSelectionState(); }
    public virtual void OnPointerExit(PointerEventData eventData) { _isPointerInside = false; EvaluateAndTransitionToSelectionState(); }
    public virtual void OnSelect(BaseEventData eventData) { _hasSelection = true; EvaluateAndTransitionToSelectionState(); }
    public virtual void OnDeselect(BaseEventData eventData) { _hasSelection = false; EvaluateAndTransitionToSelectionState(); }
}

/// <summary>A control that raises <see cref="onClick"/> when it is tapped (pressed and released on it without a drag).</summary>
public class Button : Selectable, IPointerClickHandler
{
    public class ButtonClickedEvent : EngineEvent { }

    private ButtonClickedEvent _onClick = new();
    /// <summary>
    /// Null is replaced by an empty event, so Press can invoke it without a check.
    /// </summary>
    public ButtonClickedEvent onClick { get => _onClick; set => _onClick = value ?? new ButtonClickedEvent(); }

    private void Press()
    {
        // Tested at click time, since the control may have been switched off between press and
        // release.
        if (!isActiveAndEnabled || !IsInteractable()) return;
        _onClick.Invoke();
    }

    public virtual void OnPointerClick(PointerEventData eventData)
    {
        if (eventData.button != PointerEventData.InputButton.Left) return;
        Press();
    }
}

/// <summary>
/// A value between <see cref="minValue"/> and <see cref="maxValue"/> (whole numbers when asked),
/// shown by a fill and a handle and set by pressing and dragging along the slider. Every change of
/// the value raises <see cref="onValueChanged"/>, also when a new range clamps it;
/// <see cref="SetValueWithoutNotify"/> changes it silently.
/// </summary>
public class Slider : Selectable, IDragHandler, IInitializePotentialDragHandler
{
    public enum Direction { LeftToRight = 0, RightToLeft = 1, BottomToTop = 2, TopToBottom = 3 }
    public class SliderEvent : EngineEvent<float> { }

    private RectTransform? _fillRect, _handleRect;
    private Direction _direction;
    private float _min, _max = 1f, _value;
    private bool _wholeNumbers;
    /// <summary>
    /// Where the pointer held the handle when the press began, in the handle's local space; zero
    /// when the press landed elsewhere. UpdateDrag subtracts it so the handle does not jump to the
    /// pointer.
    /// </summary>
    private Vector2 _offset;

    public SliderEvent onValueChanged { get; set; } = new();

    public RectTransform? fillRect { get => _fillRect; set { _fillRect = value; UpdateVisuals(); } }
    public RectTransform? handleRect { get => _handleRect; set { _handleRect = value; UpdateVisuals(); } }
    public Direction direction { get => _direction; set { _direction = value; UpdateVisuals(); } }

    /// <summary>
    /// The extra UpdateVisuals is needed because Set returns early when the value survives the new
    /// range, yet its position moves: 5 sits at 0.5 in 0 to 10 but at 0.25 in 0 to 20.
    /// </summary>
    public float minValue { get => _min; set { if (_min == value) return; _min = value; Set(_value); UpdateVisuals(); } }
    public float maxValue { get => _max; set { if (_max == value) return; _max = value; Set(_value); UpdateVisuals(); } }
    /// <summary>
    /// Turning this on rounds the stored value, so 2.6 becomes 3 and the event is raised; turning
    /// it off again leaves 3.
    /// </summary>
    public bool wholeNumbers { get => _wholeNumbers; set { if (_wholeNumbers == value) return; _wholeNumbers = value; Set(_value); UpdateVisuals(); } }

    public virtual float value
    {
        get => _wholeNumbers ? MathF.Round(_value) : _value;
        set => Set(value);
    }

    public float normalizedValue
    {
        // Here "value" is the slider's property, while in the setter below it is the incoming
        // position. A range with equal ends has no length to divide by and reads as 0.
        get => Mathf.Approximately(_min, _max) ? 0f : Mathf.InverseLerp(_min, _max, value);
        set => this.value = Mathf.Lerp(_min, _max, value);
    }

    public virtual void SetValueWithoutNotify(float input) => Set(input, false);

    private float ClampValue(float input)
    {
        float v = Mathf.Clamp(input, _min, _max);
        // MathF.Round takes halves to the even number: 2.5 gives 2 and 3.5 gives 4.
        if (_wholeNumbers) v = MathF.Round(v);
        return v;
    }

    protected virtual void Set(float input, bool sendCallback = true)
    {
        float v = ClampValue(input);
        // Compares after clamping, so dragging on past an end raises no further events.
        if (_value == v) return;
        // Stored before the redraw and the callback, so both read the new value.
        _value = v;
        UpdateVisuals();
        if (sendCallback) onValueChanged.Invoke(v);
    }

    private int axis => _direction is Direction.LeftToRight or Direction.RightToLeft ? 0 : 1;
    private bool reverseValue => _direction is Direction.RightToLeft or Direction.TopToBottom;

    private void UpdateVisuals()
    {
        float n = normalizedValue;
        if (_fillRect != null && !_fillRect.isDestroyed)
        {
            var fillImage = _fillRect.GetComponent<Image>();
            Vector2 aMin = Vector2.zero, aMax = Vector2.one;
            // A filled image shows the value by its fill amount and keeps its anchors across the
            // whole parent. Other fills are resized by anchors: at 0.25 they span 0 to 0.25 of the
            // axis, or 0.75 to 1 when reversed.
            if (fillImage != null && fillImage.type == Image.Type.Filled) fillImage.fillAmount = n;
            else if (reverseValue) aMin[axis] = 1f - n;
            else aMax[axis] = n;
            _fillRect.anchorMin = aMin;
            _fillRect.anchorMax = aMax;
        }
        if (_handleRect != null && !_handleRect.isDestroyed)
        {
            Vector2 aMin = Vector2.zero, aMax = Vector2.one;
            // Both anchors meet at one point along the slider's axis and stay stretched from 0 to
            // 1 across it.
            aMin[axis] = aMax[axis] = reverseValue ? 1f - n : n;
            _handleRect.anchorMin = aMin;
            _handleRect.anchorMax = aMax;
        }
    }

    private bool MayDrag(PointerEventData e) => isActiveAndEnabled && IsInteractable() && e.button == PointerEventData.InputButton.Left;

    /// <summary>
    /// Handle and fill anchors are fractions of their parent, so the pointer is measured in that
    /// same parent; the slider's own rectangle serves when neither has one.
    /// </summary>
    private RectTransform ClickRect =>
        _handleRect?.parent as RectTransform ?? _fillRect?.parent as RectTransform ?? gameObject.rectTransform;

    private void UpdateDrag(PointerEventData e)
    {
        var clickRect = ClickRect;
        var r = clickRect.rect;
        // A track without length would mean dividing by zero below, so the value is left alone.
        if (r.size[axis] <= 0f) return;
        if (!UIGeometry.ScreenToLocal(clickRect, e.position, out var local)) return;
        local -= r.position;
        // On a track 200 wide, a pointer 50 from the left edge with no offset gives 0.25, which
        // becomes 0.75 for RightToLeft.
        float v = Mathf.Clamp01((local - _offset)[axis] / r.size[axis]);
        normalizedValue = reverseValue ? 1f - v : v;
    }

    public override void OnPointerDown(PointerEventData eventData)
    {
        // Returns before the base call, so an ignored press neither selects the slider nor sets
        // its press flag.
        if (!MayDrag(eventData)) return;
        base.OnPointerDown(eventData);
        _offset = Vector2.zero;
        // A press on the handle only records the offset and keeps the value; a press elsewhere
        // moves the value to the pointer at once.
        if (_handleRect != null && RectTransformUtility.RectangleContainsScreenPoint(_handleRect, eventData.position)
            && UIGeometry.ScreenToLocal(_handleRect, eventData.position, out var inHandle))
            _offset = inHandle;
        else UpdateDrag(eventData);
    }

    public virtual void OnDrag(PointerEventData eventData)
    {
        if (!MayDrag(eventData)) return;
        UpdateDrag(eventData);
    }

    public virtual void OnInitializePotentialDrag(PointerEventData eventData) => eventData.useDragThreshold = false;

    protected internal override void OnEnable()
    {
        base.OnEnable();
        // Clamps silently on enable. The redraw is called separately because Set skips it when the
        // value is unchanged.
        Set(_value, false);
        UpdateVisuals();
    }
}
