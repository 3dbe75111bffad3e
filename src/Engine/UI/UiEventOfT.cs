/*
 * Passes one value to a list of callbacks in index order, bracketing each pass with BeginRaise and
 * EndRaise.
 */
namespace Delvehold.Engine.UI;

/// <summary>A <see cref="UiEvent"/> that passes a value (a toggle's state, a slider's value).</summary>
public sealed class UiEvent<T>
{
    private readonly ListenerList<Action<T>> listeners = new();

    public int ListenerCount => listeners.Count;

    public void AddListener(Action<T> listener) => listeners.Add(listener);

    public void RemoveListener(Action<T> listener) => listeners.Remove(listener);

    public void RemoveAllListeners() => listeners.Clear();

    public void Invoke(T value)
    {
        // Read once, so the loop's bound stays fixed even if a listener adds another.
        var count = listeners.BeginRaise();
        try
        {
            for (var i = 0; i < count; i++)
            {
                listeners[i]?.Invoke(value);
            }
        }
        finally
        {
            // Runs even when a listener throws; that exception skips the remaining listeners and
            // reaches Invoke's caller.
            listeners.EndRaise();
        }
    }
}
