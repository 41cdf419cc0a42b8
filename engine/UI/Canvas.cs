using Engine.Events;

namespace Engine.UI;

public enum RenderMode { ScreenSpaceOverlay = 0, ScreenSpaceCamera = 1, WorldSpace = 2 }

/// <summary>
/// The root of a piece of user interface. A root canvas (one without a canvas above it) is drawn as a
/// screen overlay: its rectangle is driven to the screen's size divided by <see cref="scaleFactor"/>,
/// centred on the screen, with local scale = <see cref="scaleFactor"/>, so its world units are screen
/// pixels. Canvases draw in <see cref="sortingOrder"/> order (higher in front); a nested canvas draws
/// with its parent unless it has <see cref="overrideSorting"/>, in which case it sorts on its own.
/// Switching a canvas off hides everything under it.
/// </summary>
[RequireComponent(typeof(RectTransform))]
public sealed class Canvas : Behaviour
{
    private float _scaleFactor = 1f;
    private int _sortingOrder;
    private bool _overrideSorting;

    public Canvas() => UISystem.Register(this);

    public RenderMode renderMode { get; set; } = RenderMode.ScreenSpaceOverlay;

    public int sortingOrder
    {
        get => _sortingOrder;
        set
        {
            _sortingOrder = Math.Clamp(value, short.MinValue, short.MaxValue);
            Transform.ShapeChanged();
        }
    }

    /// <summary>A nested canvas with this on sorts by its own <see cref="sortingOrder"/>.</summary>
    public bool overrideSorting
    {
        get => _overrideSorting;
        set
        {
            _overrideSorting = value;
            Transform.ShapeChanged();
        }
    }

    // switching a canvas on or off changes which canvases draw as groups
    internal override void EnabledFlagChanged() => Transform.ShapeChanged();

    public int sortingLayerID { get; set; }
    public string sortingLayerName { get; set; } = "Default";
    public bool pixelPerfect { get; set; }
    public float planeDistance { get; set; } = 100f;
    public int targetDisplay { get; set; }

    /// <summary>Reference pixels per unit that images scale their sprites by (set by the canvas scaler; 100 by default).</summary>
    public float referencePixelsPerUnit { get; set; } = 100f;

    /// <summary>Screen pixels per canvas unit; a nested canvas answers its root's.</summary>
    public float scaleFactor
    {
        get => isRootCanvas ? _scaleFactor : rootCanvas._scaleFactor;
        set
        {
            if (!isRootCanvas) return;
            if (!(value > 0f)) value = 1f;
            _scaleFactor = value;
            UpdateRootRect();
        }
    }

    /// <summary>True when no enabled canvas stands above this one.</summary>
    public bool isRootCanvas => ParentCanvas() == null;

    /// <summary>The top-most canvas of this canvas's hierarchy.</summary>
    public Canvas rootCanvas
    {
        get
        {
            var c = this;
            for (var p = ParentCanvas(); p != null; p = p.ParentCanvas()) c = p;
            return c;
        }
    }

    /// <summary>Where the canvas's sorting group came in the last frame's drawing (0 = drawn first).</summary>
    public int renderOrder { get; internal set; }

    /// <summary>The screen rectangle the canvas covers.</summary>
    public Rect pixelRect => isRootCanvas ? new Rect(0, 0, Screen.width, Screen.height) : UIGeometry.ScreenBounds(gameObject.rectTransform);

    internal Canvas? ParentCanvas()
    {
        for (var t = transform.parentInternal; t != null; t = t.parentInternal)
            foreach (var c in t.gameObject.components)
                if (c is Canvas cv && !cv.isDestroyed && cv.enabled) return cv;
        return null;
    }

    /// <summary>Runs layout now for every canvas (the layout phase does this every frame).</summary>
    public static void ForceUpdateCanvases() => UISystem.UpdateCanvases(forceLayout: true);

    /// <summary>Raised in the layout phase after layout, before drawing.</summary>
    public static event Action? willRenderCanvases;

    internal static void RaiseWillRender() => willRenderCanvases?.Invoke();
    internal static void ResetEvents() => willRenderCanvases = null;

    protected internal override void OnEnable()
    {
        var scaler = GetComponent<CanvasScaler>();
        if (scaler != null && scaler.isActiveAndEnabled) scaler.Handle();
        UpdateRootRect();
    }

