using Engine;
using Engine.Events;
using Engine.Physics2D;
using Engine.UI;

/// <summary>
/// Base of every decoration placed on a nail or on the hand: a selectable element with a drop
/// shadow that the sliders can rotate and scale. Selection and falling off are announced through
/// two static events that every slider of the scene follows.
/// </summary>
public abstract class DragInsideAreaItem : Selectable, IBeginDragHandler, IDragHandler, IEndDragHandler, IPointerClickHandler
{
    private static readonly Color SHADOW_COLOR = new(0f, 0f, 0f, 0.1f);

    /// <summary>An item was selected or newly placed.</summary>
    public static event Action<DragInsideAreaItem>? OnSelectedAction;
    /// <summary>An item is falling off and will be destroyed.</summary>
    public static event Action<DragInsideAreaItem>? OnDropDownAction;

    protected Shadow? _shadow;

    /// <summary>The class of the dragged item this decoration came from.</summary>
    public Type? SourceType { get; set; }
    /// <summary>The local x scale when it was placed; the scale slider's range is relative to it.</summary>
    public float StartingScale { get; protected set; }
    public Image? MyImage { get; protected set; }
    /// <summary>The last angle given to <see cref="SetRotation"/>; the rotate slider starts from it.</summary>
    public float LastSetAngle { get; protected set; }

    public virtual void Init(Type sourceType, Image image, HashSet<Collider2D>? currentCollisions)
    {
        MyImage = image;
        SourceType = sourceType;
        // a decoration shrunk small stays as easy to pick up as a finger needs
        MinimumTouchArea.AddTo(gameObject.rectTransform);
        if (_shadow == null)
        {
            _shadow = image.gameObject.AddComponent<Shadow>();
            _shadow.effectColor = SHADOW_COLOR;
            UpdateShadow(transform.localScale.x, transform.localEulerAngles.z);
        }
    }

    /// <summary>
    /// Whether presses reach the decoration: its picture and its touch area take hits, or neither does
    /// (a stored nail's decorations and a hand's decorations outside their scene pass every tap on).
    /// </summary>
    public void SetTakesPresses(bool on)
    {
        if (MyImage != null) MyImage.raycastTarget = on;
        foreach (var area in GetComponentsInChildren<MinimumTouchArea>(true))
            if (area.transform.parent == transform && area.GetComponent<Graphic>() is { } graphic) graphic.raycastTarget = on;
    }

    public abstract void UpdateShadow(float scale, float angle);

    /// <summary>
    /// Sets a drop shadow's offset in the item's own turned and scaled space, so that on screen it
    /// always lies <paramref name="distance"/> units down and left.
    /// </summary>
    protected static void PlaceShadow(Engine.UI.Shadow? shadow, float scale, float angle, float distance)
    {
        if (shadow == null || scale == 0f) return;
        float d = -distance / scale;
        float rad = -angle * Mathf.Deg2Rad, cos = MathF.Cos(rad), sin = MathF.Sin(rad);
        shadow.effectDistance = new Vector2(d * cos - d * sin, d * sin + d * cos);
    }
    public abstract void SetScale(float scale);
    public abstract void SetRotation(float angle);

    public abstract void OnBeginDrag(PointerEventData eventData);
    public abstract void OnDrag(PointerEventData eventData);
    public abstract void OnEndDrag(PointerEventData eventData);
    public abstract void OnPointerClick(PointerEventData eventData);

    public static void InvokeOnSelectedAction(DragInsideAreaItem item) => OnSelectedAction?.Invoke(item);
    public static void InvokeOnDropDownAction(DragInsideAreaItem item) => OnDropDownAction?.Invoke(item);
}
