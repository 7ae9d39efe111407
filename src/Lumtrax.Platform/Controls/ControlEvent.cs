using Lumtrax.Platform.Scenes;

namespace Lumtrax.Platform.Controls;

/// <summary>The listeners of one control event, called in the order they were added. A listener that adds
/// or removes listeners changes the next call, not the one under way.</summary>
public sealed class ControlEvent
{
    // Replaced whole on every change and never written in place, so a call walks the array it began with
    // and a press allocates nothing.
    private Listener[] _listeners = [];

    public int Count => _listeners.Length;

    public void AddListener(Action listener) => _listeners = [.. _listeners, new(listener, null, null)];

    /// <summary>Binds the event to the handler of that name on <paramref name="target"/>, as a scene file
    /// names it: an unknown name fails here, while the scene is built, and in a clone of a tree that holds
    /// the target the copy's event calls the copy's handler.</summary>
    public void AddListener(Behaviour target, string handler)
    {
        ArgumentNullException.ThrowIfNull(target);
        _listeners = [.. _listeners, new(target.GetHandler(handler), target, handler)];
    }

    public void RemoveAllListeners() => _listeners = [];

    public void Invoke()
    {
        foreach (var l in _listeners) l.Call();
    }

    internal ControlEvent Copy() => new() { _listeners = _listeners };

    /// <summary>After a clone: bindings to a cloned behaviour go to its copy.</summary>
    internal void Remap(CloneMap map)
    {
        Listener[]? remapped = null;
        for (int i = 0; i < _listeners.Length; i++)
        {
            if (_listeners[i] is not { Target: { } target, Handler: { } handler }) continue;
            var copy = map.Map(target);
            if (ReferenceEquals(copy, target)) continue;
            remapped ??= (Listener[])_listeners.Clone();
            remapped[i] = new(copy.GetHandler(handler), copy, handler);
        }
        if (remapped is not null) _listeners = remapped;
    }

    private readonly record struct Listener(Action Call, Behaviour? Target, string? Handler);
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
