namespace Lumtrax.Platform.Tasks;

/// <summary>A wait that decides for itself when it is over: a task yielding it stays waiting while
/// <see cref="KeepWaiting"/> holds. The test is asked once per frame, from the frame after the wait
/// began, in the resume step; it ignores the time scale unless the test itself follows it.</summary>
public abstract class CustomWait : IPending
{
    public abstract bool KeepWaiting { get; }

    bool IPending.IsDone => !KeepWaiting;

    public Wait ToWait() => Wait.For(this);

    public static implicit operator Wait(CustomWait wait) => Wait.For(wait);
}
