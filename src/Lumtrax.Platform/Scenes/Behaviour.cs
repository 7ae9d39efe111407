using Lumtrax.Platform.Hosting;
using Lumtrax.Platform.Tasks;

namespace Lumtrax.Platform.Scenes;

/// <summary>A scripted component: start-up, per-frame, later per-frame and app-pause calls, plus a
/// table of named handlers and named timed tasks that scene bindings, delayed calls and task starts use.</summary>
public abstract class Behaviour : Component
{
    private readonly Dictionary<string, Action> _handlers = new(StringComparer.Ordinal);
    private readonly Dictionary<string, NamedTask> _tasks = new(StringComparer.Ordinal);

    internal bool Started { get; set; }

    public Scene Scene => Owner.Scene;
    public Engine Engine => Owner.Scene.Engine;

    /// <summary>Before the first frame in which the behaviour is active.</summary>
    protected internal virtual void Start() { }
    protected internal virtual void Update() { }
    protected internal virtual void LateUpdate() { }
    protected internal virtual void OnApplicationPause(bool paused) { }

    /// <summary>Once, while the scene is still whole, before it ends: the app quits (by the scene, the
    /// window's close or a termination signal) or a load throws the scene away.</summary>
    protected internal virtual void OnSceneEnding() { }

    /// <summary>Makes <paramref name="handler"/> reachable as <paramref name="name"/>.</summary>
    protected void Handler(string name, Action handler)
    {
        if (!_handlers.TryAdd(name, handler)) throw new InvalidOperationException($"Handler \"{name}\" is defined twice.");
    }

    /// <summary>Makes a timed task reachable under <paramref name="name"/>.</summary>
    protected void TaskName(string name, Func<IEnumerator<Wait>> task) => AddTask(name, new NamedTask(task, null, null));

    /// <summary>Makes a task of one wait and then one call reachable under <paramref name="name"/>; the
    /// wait is read as the task starts. Starting it allocates nothing.</summary>
    protected void TaskName(string name, Func<Wait> wait, Action then) => AddTask(name, new NamedTask(null, wait, then));

    private void AddTask(string name, NamedTask task)
    {
        if (!_tasks.TryAdd(name, task)) throw new InvalidOperationException($"Task \"{name}\" is defined twice.");
    }

    public bool HasHandler(string name) => _handlers.ContainsKey(name);
    public bool HasTask(string name) => _tasks.ContainsKey(name);

    /// <summary>The handler of that name; an unknown name is a scene-contract error.</summary>
    public Action GetHandler(string name) =>
        _handlers.TryGetValue(name, out var h) ? h
        : throw new SceneContractException($"{GetType().Name} has no handler \"{name}\".");

    /// <summary>Calls a method by name, at once.</summary>
    public void SendMessage(string name) => GetHandler(name)();

    /// <summary>Starts the named task; it runs at once, inside this call, up to its first wait.</summary>
    public void StartCoroutine(string name)
    {
        if (!_tasks.TryGetValue(name, out var task))
            throw new SceneContractException($"{GetType().Name} has no task \"{name}\".");
        if (task.Routine is not null) Scene.Tasks.Start(this, name, task.Routine());
        else Scene.Tasks.Start(this, name, task.Wait!(), task.Then!);
    }

    /// <summary>Starts a task without a name: it cannot be stopped and runs to its end.</summary>
    public void StartCoroutine(IEnumerator<Wait> routine) => Scene.Tasks.Start(this, null, routine);

    /// <summary>Starts a task without a name that waits <paramref name="wait"/> and then calls
    /// <paramref name="then"/>; allocates nothing when <paramref name="then"/> is kept by the caller.</summary>
    public void StartCoroutine(Wait wait, Action then) => Scene.Tasks.Start(this, null, wait, then);

    /// <summary>Cancels every pending task started under <paramref name="name"/> on this behaviour; an
    /// unknown name, or one with nothing pending, is ignored.</summary>
    public void StopCoroutine(string name) => Scene.Tasks.Stop(this, name);

    /// <summary>Calls the named handler after <paramref name="delaySeconds"/> of scaled game time.</summary>
    public void Invoke(string name, float delaySeconds)
    {
        var handler = GetHandler(name);
        Scene.Tasks.Start(this, null, Wait.Seconds(delaySeconds), handler);
    }

    /// <summary>A named task: a routine made afresh for each start, or one wait and one call.</summary>
    private readonly record struct NamedTask(Func<IEnumerator<Wait>>? Routine, Func<Wait>? Wait, Action? Then);

    protected override Component CreateClone() =>
        throw new NotSupportedException($"{GetType().Name} cannot be cloned.");
}
