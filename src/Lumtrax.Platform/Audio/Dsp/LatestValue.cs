namespace Lumtrax.Platform.Audio.Dsp;

/// <summary>The latest of a value that one thread publishes and one other thread reads, handed over without a lock
/// (a triple buffer): the writer fills a slot of its own and swaps it for the one in the middle; the reader, when a
/// newer value waits in the middle, swaps its own slot for that one. Each swap is one atomic exchange, so neither
/// thread ever waits for the other, and the reader always sees a whole value, never half of one and half of the next.
/// Values published between two reads are skipped: only the latest counts.</summary>
internal sealed class LatestValue<T> where T : struct
{
    private const int Newer = 4;

    private readonly T[] _slots = new T[3];
    private int _middle = 1;        // a slot index, with Newer while the reader has not taken it
    private int _write, _read = 2;  // each thread's own slot

    internal LatestValue(in T initial) => _slots.AsSpan().Fill(initial);

    /// <summary>Writer's thread.</summary>
    internal void Publish(in T value)
    {
        _slots[_write] = value;
        _write = Interlocked.Exchange(ref _middle, _write | Newer) & 3;
    }

    /// <summary>Reader's thread: a value was published since the last <see cref="Read"/>.</summary>
    internal bool HasNewer => (Volatile.Read(ref _middle) & Newer) != 0;

    /// <summary>Reader's thread: the latest value published (the initial one before any).</summary>
    internal ref readonly T Read()
    {
        if (HasNewer) _read = Interlocked.Exchange(ref _middle, _read) & 3;
        return ref _slots[_read];
    }
}
