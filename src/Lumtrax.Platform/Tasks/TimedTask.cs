namespace Lumtrax.Platform.Tasks;

/// <summary>One running timed task: a routine owned by an object, optionally under a name. The
/// facility reuses these once a task has ended, so nothing outside it holds one.</summary>
internal sealed class TimedTask
{
    public object Owner { get; private set; } = null!;
    public string? Name { get; private set; }
    public IEnumerator<Wait> Routine { get; private set; } = null!;
    public Wait Current { get; set; }
    public double BeganAt { get; set; }
    public long BeganInFrame { get; set; }

    public bool IsFinished { get; set; }
    public bool IsCancelled { get; set; }
    public bool IsPending => !IsFinished && !IsCancelled;

    public void Begin(object owner, string? name, IEnumerator<Wait> routine)
    {
        Owner = owner;
        Name = name;
        Routine = routine;
        IsFinished = false;
        IsCancelled = false;
    }

    /// <summary>Lets go of everything the ended task referred to, so a pooled task keeps nothing alive.</summary>
    public void Clear()
    {
        Owner = null!;
        Name = null;
        Routine = null!;
        Current = default;
    }
}
