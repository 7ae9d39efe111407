using System.Numerics;
using Lumtrax.Platform.Hosting;
using Lumtrax.Platform.Tasks;

namespace Lumtrax.Platform.Scenes;

/// <summary>One loaded scene: its objects in listing order and the timed tasks of its behaviours.
/// Reloading builds a fresh scene and throws this one away, pending tasks with it.</summary>
public sealed class Scene
{
    private readonly List<SceneObject> _objects = [];

    internal Scene(Engine engine, int index)
    {
        Engine = engine;
        Index = index;
        Tasks = new TimedTasks(engine.Clock, engine.Log.Info);
    }

    public Engine Engine { get; }
    public int Index { get; }
    public TimedTasks Tasks { get; }
    public bool IsUnloaded { get; private set; }

    /// <summary>Every live object in the scene's own listing order (creation order).</summary>
    public IReadOnlyList<SceneObject> Objects => _objects;

    public IEnumerable<SceneObject> Roots => _objects.Where(o => o.Parent is null);

    public SceneObject CreateObject(string name)
    {
        var obj = new SceneObject(this, name);
        _objects.Add(obj);
        return obj;
    }

    /// <summary>The shown object with exactly this name (case included), or null.</summary>
    public SceneObject? Find(string name)
    {
        foreach (var obj in _objects)
            if (obj.Name == name && obj.IsShownInHierarchy)
                return obj;
        return null;
    }

    /// <summary>Like <see cref="Find"/>, but a missing object is an error that names it.</summary>
    public SceneObject FindRequired(string name) =>
        Find(name) ?? throw new SceneContractException($"The scene has no shown object named \"{name}\".");

    /// <summary>The shown objects with the tag, in the scene's listing order.</summary>
    public List<SceneObject> FindWithTag(string tag) =>
        _objects.Where(o => o.Tag == tag && o.IsShownInHierarchy).ToList();

    /// <summary>A copy of <paramref name="template"/> and its subtree made a child of <paramref name="parent"/>:
    /// it keeps its world placement when <paramref name="keepWorldPlacement"/> is set, else its local layout.</summary>
    public SceneObject Clone(SceneObject template, SceneObject? parent, bool keepWorldPlacement)
    {
        var map = new CloneMap();
        var copy = template.CloneInto(parent, keepWorldPlacement, map);
        foreach (var c in map.Components.Values) c.RemapAfterClone(map);
        return copy;
    }

    /// <summary>A copy of <paramref name="template"/> and its subtree placed at <paramref name="position"/> with
    /// <paramref name="rotation"/> in the world, then made a child of <paramref name="parent"/> that keeps that
    /// placement (its world scale stays the template's).</summary>
    public SceneObject Clone(SceneObject template, Vector3 position, Quaternion rotation, SceneObject? parent)
    {
        var copy = Clone(template, null, keepWorldPlacement: true);
        copy.Transform.LocalPosition = position;
        copy.Transform.LocalRotation = rotation;
        var world = copy.Transform.WorldMatrix;
        copy.SetParent(parent);
        copy.Transform.SetWorldMatrix(world);
        return copy;
    }

    public IEnumerable<T> AllComponents<T>() where T : class
    {
        foreach (var obj in _objects)
            foreach (var c in obj.ComponentList)
                if (c is T t) yield return t;
    }

    /// <summary>Refills <paramref name="into"/> with every component of the kind, in listing order, without
    /// allocating: the frame loop takes its snapshots this way.</summary>
    internal void CollectComponents<T>(List<T> into) where T : class
    {
        into.Clear();
        foreach (var obj in _objects)
            foreach (var c in obj.ComponentList)
                if (c is T t) into.Add(t);
    }

    internal void OnParentChanged(SceneObject obj) { }

    internal void OnDestroyed(SceneObject obj) => _objects.Remove(obj);

    internal void Unload()
    {
        if (IsUnloaded) return;
        IsUnloaded = true;
        Tasks.CancelAll();
        foreach (var root in Roots.ToArray()) root.Destroy();
    }
}
