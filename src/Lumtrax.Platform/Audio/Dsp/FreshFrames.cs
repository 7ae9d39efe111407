namespace Lumtrax.Platform.Audio.Dsp;

/// <summary>Forgetting a delay line without clearing it, so a filter's reset costs nothing in the block it lands in:
/// the line counts the frames written since it was forgotten, and a value read from further back than that, from
/// before the reset, is zeroed just before it is read. The zeroing is then spread over the reads that follow, each
/// block zeroing no more than it reads, and what every read returns is what a cleared line would have given.
/// Ages count back from a write position: the frame at age a sits a frames before it (age 1 the newest written).</summary>
internal struct FreshFrames
{
    // Past every line's length; the count stops here so it cannot overflow.
    private const int Saturated = 1 << 30;

    private int _fresh;

    /// <summary>Frames written since the line was forgotten (saturating).</summary>
    internal readonly int Count => _fresh;

    /// <summary>Everything written so far now reads as silence.</summary>
    internal void Forget() => _fresh = 0;

    internal void Wrote(int frames) => _fresh = Math.Min(Saturated, _fresh + frames);

    /// <summary>True while a read at <paramref name="age"/> frames back could still reach a value from before the reset.</summary>
    internal readonly bool MayBeStale(int age) => age > _fresh;

    /// <summary>Zeroes the frames of <paramref name="ring"/> (<paramref name="channels"/> values a frame) at ages
    /// <paramref name="newest"/> … <paramref name="oldest"/> before frame position <paramref name="write"/> that were
    /// written before the reset. The ring holds <paramref name="frames"/> frames; an age is at most that.</summary>
    internal readonly void ZeroStale(Span<float> ring, int channels, int frames, int write, int newest, int oldest)
    {
        int from = Math.Max(newest, _fresh + 1), to = Math.Min(oldest, frames);
        if (from > to) return;
        int count = to - from + 1, start = write - to;
        if (start < 0) start += frames;
        int first = Math.Min(count, frames - start);
        ring.Slice(channels * start, channels * first).Clear();
        if (first < count) ring[..(channels * (count - first))].Clear();
    }
}
