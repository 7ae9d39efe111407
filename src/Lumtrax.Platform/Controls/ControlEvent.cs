namespace Lumtrax.Platform.Controls;

/// <summary>The listeners of one control event, called in the order they were added.</summary>
public sealed class ControlEvent
{
    private readonly List<Action> _listeners = [];

    public int Count => _listeners.Count;

    public void AddListener(Action listener) => _listeners.Add(listener);
    public void RemoveAllListeners() => _listeners.Clear();

    public void Invoke()
    {
        foreach (var l in _listeners.ToArray()) l();
    }

    internal ControlEvent Copy()
    {
        var c = new ControlEvent();
        c._listeners.AddRange(_listeners);
        return c;
    }
}

/// <summary>Listeners that take the event's value.</summary>
public sealed class ControlEvent<T>
{
    private readonly List<Action<T>> _listeners = [];

    public int Count => _listeners.Count;

    public void AddListener(Action<T> listener) => _listeners.Add(listener);
    public void RemoveAllListeners() => _listeners.Clear();

    public void Invoke(T value)
    {
        foreach (var l in _listeners.ToArray()) l(value);
    }

    internal ControlEvent<T> Copy()
    {
        var c = new ControlEvent<T>();
        c._listeners.AddRange(_listeners);
        return c;
    }
}
