/*
 * Builds selectors that each close over a private cache, so two selectors made from the same
 * functions share no results.
 */
using System.Collections.Concurrent;

namespace KelvoCalendar.Redux;

public delegate TOutput Selector<in TInput, out TOutput>(TInput input);

/// <summary>Memoising selectors: each input's output is computed once and kept.</summary>
public static class Selectors
{
    public static Selector<TInput, TOutput> CreateSelector<TInput, TIntermediate, TOutput>(
        Selector<TInput, TIntermediate> selector1, Func<TIntermediate, TOutput> combine) where TInput : notnull =>
        Memoize<TInput, TOutput>(input => combine(selector1(input)));

    private static Selector<TInput, TOutput> Memoize<TInput, TOutput>(Func<TInput, TOutput> func) where TInput : notnull
    {
        // Entries are keyed by the input's own equality and are not evicted, so the cache grows
        // with every distinct input; a null output counts as a hit too.
        var cache = new ConcurrentDictionary<TInput, TOutput>();
        return input =>
        {
            if (cache.TryGetValue(input, out var hit)) return hit;
            var output = func(input);
            cache[input] = output;
            return output;
        };
    }
}
