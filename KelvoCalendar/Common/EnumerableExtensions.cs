namespace KelvoCalendar;

/// <summary>Sequence helpers.</summary>
public static class EnumerableExtensions
{
    /// <summary>Calls <paramref name="fn"/> for every element, in order.</summary>
    public static void Each<T>(this IEnumerable<T> source, Action<T> fn)
    {
        foreach (var item in source) fn(item);
    }

    /// <summary><paramref name="selector"/> applied to the whole sequence.</summary>
    public static TResult SelectCollection<TSource, TResult>(this IEnumerable<TSource> source, Func<IEnumerable<TSource>, TResult> selector) =>
        selector(source);

    /// <summary>
    /// Folds from <paramref name="seed"/> with <paramref name="funcAll"/> for every element but the
    /// last and <paramref name="funcLast"/> for the last.
    /// </summary>
    public static TAccumulate AggregateWithLast<TSource, TAccumulate>(this IEnumerable<TSource> source, TAccumulate seed,
        Func<TAccumulate, TSource, TAccumulate> funcAll, Func<TAccumulate, TSource, TAccumulate> funcLast)
    {
        using var e = source.GetEnumerator();
        if (!e.MoveNext()) return seed;
        var acc = seed;
        var held = e.Current;
        while (e.MoveNext())
        {
            acc = funcAll(acc, held);
            held = e.Current;
        }
        return funcLast(acc, held);
    }
}
