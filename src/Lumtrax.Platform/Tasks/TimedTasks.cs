using System.Runtime.CompilerServices;

namespace Lumtrax.Platform.Tasks;

/// <summary>Runs a scene's timed tasks on the main thread. A wait of t scaled seconds ends in the first
/// frame whose game time is at least t past that of the frame in which it began; a task is resumed at
/// most once per frame, and a frame resumes only the tasks that were waiting when the frame began.
/// Ended tasks and one-wait routines are kept for reuse, so the step rings allocate nothing once warm.</summary>
public sealed class TimedTasks
{
    private readonly GameClock _clock;
    private readonly Action<string>? _log;
    private readonly WaitList _waiting = new();
    private readonly WaitList _endOfFrame = new();
    // The batch a resume step is working through: its tasks are in neither list above, yet a task
    // resumed earlier in the batch may unload the scene and so cancel them.
    private List<TimedTask>? _resuming;
    private int _resumingAt;
    private readonly Stack<TimedTask> _spareTasks = new();
    private readonly Stack<WaitThenCall> _spareRoutines = new();
    // Every pending task started under a name, by owner and name, wherever it waits or runs: the step
    // rings stop and start their names all the time, and a stop must not walk every pending task.
    private readonly Dictionary<(object Owner, string Name), List<TimedTask>> _byName = new(NameKeyComparer.Instance);

    public TimedTasks(GameClock clock, Action<string>? log = null)
    {
        _clock = clock;
        _log = log;
    }

    // Float durations and summed frame steps both carry rounding error: six frames of 1/60 s must
    // count as the 0.1 s they are. A microsecond is far below any frame.
    private const double Tolerance = 1e-6;

    public int PendingCount => _waiting.Tasks.Count(t => t.IsPending) + _endOfFrame.Tasks.Count(t => t.IsPending);

    /// <summary>Pending tasks of that name and owner.</summary>
    public int CountPending(object owner, string name) =>
        _byName.TryGetValue((owner, name), out var tasks) ? tasks.Count : 0;

    /// <summary>Starts a task and runs it at once up to its first wait.</summary>
    public void Start(object owner, string? name, IEnumerator<Wait> routine)
    {
        var task = _spareTasks.Count > 0 ? _spareTasks.Pop() : new TimedTask();
        task.Begin(owner, name, routine);
        if (name is not null)
        {
            if (!_byName.TryGetValue((owner, name), out var tasks)) _byName[(owner, name)] = tasks = [];
            tasks.Add(task);
        }
        Step(task);
    }

    /// <summary>Starts a task that waits <paramref name="wait"/> and then calls <paramref name="then"/>; it
    /// begins its wait at once. Allocates nothing once the facility has spares.</summary>
    public void Start(object owner, string? name, Wait wait, Action then)
    {
        var routine = _spareRoutines.Count > 0 ? _spareRoutines.Pop() : new WaitThenCall();
        routine.Set(wait, then);
        Start(owner, name, routine);
    }

    /// <summary>Cancels every pending task of that name on that owner, the running one included.</summary>
    public void Stop(object owner, string name)
    {
        if (!_byName.TryGetValue((owner, name), out var tasks)) return;
        foreach (var t in tasks) t.IsCancelled = true;
        // The entry stays, emptied, for the name's next start.
        tasks.Clear();
    }

    public void CancelAll()
    {
        foreach (var t in _waiting.Tasks) t.IsCancelled = true;
        foreach (var t in _endOfFrame.Tasks) t.IsCancelled = true;
        // Of the batch being resumed, those before the one resumed now are dealt with already, and may
        // have ended and been reused for a task that is not in this batch.
        if (_resuming is not null)
            for (int i = _resumingAt; i < _resuming.Count; i++) _resuming[i].IsCancelled = true;
        _waiting.Tasks.Clear();
        _endOfFrame.Tasks.Clear();
        // A task running now is not cancelled and keeps its entry.
        foreach (var tasks in _byName.Values) tasks.RemoveAll(t => !t.IsPending);
    }

