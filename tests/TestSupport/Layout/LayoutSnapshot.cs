using System.Globalization;
using Engine;
using Engine.Tweening;

namespace TestSupport;

/// <summary>Where every object on show stands on the screen, by its place in the hierarchy.</summary>
internal static class LayoutSnapshot
{
    public readonly record struct Box(Rect Bounds, bool Moving);

    /// <summary>Names of objects whose place is animated for as long as they show.</summary>
    private static readonly HashSet<string> Animated = new(StringComparer.Ordinal) { "Confetti", "FlashParticles(Clone)", "Sparkle" };

    public static Dictionary<string, Box> Take()
    {
        var result = new Dictionary<string, Box>(StringComparer.Ordinal);
        foreach (var rt in EngineObject.FindObjectsOfType<RectTransform>(false))
        {
            var go = rt.gameObject;
            if (!go.activeInHierarchy) continue;
            if (Under(rt, t => Animated.Contains(t.gameObject.name))) continue;
            result[PathOf(rt)] = new Box(rt.GetWorldBounds(), Under(rt, t => Tween.IsTweening(t.gameObject)));
        }
        return result;
    }

    private static bool Under(Transform t, Func<Transform, bool> test)
    {
        for (Transform? p = t; p != null; p = p.parent)
            if (test(p)) return true;
        return false;
    }

    private static string PathOf(Transform t)
    {
        var parts = new List<string>();
        for (Transform? p = t; p != null; p = p.parent)
            parts.Add(p.parent != null ? p.gameObject.name + "#" + p.GetSiblingIndex().ToString(CultureInfo.InvariantCulture) : p.gameObject.name);
        parts.Reverse();
        return string.Join('/', parts);
    }

    /// <summary>
    /// What differs between two layouts, by more than a pixel: objects on show in one only, and the middles
    /// and sizes of the others (only the middle for an object that a tween is moving or scaling).
    /// </summary>
    public static List<string> Differences(Dictionary<string, Box> expected, Dictionary<string, Box> actual)
    {
        var faults = new List<string>();
        foreach (var (path, want) in expected)
        {
            if (!actual.TryGetValue(path, out var got)) { faults.Add("only in a fresh start: " + path); continue; }
            var (a, b) = (want.Bounds, got.Bounds);
            bool centre = (a.center - b.center).magnitude > 1.5f;
            bool size = !want.Moving && !got.Moving && (Math.Abs(a.width - b.width) > 1.5f || Math.Abs(a.height - b.height) > 1.5f);
            if (centre || size) faults.Add($"{path}: fresh {Show(a)}, resized {Show(b)}");
        }
        faults.AddRange(actual.Keys.Where(k => !expected.ContainsKey(k)).Select(k => "only after the resize: " + k));
        return faults;
    }

    private static string Show(Rect r) => string.Create(CultureInfo.InvariantCulture, $"({r.x:0},{r.y:0} {r.width:0}x{r.height:0})");
}
