namespace Delvehold.Engine.UI;

/// <summary>
/// What a widget raises (a button's click): listeners run in the order added. A listener removed while
/// the event runs is not called any more; one added while it runs is called from the next time on.
/// </summary>
public sealed class UiEvent
{
    private readonly ListenerList<Action> listeners = new();

    public int ListenerCount => listeners.Count;

    public void AddListener(Action listener) => listeners.Add(listener);

    /// <summary>Removes the most recently added copy of the listener; nothing happens when it is not there.</summary>
    public void RemoveListener(Action listener) => listeners.Remove(listener);

    public void RemoveAllListeners() => listeners.Clear();

    public void Invoke()
    {
        var count = listeners.BeginRaise();
        try
        {
            for (var i = 0; i < count; i++)
            {
                listeners[i]?.Invoke();
            }
        }
        finally
        {
            listeners.EndRaise();
        }
    }
}
