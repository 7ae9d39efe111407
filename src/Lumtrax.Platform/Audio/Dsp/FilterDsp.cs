namespace Lumtrax.Platform.Audio.Dsp;

/// <summary>The audio-thread half of a filter. The main thread hands over new values (see
/// <see cref="FilterDsp{TValues}"/>) and the switch; the audio thread takes them at the start of a block. Every
/// buffer is allocated in the constructor.</summary>
internal abstract class FilterDsp
{
    private volatile bool _on;
    private bool _wasOn;
    private TailTracker _tail;

    protected FilterDsp(int sampleRate) => SampleRate = sampleRate;

    protected int SampleRate { get; }

    /// <summary>Audio thread: the filter still has sound of its own to give after its input went quiet.</summary>
    internal bool Ringing => _tail.Ringing;

    internal void SetOn(bool on) => _on = on;

    /// <summary>Audio thread, once per block: takes new values and tells whether the filter runs. A filter
    /// switched on starts from silence, so nothing of what it held before is heard again.</summary>
    internal bool Begin()
    {
        TakeNewValues();
        bool on = _on;
        if (on && !_wasOn) Clear();
        _wasOn = on;
        return on;
    }

    /// <summary>Audio thread: takes the values set since the last block, if any, and derives coefficients.</summary>
    private protected abstract void TakeNewValues();

    /// <summary>Values of the work area the mixer lends every filter (and the source's read before them): eleven rows
    /// of the reverb's longest chunk.</summary>
    internal const int WorkValues = 11 * ReverbDsp.MaxChunk;

    /// <summary>Audio thread: filters interleaved stereo in place. <paramref name="work"/> (<see cref="WorkValues"/>
    /// long, its content undefined) is the mixer's, shared by every filter, so it stays in the cache from one to the
    /// next, and zeroes nothing.</summary>
    internal abstract void Process(Span<float> stereo, int frames, Span<float> work);

    /// <summary>Audio thread: forgets all state.</summary>
    internal void Clear()
    {
        _tail.Reset();
        ClearState();
    }

    /// <summary>Audio thread, after a block whose loudest value (in or out, as the filter judges) was
    /// <paramref name="peak"/>: once the quiet has outlasted <paramref name="tailFrames"/>, the tail has died
    /// away and the state is forgotten.</summary>
    protected void TrackTail(float peak, int frames, int tailFrames)
    {
        if (_tail.Died(peak, frames, tailFrames)) ClearState();
    }

    /// <summary>Audio thread: forgets the state but not that the filter rings; the quiet counts from here.</summary>
    protected void ClearStateKeepRinging()
    {
        _tail.RestartCount();
        ClearState();
    }

    protected abstract void ClearState();

    /// <summary>Audio thread: the source went quiet with no tail left; state that costs little to forget is
    /// forgotten, so the next sound starts clean.</summary>
    internal virtual void OnIdle() { }
}

/// <summary>A filter whose values the main thread sets as one <typeparamref name="TValues"/>, handed to the audio
/// thread through a <see cref="LatestValue{T}"/>: no lock between the two, and never half of one setting with half of
/// the next.</summary>
internal abstract class FilterDsp<TValues>(int sampleRate, TValues initial) : FilterDsp(sampleRate) where TValues : struct
{
    private readonly LatestValue<TValues> _pending = new(initial);
    private bool _taken;

    /// <summary>Main thread.</summary>
    private protected void Publish(in TValues values) => _pending.Publish(values);

    private protected sealed override void TakeNewValues()
    {
        if (_taken && !_pending.HasNewer) return;
        _taken = true;
        TakeValues(_pending.Read());
    }

    /// <summary>Audio thread: copies the values and derives coefficients.</summary>
    private protected abstract void TakeValues(in TValues values);
}
