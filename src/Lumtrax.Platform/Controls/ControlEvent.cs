namespace Lumtrax.Platform.Controls;

/// <summary>The listeners of one control event, called in the order they were added. A listener that adds
/// or removes listeners changes the next call, not the one under way.</summary>
public sealed class ControlEvent
{
    // Replaced whole on every change and never written in place, so a call walks the array it began with
    // and a press allocates nothing.
    private Action[] _listeners = [];

    public int Count => _listeners.Length;

    public void AddListener(Action listener) => _listeners = [.. _listeners, listener];
    public void RemoveAllListeners() => _listeners = [];

    public void Invoke()
    {
        foreach (var l in _listeners) l();
    }

    internal ControlEvent Copy() => new() { _listeners = _listeners };
}

/// <summary>Listeners that take the event's value.</summary>
public sealed class ControlEvent<T>
{
    private Action<T>[] _listeners = [];

    public int Count => _listeners.Length;

    public void AddListener(Action<T> listener) => _listeners = [.. _listeners, listener];
    public void RemoveAllListeners() => _listeners = [];

    public void Invoke(T value)
    {
        foreach (var l in _listeners) l(value);
    }

    internal ControlEvent<T> Copy() => new() { _listeners = _listeners };
}
