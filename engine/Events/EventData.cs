using System.Text;

namespace Engine.Events;

/// <summary>What every event carries: the event system it belongs to and a used flag.</summary>
public class BaseEventData
{
    private readonly EventSystem? _eventSystem;

    public BaseEventData(EventSystem? eventSystem) => _eventSystem = eventSystem;

    public bool used { get; private set; }
    public void Use() => used = true;
    public virtual void Reset() => used = false;

    /// <summary>The event system's selected object.</summary>
    public GameObject? selectedObject
    {
        get => _eventSystem != null ? _eventSystem.currentSelectedGameObject : null;
        set => _eventSystem?.SetSelectedGameObject(value, this);
    }
}

/// <summary>One ray cast hit: the object, the raycaster that found it and its place in the drawing order.</summary>
public struct RaycastResult
{
    public GameObject? gameObject;
    public BaseRaycaster? module;
    public float distance;
    /// <summary>Position of the hit in the raycaster's list.</summary>
    public float index;
    /// <summary>Drawing order: higher is in front.</summary>
    public int depth;
    public int sortingLayer;
    public int sortingOrder;
    public Vector3 worldPosition;
    public Vector3 worldNormal;
    public Vector2 screenPosition;
    public int displayIndex;

    public readonly bool isValid => module != null && gameObject != null;

    public void Clear() => this = default;

    public override readonly string ToString() =>
        gameObject == null ? "(no hit)" : $"{gameObject.name} depth {depth} order {sortingOrder}";
}

/// <summary>The pointer's state for one pointer (the mouse or the first touch has id -1).</summary>
public class PointerEventData : BaseEventData
{
    public enum InputButton { Left = 0, Right = 1, Middle = 2 }
    public enum FramePressState { Pressed, Released, PressedAndReleased, NotChanged }

    public PointerEventData(EventSystem? eventSystem) : base(eventSystem) { }

    public int pointerId { get; set; } = -1;
    public Vector2 position { get; set; }
    public Vector2 delta { get; set; }
    public Vector2 pressPosition { get; set; }
    public Vector2 scrollDelta { get; set; }
    public InputButton button { get; set; }
    public float clickTime { get; set; }
    public int clickCount { get; set; }
    /// <summary>Whether the press must move by the event system's drag threshold before it drags; set again for every press.</summary>
    public bool useDragThreshold { get; set; } = true;
    public bool dragging { get; set; }
    public bool eligibleForClick { get; set; }

    /// <summary>The object under the pointer (the front-most raycast target).</summary>
    public GameObject? pointerEnter { get; set; }
    /// <summary>The object that received the press (or would receive the click).</summary>
    public GameObject? pointerPress { get; set; }
    /// <summary>The previous press target.</summary>
    public GameObject? lastPress { get; internal set; }
    /// <summary>The raycast target under the press, whether or not it handles it.</summary>
    public GameObject? rawPointerPress { get; set; }
    /// <summary>The object that receives the drag events of this press.</summary>
    public GameObject? pointerDrag { get; set; }
    /// <summary>The object that would receive the click of this press.</summary>
    public GameObject? pointerClick { get; set; }

    public RaycastResult pointerCurrentRaycast { get; set; }
    public RaycastResult pointerPressRaycast { get; set; }

    /// <summary>Objects the pointer is over, from the hit up its parents.</summary>
    public List<GameObject> hovered { get; } = new();

    public bool IsPointerMoving() => delta.sqrMagnitude > 0f;
    public bool IsScrolling() => scrollDelta.sqrMagnitude > 0f;

    public override string ToString()
    {
        var sb = new StringBuilder();
        sb.Append("position ").Append(position).Append(" delta ").Append(delta).Append(" press ").Append(pressPosition);
        sb.Append(" dragging ").Append(dragging).Append(" enter ").Append(pointerEnter?.name ?? "-");
        sb.Append(" pressed ").Append(pointerPress?.name ?? "-").Append(" drag ").Append(pointerDrag?.name ?? "-");
        return sb.ToString();
    }
}

/// <summary>Finds the objects under a pointer. The UI's graphic raycaster is one.</summary>
public abstract class BaseRaycaster : Behaviour
{
    private static readonly List<BaseRaycaster> s_active = new();

    /// <summary>Raycasters that are enabled on active objects, in the order they were enabled.</summary>
    internal static List<BaseRaycaster> Active => s_active;

    internal static void ResetRegistry() => s_active.Clear();

    /// <summary>Adds every hit under the pointer's position.</summary>
    public abstract void Raycast(PointerEventData eventData, List<RaycastResult> resultAppendList);

    public virtual int sortOrderPriority => int.MinValue;
    public virtual int renderOrderPriority => int.MinValue;

    protected internal override void OnEnable() { if (!s_active.Contains(this)) s_active.Add(this); }
    protected internal override void OnDisable() => s_active.Remove(this);
}