    /// <summary>Drives a root overlay canvas's rectangle to the screen.</summary>
    internal void UpdateRootRect()
    {
        if (isDestroyed || renderMode == RenderMode.WorldSpace || !isRootCanvas) return;
        var rt = gameObject.rectTransform;
        float s = _scaleFactor;
        var size = new Vector2(Screen.width / s, Screen.height / s);
        var scale = new Vector3(s, s, s);
        var centre = new Vector3(Screen.width / 2f, Screen.height / 2f, 0f);
        if (rt.anchorMin != Vector2.zero) rt.anchorMin = Vector2.zero;
        if (rt.anchorMax != Vector2.zero) rt.anchorMax = Vector2.zero;
        if (rt.pivot != new Vector2(0.5f, 0.5f)) rt.pivot = new Vector2(0.5f, 0.5f);
        if (rt.sizeDelta != size) rt.sizeDelta = size;
        if (rt.parent == null)
        {
            if (rt.localScale != scale) rt.localScale = scale;
            if (rt.localRotation != Quaternion.identity) rt.localRotation = Quaternion.identity;
            if (rt.localPosition != centre) rt.localPosition = centre;
        }
        else
        {
            var ps = rt.parent.lossyScale;
            var local = new Vector3(ps.x != 0 ? s / ps.x : s, ps.y != 0 ? s / ps.y : s, ps.z != 0 ? s / ps.z : s);
            if (rt.localScale != local) rt.localScale = local;
            if (rt.rotation != Quaternion.identity) rt.rotation = Quaternion.identity;
            if (rt.position != centre) rt.position = centre;
        }
    }
}

/// <summary>
/// Sets its canvas's scale factor from the screen: a constant factor, the screen measured against a
/// reference resolution (<c>2 ^ lerp(log2(w / refW), log2(h / refH), match)</c> for
/// <see cref="ScreenMatchMode.MatchWidthOrHeight"/>), or the screen's dots per inch.
/// </summary>
[RequireComponent(typeof(Canvas))]
public sealed class CanvasScaler : Behaviour
{
    public enum ScaleMode { ConstantPixelSize = 0, ScaleWithScreenSize = 1, ConstantPhysicalSize = 2 }
    public enum ScreenMatchMode { MatchWidthOrHeight = 0, Expand = 1, Shrink = 2 }
    public enum Unit { Centimeters = 0, Millimeters = 1, Inches = 2, Points = 3, Picas = 4 }

    private ScaleMode _mode = ScaleMode.ConstantPixelSize;
    private float _scaleFactor = 1f;
    private Vector2 _referenceResolution = new(800, 600);
    private ScreenMatchMode _matchMode = ScreenMatchMode.MatchWidthOrHeight;
    private float _match;
    private float _referencePixelsPerUnit = 100f;
    private Unit _physicalUnit = Unit.Points;
    private float _fallbackScreenDPI = 96f, _defaultSpriteDPI = 96f;

    public ScaleMode uiScaleMode { get => _mode; set { _mode = value; Handle(); } }
    /// <summary>The factor of <see cref="ScaleMode.ConstantPixelSize"/>.</summary>
    public float scaleFactor { get => _scaleFactor; set { _scaleFactor = MathF.Max(0.01f, value); Handle(); } }
    public Vector2 referenceResolution
    {
        get => _referenceResolution;
        set
        {
            const float min = 0.00001f;
            _referenceResolution = new Vector2(value.x > min ? value.x : min, value.y > min ? value.y : min);
            Handle();
        }
    }
    public ScreenMatchMode screenMatchMode { get => _matchMode; set { _matchMode = value; Handle(); } }
    /// <summary>0 matches the width, 1 the height, in between blends them on a logarithmic scale.</summary>
    public float matchWidthOrHeight { get => _match; set { _match = Mathf.Clamp01(value); Handle(); } }
    public float referencePixelsPerUnit { get => _referencePixelsPerUnit; set { _referencePixelsPerUnit = value; Handle(); } }
    public Unit physicalUnit { get => _physicalUnit; set { _physicalUnit = value; Handle(); } }
    public float fallbackScreenDPI { get => _fallbackScreenDPI; set { _fallbackScreenDPI = value; Handle(); } }
    public float defaultSpriteDPI { get => _defaultSpriteDPI; set { _defaultSpriteDPI = MathF.Max(1f, value); Handle(); } }

    private Vector2? _portraitReference;
    private float _portraitMatch;

    /// <summary>
    /// Gives <see cref="ScaleMode.ScaleWithScreenSize"/> a second reference resolution and match for screens
    /// that are not wider than high (a square one counts as portrait), so the canvas follows the screen when it
    /// turns; <see cref="referenceResolution"/> and <see cref="matchWidthOrHeight"/> then serve landscape screens.
    /// </summary>
    public void SetPortraitReference(Vector2 resolution, float match)
    {
        const float min = 0.00001f;
        _portraitReference = new Vector2(resolution.x > min ? resolution.x : min, resolution.y > min ? resolution.y : min);
        _portraitMatch = Mathf.Clamp01(match);
        Handle();
    }

