namespace Delvehold.Engine.UI;

/// <summary>
/// The listeners of a <see cref="UiEvent"/>: called in the order they were added. While the event is
/// being raised, a listener removed is not called any more and one added waits for the next raise, so a
/// listener may rewire its own button safely.
/// </summary>
internal sealed class ListenerList<T> where T : Delegate
{
    private readonly List<T?> listeners = new();
    private int raising;
    private bool holes;

    public int Count
    {
        get
        {
            var n = 0;
            for (var i = 0; i < listeners.Count; i++)
            {
                if (listeners[i] != null)
                {
                    n++;
                }
            }
            return n;
        }
    }

    public void Add(T listener)
    {
        ArgumentNullException.ThrowIfNull(listener);
        listeners.Add(listener);
    }

    public void Remove(T listener)
    {
        for (var i = listeners.Count - 1; i >= 0; i--)
        {
            if (listeners[i] != null && listeners[i]!.Equals(listener))
            {
                RemoveAt(i);
                return;
            }
        }
    }

    public void Clear()
    {
        if (raising == 0)
        {
            listeners.Clear();
            return;
        }
        for (var i = 0; i < listeners.Count; i++)
        {
            listeners[i] = null;
        }
        holes = true;
    }

    /// <summary>How many listeners to call this raise: the ones present when it began.</summary>
    public int BeginRaise()
    {
        raising++;
        return listeners.Count;
    }

    public T? this[int index] => listeners[index];

    public void EndRaise()
    {
        raising--;
        if (raising == 0 && holes)
        {
            listeners.RemoveAll(static l => l == null);
            holes = false;
        }
    }

    private void RemoveAt(int index)
    {
        if (raising == 0)
        {
            listeners.RemoveAt(index);
            return;
        }
        listeners[index] = null;
        holes = true;
    }
}
