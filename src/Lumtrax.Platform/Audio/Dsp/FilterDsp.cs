using System.Numerics;

namespace Lumtrax.Platform.Audio.Dsp;

/// <summary>The audio-thread half of a filter. The main thread writes pending values under <see cref="Gate"/>
/// and marks them dirty; the audio thread takes them at the start of a block. Every buffer is allocated in
/// the constructor.</summary>
internal abstract class FilterDsp
{
    /// <summary>Below this (−120 dBFS) a tail counts as died away.</summary>
    internal const float Silence = 1e-6f;

    protected readonly object Gate = new();
    private volatile bool _dirty = true;
    private volatile bool _on;
    private bool _wasOn;

    protected FilterDsp(int sampleRate) => SampleRate = sampleRate;

    protected int SampleRate { get; }

    /// <summary>Audio thread: the filter still has sound of its own to give after its input went quiet.</summary>
    internal bool Ringing { get; set; }

    internal void SetOn(bool on) => _on = on;

    /// <summary>Main thread, inside <c>lock (Gate)</c> after writing pending values.</summary>
    protected void MarkDirty() => _dirty = true;

    /// <summary>Audio thread, once per block: takes new values and tells whether the filter runs. A filter
    /// switched on starts from silence, so nothing of what it held before is heard again.</summary>
    internal bool Begin()
    {
        if (_dirty)
            lock (Gate)
            {
                _dirty = false;
                TakeValues();
            }
        bool on = _on;
        if (on && !_wasOn) Clear();
        _wasOn = on;
        return on;
    }

    /// <summary>Audio thread: copies the pending values and derives coefficients.</summary>
    protected abstract void TakeValues();

    /// <summary>Audio thread: filters interleaved stereo in place.</summary>
    internal abstract void Process(Span<float> stereo, int frames);

    /// <summary>Audio thread: forgets all state.</summary>
    internal void Clear()
    {
        Ringing = false;
        ClearState();
    }

    protected abstract void ClearState();

    /// <summary>Audio thread: the source went quiet with no tail left; state that costs little to forget is
    /// forgotten, so the next sound starts clean.</summary>
    internal virtual void OnIdle() { }

    /// <summary>The largest magnitude in <paramref name="values"/>, a vector at a time.</summary>
    protected internal static float Peak(ReadOnlySpan<float> values)
    {
        int i = 0;
        float peak = 0;
        if (Vector.IsHardwareAccelerated && values.Length >= Vector<float>.Count)
        {
            var max = Vector<float>.Zero;
            for (; i <= values.Length - Vector<float>.Count; i += Vector<float>.Count)
                max = Vector.Max(max, Vector.Abs(new Vector<float>(values[i..])));
            for (int k = 0; k < Vector<float>.Count; k++) peak = Math.Max(peak, max[k]);
        }
        for (; i < values.Length; i++) peak = Math.Max(peak, Math.Abs(values[i]));
        return peak;
    }
}
