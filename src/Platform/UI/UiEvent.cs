/*
 * Keeps the callbacks of a widget event and calls them in the order they were added, with or
 * without a value. Invoke walks a second list, refilled from the first on each call, and logs what
 * a callback throws under the caller's description of the event before going on to the next.
 */
using FortuneIsland.Platform.Core;

namespace FortuneIsland.Platform.UI;

/// <summary>Listeners of a widget event. A listener that throws is logged and the others still run.</summary>
public sealed class UiEvent
{
    private readonly List<Action> _listeners = [];
    private readonly List<Action> _calling = [];

    public int Count => _listeners.Count;

    public void AddListener(Action listener)
    {
        ArgumentNullException.ThrowIfNull(listener);
        _listeners.Add(listener);
    }

    /// <summary>
    /// Takes out one matching entry, so a listener added twice still runs once per event; an
    /// unknown one changes nothing.
    /// </summary>
    public void RemoveListener(Action listener) => _listeners.Remove(listener);

    public void RemoveAllListeners() => _listeners.Clear();

    internal void Invoke(Log log, string what)
    {
        // A copy, so a listener may add or remove listeners while they are called.
        _calling.Clear();
        _calling.AddRange(_listeners);
        foreach (var listener in _calling)
        {
            try
            {
                listener();
            }
            catch (Exception e)
            {
                log.Error($"A listener of {what} threw {e.GetType().Name}: {e.Message}", e);
            }
        }

        // Drops the references, so the copy keeps no removed listener alive, while its capacity
        // stays for the next call.
        _calling.Clear();
    }
}

/// <summary>Listeners of a widget event that carries a value.</summary>
public sealed class UiEvent<T>
{
    private readonly List<Action<T>> _listeners = [];
    private readonly List<Action<T>> _calling = [];

    public int Count => _listeners.Count;

    public void AddListener(Action<T> listener)
    {
        ArgumentNullException.ThrowIfNull(listener);
        _listeners.Add(listener);
    }

    public void RemoveListener(Action<T> listener) => _listeners.Remove(listener);

    public void RemoveAllListeners() => _listeners.Clear();

    internal void Invoke(T value, Log log, string what)
    {
        _calling.Clear();
        // A listener removed during this round still runs in it, and one added now waits for the
        // next event.
        _calling.AddRange(_listeners);
        foreach (var listener in _calling)
        {
            try
            {
                listener(value);
            }
            catch (Exception e)
            {
                log.Error($"A listener of {what} threw {e.GetType().Name}: {e.Message}", e);
            }
        }

        _calling.Clear();
    }
}
