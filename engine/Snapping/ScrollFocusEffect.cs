
namespace Engine.Snapping;

/// <summary>
/// Sizes an item of a snapping scroll view by its distance from the view's middle: full
/// <see cref="MaxScale"/> in the middle, shrinking linearly to <see cref="MinScale"/> at
/// <see cref="FalloffDistance"/> (by default the gap between neighbouring items) and beyond.
/// Applied every frame right after the tweens, so it follows an eased scroll in the same frame.
/// </summary>
public sealed class ScrollFocusEffect : Behaviour
{
    public float MinScale { get; set; } = 0.8f;
    public float MaxScale { get; set; } = 1f;

    /// <summary>Distance from the middle, in the view's units, at which the item reaches <see cref="MinScale"/>; 0 = the item spacing.</summary>
    public float FalloffDistance { get; set; }

    public void SetRange(float min, float max) { MinScale = min; MaxScale = max; }

    protected internal override void OnEnable() => SnappingSystem.Add(this);
    protected internal override void OnDisable() => SnappingSystem.Remove(this);

    internal void Apply()
    {
        var point = GetComponent<ScrollSnapPoint>();
        var controller = point?.Controller ?? GetComponentInParent<ScrollFocusController>();
        if (controller == null || point == null) return;
        float falloff = FalloffDistance > 0f ? FalloffDistance : controller.PointSpacing();
        if (falloff <= 0f) falloff = ScrollFocusController.ViewRect(controller.ScrollRect).rect.width * 0.5f;
        float t = falloff > 0f ? Mathf.Clamp01(MathF.Abs(controller.OffsetFromMiddle(point)) / falloff) : 0f;
        float s = MaxScale + (MinScale - MaxScale) * t;
        var current = transform.localScale;
        if (current.x != s || current.y != s) transform.localScale = new Vector3(s, s, current.z);
    }
}

/// <summary>Runs the focus effects once per frame, after the tweens.</summary>
internal static class SnappingSystem
{
    private static readonly List<ScrollFocusEffect> s_effects = new();

    internal static void Install(string persistentDataPath)
    {
        s_effects.Clear();
        Runtime.AddSystem(FramePhase.Tweens, Update, order: 100);
    }

    internal static void Add(ScrollFocusEffect e) { if (!s_effects.Contains(e)) s_effects.Add(e); }
    internal static void Remove(ScrollFocusEffect e) => s_effects.Remove(e);

    private static void Update()
    {
        foreach (var e in s_effects.ToArray())
        {
            if (!EngineObject.IsAlive(e)) { s_effects.Remove(e); continue; }
            try { e.Apply(); }
            catch (Exception ex) { Debug.LogException(ex, e); }
        }
    }
}
