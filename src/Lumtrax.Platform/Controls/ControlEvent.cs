using Lumtrax.Platform.Scenes;

namespace Lumtrax.Platform.Controls;

/// <summary>The listeners of one control event, called in the order they were added.</summary>
public sealed class ControlEvent
{
    private readonly List<Listener> _listeners = [];

    public int Count => _listeners.Count;

    public void AddListener(Action listener) => _listeners.Add(new(listener, null, null));

    /// <summary>Binds the event to the handler of that name on <paramref name="target"/>, as a scene file
    /// names it: an unknown name fails here, while the scene is built, and in a clone of a tree that holds
    /// the target the copy's event calls the copy's handler.</summary>
    public void AddListener(Behaviour target, string handler)
    {
        ArgumentNullException.ThrowIfNull(target);
        _listeners.Add(new(target.GetHandler(handler), target, handler));
    }

    public void RemoveAllListeners() => _listeners.Clear();

    public void Invoke()
    {
        foreach (var l in _listeners.ToArray()) l.Call();
    }

    internal ControlEvent Copy()
    {
        var c = new ControlEvent();
        c._listeners.AddRange(_listeners);
        return c;
    }

    /// <summary>After a clone: bindings to a cloned behaviour go to its copy.</summary>
    internal void Remap(CloneMap map)
    {
        for (int i = 0; i < _listeners.Count; i++)
        {
            if (_listeners[i] is not { Target: { } target, Handler: { } handler }) continue;
            var copy = map.Map(target);
            if (!ReferenceEquals(copy, target)) _listeners[i] = new(copy.GetHandler(handler), copy, handler);
        }
    }

    private readonly record struct Listener(Action Call, Behaviour? Target, string? Handler);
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
