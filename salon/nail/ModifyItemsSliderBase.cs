using Engine;
using Engine.Events;
using Engine.UI;
using KelvoCore;

/// <summary>
/// A slider that edits one property of the selected placed decoration. It follows the selection
/// and drop-off events of placed items, shows itself while it has an item, loads the item's value
/// without side effects, applies every change to the item, and plays a sound at a press and at
/// every reversal of the slide.
/// </summary>
public abstract class ModifyItemsSliderBase : Behaviour, IPointerDownHandler
{
    protected Slider? _slider;
    protected DragInsideAreaItem? _currentItem;
    private float _lastSetValue;
    private bool _lastSetValueWasIncrement;
    private bool _forcePlaySound;
    private bool _ignoreValueChange;

    public Action? OnBecomeVisible { get; set; }
    public Action? OnBecomeInvisible { get; set; }

    internal DragInsideAreaItem? CurrentItem => _currentItem != null ? _currentItem : null;
    internal Slider? Control => _slider;

    public virtual void OnPointerDown(PointerEventData eventData) => _forcePlaySound = true;

    protected override void Awake()
    {
        DragInsideAreaItem.OnSelectedAction += OnItemSelected;
        DragInsideAreaItem.OnDropDownAction += OnItemDropDown;
        _slider = GetComponent<Slider>();
        if (_slider != null) _slider.onValueChanged.AddListener(OnValueChanged);
    }

    protected override void Start() => gameObject.SetActive(false);

    protected override void OnDestroy()
    {
        DragInsideAreaItem.OnSelectedAction -= OnItemSelected;
        DragInsideAreaItem.OnDropDownAction -= OnItemDropDown;
    }

    protected virtual string? GetSoundNameToPlayOnValueIncrease() => null;
    protected virtual string? GetSoundNameToPlayOnValueDecrease() => null;
    protected virtual bool CanModifyItem(DragInsideAreaItem item) => true;
    protected abstract float GetMinValue();
    protected abstract float GetMaxValue();
    protected abstract float GetItemValue();
    protected abstract void SetItemValue(float value);

    /// <summary>Forgets the item and hides the slider.</summary>
    public void DeselectCurrentItem()
    {
        _currentItem = null;
        gameObject.SetActive(false);
        OnBecomeInvisible?.Invoke();
    }

    public void OnItemSelected(DragInsideAreaItem item)
    {
        if (!CanModifyItem(item)) return;
        _currentItem = item;
        SetInitialValue();
        if (_slider != null) _slider.SetValueWithoutNotify(GetItemValue());
        if (!gameObject.activeSelf)
        {
            gameObject.SetActive(true);
            OnBecomeVisible?.Invoke();
        }
    }

    public void OnItemDropDown(DragInsideAreaItem item)
    {
        if (ReferenceEquals(item, _currentItem)) DeselectCurrentItem();
    }

    /// <summary>The range for the current item; a value it clamps does not reach the item.</summary>
    private void SetInitialValue()
    {
        if (_slider == null) return;
        _ignoreValueChange = true;
        _slider.minValue = GetMinValue();
        _slider.maxValue = GetMaxValue();
        _ignoreValueChange = false;
    }

    public void OnValueChanged(float value)
    {
        if (_ignoreValueChange) return;
        bool reversed = _lastSetValueWasIncrement ? value < _lastSetValue : value > _lastSetValue;
        if (_forcePlaySound || reversed)
        {
            var clip = value > _lastSetValue ? GetSoundNameToPlayOnValueIncrease() : GetSoundNameToPlayOnValueDecrease();
            if (!string.IsNullOrEmpty(clip)) SoundManager.instance?.Play(clip, 1f, 1f, 0, false);
            _forcePlaySound = false;
        }
        _lastSetValueWasIncrement = value > _lastSetValue;
        _lastSetValue = value;
        SetItemValue(value);
    }
}
