namespace Lumtrax.Platform.Tasks;

/// <summary>One running timed task: a C# iterator owned by an object, optionally under a name.</summary>
public sealed class TimedTask
{
    internal TimedTask(object owner, string? name, IEnumerator<Wait> routine)
    {
        Owner = owner;
        Name = name;
        Routine = routine;
    }

    public object Owner { get; }
    public string? Name { get; }
    internal IEnumerator<Wait> Routine { get; }
    internal Wait Current { get; set; }
    internal double BeganAt { get; set; }
    internal long BeganInFrame { get; set; }

    public bool IsFinished { get; internal set; }
    public bool IsCancelled { get; internal set; }
    public bool IsPending => !IsFinished && !IsCancelled;
}
