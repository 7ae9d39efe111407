namespace Lumtrax.Platform.Scenes;

/// <summary>A part carried by a scene object. Switching it off (Enabled = false) disables this one
/// component while its object stays shown.</summary>
public abstract class Component
{
    private bool _enabled = true;

    /// <summary>The object that carries this component; set when it is added.</summary>
    public SceneObject Owner { get; internal set; } = null!;

    public bool Enabled
    {
        get => _enabled;
        set
        {
            if (_enabled == value) return;
            _enabled = value;
            OnEnabledChanged();
        }
    }

    /// <summary>Enabled and every object up to the root shown.</summary>
    public bool IsActiveAndEnabled => _enabled && Owner is not null && Owner.IsShownInHierarchy;

    protected virtual void OnEnabledChanged() { }

    /// <summary>Called once, right after the component is added to its object.</summary>
    protected internal virtual void OnAttached() { }

    /// <summary>Called when its object is destroyed or its scene thrown away.</summary>
    protected internal virtual void OnDestroyed() { }

    /// <summary>A copy for a clone of the owner. The default copies fields; override to give the copy
    /// its own listener lists and buffers.</summary>
    protected virtual Component CreateClone() => (Component)MemberwiseClone();

    /// <summary>After a whole tree is cloned: point references to components of the template at their copies.</summary>
    protected internal virtual void RemapAfterClone(CloneMap map) { }

    internal Component CloneComponent()
    {
        var copy = CreateClone();
        copy.Owner = null!;
        return copy;
    }

    /// <summary>Called when the owner's shown-in-hierarchy state changes.</summary>
    protected internal virtual void OnHierarchyShownChanged() { }
}
