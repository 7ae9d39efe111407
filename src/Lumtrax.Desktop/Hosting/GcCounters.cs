namespace Lumtrax.Desktop.Hosting;

/// <summary>The runtime's own garbage-collection counters at one moment: collections of each generation
/// since the process started (a collection of generation 1 or 2 counts in the younger ones too) and the
/// time every managed thread, the audio callback among them, has stood still for them; and the bytes every
/// thread has allocated, what makes collections come.</summary>
internal readonly record struct GcCounters(int Gen0, int Gen1, int Gen2, TimeSpan Paused, long Allocated)
{
    /// <summary>Read without allocating, so it can be taken every frame. The byte count may lag each
    /// thread's allocation buffer (a few kilobytes), which the precise count would take a lock to avoid.</summary>
    public static GcCounters Now() =>
        new(GC.CollectionCount(0), GC.CollectionCount(1), GC.CollectionCount(2), GC.GetTotalPauseDuration(),
            GC.GetTotalAllocatedBytes(precise: false));

    public static GcCounters operator -(GcCounters a, GcCounters b) =>
        new(a.Gen0 - b.Gen0, a.Gen1 - b.Gen1, a.Gen2 - b.Gen2, a.Paused - b.Paused, a.Allocated - b.Allocated);
}
