namespace Lumtrax.Recorder;

/// <summary>The captured values in first-in first-out order, held in fixed chunks that come from a pool of
/// spares. The audio thread appends and takes spares; the main thread tops the spares up, so an append
/// never allocates while a spare is left. Not thread-safe by itself: the recorder's capture lock guards it.</summary>
internal sealed class CaptureQueue
{
    /// <summary>Values per chunk: 64 KB, below the large-object heap.</summary>
    public const int ChunkValues = 16_384;

    internal sealed class Chunk
    {
        public readonly float[] Values = new float[ChunkValues];
        public int Count;
        public Chunk? Next;
    }

    private Chunk? _head, _tail;
    private Chunk? _spares;
    private int _spareCount;

    /// <summary>Values queued.</summary>
    public long Count { get; private set; }

    public int SpareCount => _spareCount;

    /// <summary>Chunks the append had to make itself because no spare was left, since the last read.</summary>
    public int ChunksMadeWhenDry { get; private set; }

    /// <summary>Appends gain × (v × 32767) for every value, in order. Allocates only when no spare is left.</summary>
    public void Append(ReadOnlySpan<float> block, float gain)
    {
        int i = 0;
        while (i < block.Length)
        {
            if (_tail is null || _tail.Count == ChunkValues) Link(TakeSpare());
            var tail = _tail!;
            int n = Math.Min(ChunkValues - tail.Count, block.Length - i);
            var to = tail.Values.AsSpan(tail.Count, n);
            var from = block.Slice(i, n);
            for (int k = 0; k < n; k++) to[k] = from[k] * 32767f * gain;
            tail.Count += n;
            i += n;
        }
        Count += block.Length;
    }

    /// <summary>Moves every queued value out, leaving the queue empty; the spares stay.</summary>
    public CapturedValues TakeAll()
    {
        var taken = new CapturedValues(_head, Count);
        _head = _tail = null;
        Count = 0;
        return taken;
    }

    /// <summary>Reads and clears <see cref="ChunksMadeWhenDry"/>.</summary>
    public int TakeDryCount()
    {
        int n = ChunksMadeWhenDry;
        ChunksMadeWhenDry = 0;
        return n;
    }

    /// <summary>Main thread, outside the lock: chunks to hand over so that <paramref name="target"/> spares stand ready.</summary>
    public static Chunk? MakeSpares(int count)
    {
        Chunk? list = null;
        for (int i = 0; i < count; i++) list = new Chunk { Next = list };
        return list;
    }

    /// <summary>Under the lock: adds chunks made by <see cref="MakeSpares"/>.</summary>
    public void AddSpares(Chunk? list)
    {
        while (list is not null)
        {
            var next = list.Next;
            list.Next = _spares;
            _spares = list;
            _spareCount++;
            list = next;
        }
    }

    private Chunk TakeSpare()
    {
        var spare = _spares;
        if (spare is null)
        {
            // The main thread fell behind by more than the whole reserve: keep the sound all the same.
            ChunksMadeWhenDry++;
            return new Chunk();
        }
        _spares = spare.Next;
        _spareCount--;
        spare.Next = null;
        spare.Count = 0;
        return spare;
    }

    private void Link(Chunk chunk)
    {
        if (_tail is null) _head = chunk;
        else _tail.Next = chunk;
        _tail = chunk;
    }
}

/// <summary>Values taken out of the capture queue, oldest first.</summary>
internal readonly struct CapturedValues(CaptureQueue.Chunk? head, long count)
{
    public long Count { get; } = count;

    /// <summary>Calls <paramref name="each"/> with every chunk's values in order.</summary>
    public void ForEach(Action<ReadOnlySpan<float>> each)
    {
        for (var c = head; c is not null; c = c.Next) each(c.Values.AsSpan(0, c.Count));
    }
}
