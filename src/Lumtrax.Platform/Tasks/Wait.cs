namespace Lumtrax.Platform.Tasks;

public enum WaitKind
{
    /// <summary>Scaled game seconds; frozen while the time scale is 0.</summary>
    Seconds,
    /// <summary>Real (unscaled) seconds.</summary>
    RealSeconds,
    NextFrame,
    EndOfFrame,
    /// <summary>Until a pending load is done.</summary>
    Load,
}

/// <summary>What a timed task waits for before it is resumed.</summary>
public readonly record struct Wait(WaitKind Kind, double Duration, IPending? Pending)
{
    public static Wait Seconds(float seconds) => new(WaitKind.Seconds, seconds, null);
    public static Wait RealSeconds(float seconds) => new(WaitKind.RealSeconds, seconds, null);
    public static Wait NextFrame => new(WaitKind.NextFrame, 0, null);
    public static Wait EndOfFrame => new(WaitKind.EndOfFrame, 0, null);
    public static Wait For(IPending pending) => new(WaitKind.Load, 0, pending);
}

/// <summary>Something that finishes later, such as an asynchronous file load.</summary>
public interface IPending
{
    bool IsDone { get; }
}
