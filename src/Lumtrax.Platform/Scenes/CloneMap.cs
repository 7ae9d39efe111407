namespace Lumtrax.Platform.Scenes;

/// <summary>Template objects and components mapped to their copies while a tree is cloned.</summary>
public sealed class CloneMap
{
    internal Dictionary<SceneObject, SceneObject> Objects { get; } = [];
    internal Dictionary<Component, Component> Components { get; } = [];

    public T Map<T>(T component) where T : Component =>
        Components.TryGetValue(component, out var copy) ? (T)copy : component;

    public SceneObject Map(SceneObject obj) => Objects.TryGetValue(obj, out var copy) ? copy : obj;
}