    /// <summary>Frame step 4: resumes the due tasks among those waiting when the step began.</summary>
    public void ResumeDue() => Resume(_waiting, onlyDue: true);

    /// <summary>Frame step 7: resumes the tasks waiting for the end of this frame.</summary>
    public void ResumeEndOfFrame() => Resume(_endOfFrame, onlyDue: false);

    private void Resume(WaitList list, bool onlyDue)
    {
        if (list.Tasks.Count == 0) return;
        // Swapped out first, so a task that waits again during this step lands in the fresh list and
        // is not resumed twice.
        var batch = list.Tasks;
        list.Tasks = list.Spare;
        _resuming = batch;
        try
        {
            for (_resumingAt = 0; _resumingAt < batch.Count; _resumingAt++)
            {
                var task = batch[_resumingAt];
                if (!task.IsPending) Recycle(task);
                else if (!onlyDue || IsDue(task)) Step(task);
                else list.Tasks.Add(task);
            }
        }
        finally
        {
            _resuming = null;
            batch.Clear();
            list.Spare = batch;
        }
    }

    private bool IsDue(TimedTask task)
    {
        if (task.BeganInFrame >= _clock.FrameCount) return false;
        var w = task.Current;
        return w.Kind switch
        {
            WaitKind.Seconds => _clock.Time - task.BeganAt >= w.Duration - Tolerance,
            WaitKind.RealSeconds => _clock.UnscaledTime - task.BeganAt >= w.Duration - Tolerance,
            WaitKind.NextFrame => true,
            WaitKind.Load => w.Pending is null || w.Pending.IsDone,
            _ => true,
        };
    }

    private void Step(TimedTask task)
    {
        bool more = false;
        try
        {
            more = task.Routine.MoveNext();
        }
        catch (Exception e) when (_log is not null)
        {
            // One faulty task must not take the frame loop down with it.
            _log($"Timed task {task.Name ?? "(unnamed)"} failed: {e.Message}");
        }
        finally
        {
            if (!more) Finish(task);
        }
        if (!more || task.IsCancelled)
        {
            // The task is in no list now: a finished one was taken out of its batch or never waited,
            // and a cancelled one is dropped here instead of at its next resume.
            Recycle(task);
            return;
        }
        var wait = task.Routine.Current;
        task.Current = wait;
        task.BeganInFrame = _clock.FrameCount;
        task.BeganAt = wait.Kind == WaitKind.RealSeconds ? _clock.UnscaledTime : _clock.Time;
        (wait.Kind == WaitKind.EndOfFrame ? _endOfFrame : _waiting).Tasks.Add(task);
    }

    private void Finish(TimedTask task)
    {
        task.IsFinished = true;
        if (task.Name is not null && _byName.TryGetValue((task.Owner, task.Name), out var tasks)) tasks.Remove(task);
    }

    private void Recycle(TimedTask task)
    {
        if (task.Routine is WaitThenCall routine)
        {
            routine.Clear();
            _spareRoutines.Push(routine);
        }
        task.Clear();
        _spareTasks.Push(task);
    }

    /// <summary>Tasks waiting for one kind of resume step, and an empty list the step swaps in.</summary>
    private sealed class WaitList
    {
        public List<TimedTask> Tasks { get; set; } = [];
        public List<TimedTask> Spare { get; set; } = [];
    }

    // Owners are told apart by identity, as the behaviours that start tasks are; names by their characters.
    private sealed class NameKeyComparer : IEqualityComparer<(object Owner, string Name)>
    {
        public static readonly NameKeyComparer Instance = new();

        public bool Equals((object Owner, string Name) x, (object Owner, string Name) y) =>
            ReferenceEquals(x.Owner, y.Owner) && string.Equals(x.Name, y.Name, StringComparison.Ordinal);

        public int GetHashCode((object Owner, string Name) key) =>
            HashCode.Combine(RuntimeHelpers.GetHashCode(key.Owner), StringComparer.Ordinal.GetHashCode(key.Name));
    }
}
