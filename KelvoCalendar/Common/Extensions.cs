using System.Collections;
using System.Globalization;
using Engine;

namespace KelvoCalendar;

/// <summary>Small helpers of the scheduler: timers, text replacement and value conversion.</summary>
public static partial class Extensions
{
    /// <summary>A routine that waits <paramref name="seconds"/> of game time, then calls <paramref name="onDone"/>.</summary>
    public static IEnumerator Timeout(float seconds, Action onDone)
    {
        ArgumentNullException.ThrowIfNull(onDone);
        yield return new WaitForSeconds(seconds);
        onDone();
    }

    /// <summary>
    /// A pending attempt that fails with "Timeout" after <paramref name="seconds"/> of game time,
    /// timed by a routine on <paramref name="component"/>. It never succeeds; it stays pending if the
    /// component goes away first.
    /// </summary>
    public static Attempt<T> AttemptTimeout<T>(Behaviour component, float seconds)
    {
        ArgumentNullException.ThrowIfNull(component);
        var attempt = new Attempt<T>();
        component.StartCoroutine(Timeout(seconds, () => attempt.Failure(new TimeoutException("Timeout"))));
        return attempt;
    }

    /// <summary><paramref name="source"/> with its first occurrence of <paramref name="find"/> (ordinal) replaced.</summary>
    public static string ReplaceFirst(this string source, string find, string replace)
    {
        int at = source.IndexOf(find, StringComparison.Ordinal);
        return at < 0 ? source : source.Remove(at, find.Length).Insert(at, replace);
    }

    /// <summary><paramref name="source"/> with its last occurrence of <paramref name="find"/> (ordinal) replaced.</summary>
    public static string ReplaceLast(this string source, string find, string replace)
    {
        int at = source.LastIndexOf(find, StringComparison.Ordinal);
        return at < 0 ? source : source.Remove(at, find.Length).Insert(at, replace);
    }

    /// <summary>
    /// <paramref name="value"/> converted to <typeparamref name="T"/> by the general value
    /// conversion; texts are read as invariant-culture numbers (spaces around the digits are
    /// accepted). A text that is no number throws a format or overflow error.
    /// </summary>
    public static T Convert<T>(object? value) => (T)Convert(value, typeof(T))!;

    private static object? Convert(object? value, Type type)
    {
        var inner = Nullable.GetUnderlyingType(type);
        if (inner != null)
        {
            if (value == null) return null;
            type = inner;
        }
        return System.Convert.ChangeType(value, type, CultureInfo.InvariantCulture);
    }
}
