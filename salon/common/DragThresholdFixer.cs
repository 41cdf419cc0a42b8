using System.Runtime.CompilerServices;
using Engine;
using Engine.Events;

/// <summary>
/// Before the first frame, raises the event system's drag threshold for dense screens: the threshold
/// counts in pixels of a 160 dpi screen. The event system outlives scenes, so the threshold is
/// always worked out from the one it had before the first fix, not compounded scene after scene.
/// </summary>
public class DragThresholdFixer : Behaviour
{
    private const float BASE_DPI = 160f;

    private sealed class BaseThreshold { public int value; }
    private static readonly ConditionalWeakTable<EventSystem, BaseThreshold> s_baseThresholds = new();

    protected override void Start()
    {
        var eventSystem = EventSystem.current;
        if (eventSystem == null) return;
        int t = s_baseThresholds.GetValue(eventSystem, es => new BaseThreshold { value = es.pixelDragThreshold }).value;
        eventSystem.pixelDragThreshold = Math.Max(t, (int)(Screen.dpi * t / BASE_DPI));
    }
}