    /// <summary>The reference resolution and match this scaler uses on a screen of that size.</summary>
    public (Vector2 resolution, float match) ReferenceFor(float screenWidth, float screenHeight) =>
        _portraitReference is { } portrait && !(screenWidth > screenHeight) ? (portrait, _portraitMatch) : (_referenceResolution, _match);

    /// <summary>The factor for a screen size, as this scaler computes it.</summary>
    public float ComputeScaleFactor(float screenWidth, float screenHeight)
    {
        switch (_mode)
        {
            case ScaleMode.ScaleWithScreenSize:
                var (reference, match) = ReferenceFor(screenWidth, screenHeight);
                float w = screenWidth / reference.x, h = screenHeight / reference.y;
                return _matchMode switch
                {
                    ScreenMatchMode.Expand => MathF.Min(w, h),
                    ScreenMatchMode.Shrink => MathF.Max(w, h),
                    _ => MathF.Pow(2f, Mathf.LerpUnclamped(MathF.Log2(w), MathF.Log2(h), match)),
                };
            case ScaleMode.ConstantPhysicalSize:
                float dpi = Screen.dpi > 0 ? Screen.dpi : _fallbackScreenDPI;
                return dpi / TargetDpi();
            default:
                return _scaleFactor;
        }
    }

    private float TargetDpi() => _physicalUnit switch
    {
        Unit.Centimeters => 2.54f,
        Unit.Millimeters => 25.4f,
        Unit.Inches => 1f,
        Unit.Picas => 6f,
        _ => 72f,
    };

    internal void Handle()
    {
        // also while a template is being built (before the creation handlers run)
        if (isDestroyed || !enabled || !gameObject.activeInHierarchy) return;
        var canvas = GetComponent<Canvas>();
        if (canvas == null || !canvas.isRootCanvas) return;
        float ppu = _mode == ScaleMode.ConstantPhysicalSize ? _referencePixelsPerUnit * TargetDpi() / _defaultSpriteDPI : _referencePixelsPerUnit;
        canvas.referencePixelsPerUnit = ppu;
        canvas.scaleFactor = ComputeScaleFactor(Screen.width, Screen.height);
    }

    protected internal override void OnEnable() => Handle();

    protected internal override void OnDisable()
    {
        var canvas = GetComponent<Canvas>();
        if (canvas == null || canvas.isDestroyed) return;
        canvas.scaleFactor = 1f;
        canvas.referencePixelsPerUnit = 100f;
    }
}

/// <summary>
/// Transparency and input switches for a subtree: <see cref="alpha"/> multiplies down the hierarchy,
/// <see cref="interactable"/> off makes the selectables below non-interactable, and
/// <see cref="blocksRaycasts"/> off lets ray casts pass through its graphics. With
/// <see cref="ignoreParentGroups"/> the groups above no longer count.
/// </summary>
public sealed class CanvasGroup : Behaviour
{
    private float _alpha = 1f;

    public float alpha { get => _alpha; set => _alpha = Mathf.Clamp01(value); }
    public bool interactable { get; set; } = true;
    public bool blocksRaycasts { get; set; } = true;
    public bool ignoreParentGroups { get; set; }

    /// <summary>Whether the groups from an object up allow interaction.</summary>
    internal static bool AllowsInteraction(Transform t)
    {
        for (Transform? p = t; p != null; p = p.parentInternal)
        {
            bool stop = false;
            foreach (var c in p.gameObject.components)
            {
                if (c is not CanvasGroup g || g.isDestroyed || !g.enabled) continue;
                if (!g.interactable) return false;
                if (g.ignoreParentGroups) stop = true;
            }
            if (stop) break;
        }
        return true;
    }
}

/// <summary>Lets the event system hit the graphics of its canvas (and of nested canvases without their own raycaster).</summary>
[RequireComponent(typeof(Canvas))]
public class GraphicRaycaster : BaseRaycaster
{
    public enum BlockingObjects { None = 0, TwoD = 1, ThreeD = 2, All = 3 }

    public bool ignoreReversedGraphics { get; set; } = true;
    public BlockingObjects blockingObjects { get; set; } = BlockingObjects.None;

    private Canvas? canvas => GetComponent<Canvas>();

    public override int sortOrderPriority => canvas?.sortingOrder ?? int.MinValue;
    public override int renderOrderPriority => canvas?.rootCanvas.renderOrder ?? int.MinValue;

    public override void Raycast(PointerEventData eventData, List<RaycastResult> resultAppendList) =>
        UISystem.Raycast(this, eventData.position, resultAppendList);
}
