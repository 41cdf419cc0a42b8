using System.Globalization;
using Engine;

namespace KelvoCalendar;

public partial class PopupConfig
{
    [NonSerialized]
    private IReadOnlyDictionary<PopupCondition.Type, PopupCondition>? _conditionsIndex;

    /// <summary>The trigger's conditions by type (the first of a type when one repeats).</summary>
    public IReadOnlyDictionary<PopupCondition.Type, PopupCondition> ConditionsIndex
    {
        get
        {
            if (_conditionsIndex != null) return _conditionsIndex;
            var index = new Dictionary<PopupCondition.Type, PopupCondition>();
            foreach (var condition in trigger?.conditions ?? Array.Empty<PopupCondition>())
                if (condition != null) index.TryAdd(condition.popupConstConditionId, condition);
            return _conditionsIndex = index;
        }
    }

    /// <summary>
    /// Whether every condition of the trigger holds for <paramref name="appState"/>. A condition that
    /// cannot be evaluated (an unknown type, a parameter that is no number, an empty date range, a
    /// modulo by 0) leaves this popup unsatisfied and is logged; it does not stop other popups.
    /// </summary>
    public bool AreConditionsSatisfied(AppState appState)
    {
        try
        {
            return AreConditionsSatisfiedInternal(trigger?.conditions, appState);
        }
        catch (Exception e)
        {
            Debug.LogError($"KelvoCalendar: the conditions of popup {id.ToString(CultureInfo.InvariantCulture)} cannot be evaluated ({e.Message}); it is not shown");
            return false;
        }
    }

    /// <summary>
    /// A left-to-right AND over <paramref name="conditions"/> that stops at the first failing one;
    /// the later conditions keep their progress. An empty list holds.
    /// </summary>
    /// <exception cref="ArgumentOutOfRangeException">A condition type without an evaluation.</exception>
    public bool AreConditionsSatisfiedInternal(IReadOnlyList<PopupCondition>? conditions, AppState appState)
    {
        if (conditions == null) return true;
        foreach (var condition in conditions)
        {
            if (condition == null) continue;
            if (!condition.Evaluate(this, appState)) return false;
        }
        return true;
    }

    /// <summary>The mean progress of the trigger's conditions; 100 without conditions.</summary>
    public float Progress()
    {
        var conditions = trigger?.conditions;
        if (conditions == null || conditions.Length == 0) return 100f;
        float sum = 0f;
        foreach (var condition in conditions) sum += condition?.Progress ?? 0f;
        return sum / conditions.Length;
    }
}
