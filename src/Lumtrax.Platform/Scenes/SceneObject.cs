namespace Lumtrax.Platform.Scenes;

/// <summary>A named object of a scene: tag, shown flag, parent, children, components and a 3-D placement.</summary>
public sealed class SceneObject
{
    private readonly List<SceneObject> _children = [];
    private readonly List<Component> _components = [];
    private bool _shown = true;

    internal SceneObject(Scene scene, string name)
    {
        Scene = scene;
        Name = name;
        Transform = new Transform3D(this);
    }

    public Scene Scene { get; }
    public string Name { get; set; }
    public string Tag { get; set; } = "";
    public SceneObject? Parent { get; private set; }
    public IReadOnlyList<SceneObject> Children => _children;
    public IReadOnlyList<Component> Components => _components;
    public Transform3D Transform { get; }
    public bool IsDestroyed { get; private set; }

    /// <summary>The object's own shown flag.</summary>
    public bool Shown => _shown;

    /// <summary>Shown, and every ancestor shown too.</summary>
    public bool IsShownInHierarchy => _shown && !IsDestroyed && (Parent is null || Parent.IsShownInHierarchy);

    public void Show() => SetShown(true);
    public void Hide() => SetShown(false);

    public void SetShown(bool shown)
    {
        if (_shown == shown) return;
        bool before = IsShownInHierarchy;
        _shown = shown;
        if (before != IsShownInHierarchy) NotifyHierarchyShownChanged();
    }

    public SceneObject AddChild(string name)
    {
        var child = Scene.CreateObject(name);
        child.SetParent(this);
        return child;
    }

    public void SetParent(SceneObject? parent)
    {
        if (parent == Parent) return;
        for (var p = parent; p is not null; p = p.Parent)
            if (p == this) throw new InvalidOperationException($"'{Name}' cannot be its own ancestor.");
        bool before = IsShownInHierarchy;
        Parent?._children.Remove(this);
        Parent = parent;
        parent?._children.Add(this);
        Scene.OnParentChanged(this);
        if (before != IsShownInHierarchy) NotifyHierarchyShownChanged();
    }

    public T Add<T>(T component) where T : Component
    {
        if (component.Owner is not null) throw new InvalidOperationException("The component already belongs to an object.");
        component.Owner = this;
        _components.Add(component);
        component.OnAttached();
        return component;
    }

    public T Add<T>() where T : Component, new() => Add(new T());

    /// <summary>The first component of the kind on this object itself, or null.</summary>
    public T? Get<T>() where T : class
    {
        // A plain loop: pictures are swapped through this on every step hit, so it must not allocate.
        foreach (var c in _components)
            if (c is T t) return t;
        return null;
    }

    internal List<Component> ComponentList => _components;

    public T Require<T>() where T : class =>
        Get<T>() ?? throw new InvalidOperationException($"'{Name}' carries no {typeof(T).Name}.");

    /// <summary>Components of a kind in hierarchy order: own components first, then children depth-first
    /// in child order. Hidden descendants count only when <paramref name="includeHidden"/> is set.</summary>
    public List<T> GetInHierarchy<T>(bool includeHidden = false) where T : class
    {
        var found = new List<T>();
        Collect(this, found, includeHidden);
        return found;
    }

    /// <summary>The component at <paramref name="index"/> (0-based) of <see cref="GetInHierarchy{T}"/>, or null.</summary>
    public T? GetInHierarchy<T>(int index, bool includeHidden = false) where T : class
    {
        var all = GetInHierarchy<T>(includeHidden);
        return index >= 0 && index < all.Count ? all[index] : null;
    }

    /// <summary>The first component of a kind on this object or below it, or null.</summary>
    public T? FindInHierarchy<T>(bool includeHidden = false) where T : class => GetInHierarchy<T>(0, includeHidden);

    /// <summary>The descendant (or this object) with the exact name, depth-first, shown or not.</summary>
    public SceneObject? FindDescendant(string name)
    {
        if (Name == name) return this;
        foreach (var child in _children)
        {
            var hit = child.FindDescendant(name);
            if (hit is not null) return hit;
        }
        return null;
    }

    public IEnumerable<SceneObject> SelfAndDescendants()
    {
        yield return this;
        foreach (var child in _children)
            foreach (var d in child.SelfAndDescendants())
                yield return d;
    }

    public void Destroy()
    {
        if (IsDestroyed) return;
        foreach (var child in _children.ToArray()) child.Destroy();
        bool wasShown = IsShownInHierarchy;
        IsDestroyed = true;
        if (wasShown) foreach (var c in _components) c.OnHierarchyShownChanged();
        foreach (var c in _components) c.OnDestroyed();
        Parent?._children.Remove(this);
        Scene.OnDestroyed(this);
    }

    public override string ToString() => Name;

    private static void Collect<T>(SceneObject obj, List<T> found, bool includeHidden) where T : class
    {
        foreach (var c in obj._components)
            if (c is T t) found.Add(t);
        foreach (var child in obj._children)
            if (includeHidden || child._shown)
                Collect(child, found, includeHidden);
    }

    private void NotifyHierarchyShownChanged()
    {
        foreach (var obj in SelfAndDescendants())
        {
            if (obj != this && !obj._shown) continue;
            foreach (var c in obj._components) c.OnHierarchyShownChanged();
        }
    }

    internal SceneObject CloneInto(SceneObject? parent, bool keepWorldPlacement, CloneMap map)
    {
        var copy = Scene.CreateObject(Name);
        map.Objects[this] = copy;
        copy.Tag = Tag;
        copy._shown = _shown;
        copy.Transform.CopyFrom(Transform);
        var world = Transform.WorldMatrix;
        copy.SetParent(parent);
        if (keepWorldPlacement) copy.Transform.SetWorldMatrix(world);
        foreach (var c in _components)
        {
            var cc = c.CloneComponent();
            map.Components[c] = cc;
            copy.Add(cc);
        }
        foreach (var child in _children) child.CloneInto(copy, keepWorldPlacement: false, map);
        return copy;
    }
}
