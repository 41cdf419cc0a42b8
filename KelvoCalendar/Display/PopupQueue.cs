using System.Collections;

namespace KelvoCalendar;

/// <summary>A popup waiting in the queue. Equality is identity; the queue compares by <see cref="popupId"/>.</summary>
[Serializable]
public class PopupQueueElement
{
    public int popupId;
    public bool isReady;
    public PopupConfigWrapper? popup;
}

/// <summary>Queue elements are equal when both exist and their popup ids are equal.</summary>
public sealed class PopupQueueElementComparer : IEqualityComparer<PopupQueueElement>
{
    public static readonly PopupQueueElementComparer Instance = new();

    public bool Equals(PopupQueueElement? x, PopupQueueElement? y) => x != null && y != null && x.popupId == y.popupId;

    public int GetHashCode(PopupQueueElement obj) => obj.popupId.GetHashCode();
}

/// <summary>A first-in first-out queue that holds each popup id at most once.</summary>
public sealed class PopupQueue : IEnumerable<PopupQueueElement>
{
    private readonly HashSet<PopupQueueElement> _hashSet = new(PopupQueueElementComparer.Instance);
    private readonly Queue<PopupQueueElement> _queue = new();

    public PopupQueue() { }

    /// <summary>A queue of the ready elements of <paramref name="elements"/>, in order; the others are dropped.</summary>
    public PopupQueue(IEnumerable<PopupQueueElement> elements)
    {
        foreach (var e in elements)
            if (e.isReady) Enqueue(e);
    }

    public int Count => _queue.Count;

    /// <summary>Adds the element at the back unless its popup id is already queued. True when it was added.</summary>
    public bool Enqueue(PopupQueueElement element)
    {
        ArgumentNullException.ThrowIfNull(element);
        if (!_hashSet.Add(element)) return false;
        _queue.Enqueue(element);
        return true;
    }

    public PopupQueueElement Dequeue()
    {
        var element = _queue.Dequeue();
        _hashSet.Remove(element);
        return element;
    }

    public PopupQueueElement Peek() => _queue.Peek();

    public bool Contains(PopupQueueElement element) => _hashSet.Contains(element);

    public void Clear()
    {
        _queue.Clear();
        _hashSet.Clear();
    }

    public IEnumerator<PopupQueueElement> GetEnumerator() => _queue.GetEnumerator();

    IEnumerator IEnumerable.GetEnumerator() => GetEnumerator();
}
