using System.Numerics;
using System.Runtime.CompilerServices;
using System.Runtime.InteropServices;
using System.Runtime.Intrinsics;
using System.Runtime.Intrinsics.X86;

namespace Lumtrax.Platform.Audio.Dsp;

/// <summary>Environmental reverb built from a preset's published values:
/// the mono sum, HF-attenuated by gain HF (at 5 kHz), enters a pre-delay line; four taps from the reflections
/// delay on give the early reflections (reflections gain); the late part, read reflections delay + late delay
/// later, passes an optional echo line (echo time and depth), two allpass diffusers (diffusion) and a four-line
/// feedback delay network with Householder-style mixing, whose line lengths follow the density. A first-order
/// shelf in each line gives a pass the gain 10^(−3 D / (T60 Fs)) for the decay time at 250 Hz and for the HF decay
/// time (decay time × HF ratio, a ratio above 1 taken as 1, held to the air absorption's limit where the preset
/// sets it) at 5 kHz. Modulation time and depth sway the line lengths (longer only, within the room allocated for
/// it); the gains are set for the mean delay and each swayed read is scaled to its own, so the sway leaves the
/// decay alone. The late output is scaled by late gain and √(1 − g²), and the wet sum by the preset's gain;
/// y = x + wet. A reset clears none of the lines at once (see <see cref="FreshFrames"/>).
/// Every loop gain stays below 1, so no setting can run away.</summary>
internal sealed class ReverbDsp : FilterDsp<AudioReverbPreset>
{
    private static readonly int[] LineBase = [1433, 1601, 1867, 2053];   // samples at 48 kHz
    private static readonly float[] EarlyTap = [1f, 1.47f, 1.93f, 2.61f];
    private static readonly float[] EarlyGain = [0.5f, 0.42f, 0.33f, 0.25f];

    private readonly float[] _pre;
    private readonly float[] _echo;
    private readonly float[][] _lines = new float[4][];
    private readonly float[] _diff1, _diff2, _outL, _outR;
    private readonly int[] _lineLength = new int[4];
    private readonly float[] _linePole = new float[4];
    private readonly float[] _lineZero = new float[4];
    private readonly float[] _lineFeed = new float[4];
    private readonly float[] _damped = new float[4];
    private readonly int[] _earlyTap = new int[4];
    private readonly float[] _earlyGains = new float[4];
    private readonly SwayFill _fillSway;

    // The delay lines are read and written in place; a chunk's work areas are on the stack.
    internal const int MaxChunk = 512;
    private int _chunk = 1;

    private bool _off = true;
    private int _lateTap, _echoLength, _diff1Length, _diff2Length, _outLLength, _outRLength;
    private float _inDamp, _echoFeedback, _diffusion, _outDiffusion, _lateScale, _gain;
    private float _swing, _swayLoss;
    private double _modCos = 1, _modSin, _sin, _cos = 1;
    private readonly int[] _lineW = new int[4];
    private int _preW, _echoW, _d1, _d2, _oL, _oR;
    private float _inState;
    private int _tailFrames, _longestLine;
    // Frames written since the last reset: one count for the rings written every frame, one for the echo ring,
    // written only under a preset with an echo.
    private FreshFrames _fresh, _echoFresh;

    internal ReverbDsp(int sampleRate, SwayFill? fillSway = null) : base(sampleRate, AudioReverbPreset.Off)
    {
        _fillSway = fillSway ?? ReverbSway.Fill;
        double scale = sampleRate / 48000.0;
        _pre = new float[(int)(0.1 * sampleRate) + 2];
        _echo = new float[(int)(0.25 * sampleRate) + MaxChunk + 2];
        int swingMax = (int)Math.Ceiling(MaxSwingSeconds * sampleRate) + 4;
        for (int i = 0; i < 4; i++) _lines[i] = new float[(int)Math.Ceiling(LineBase[i] * scale * 1.4) + swingMax];
        _diff1 = new float[(int)(341 * sampleRate / 44100.0) + 1];
        _diff2 = new float[(int)(225 * sampleRate / 44100.0) + 1];
        _outL = new float[(int)(556 * sampleRate / 44100.0) + 1];
        _outR = new float[(int)((556 + 23) * sampleRate / 44100.0) + 1];
        (_diff1Length, _diff2Length, _outLLength, _outRLength) = (_diff1.Length, _diff2.Length, _outL.Length, _outR.Length);
    }

    // Pitch sway of 2 % at full depth: the delay swings by depth · 0.02 · T / π over a period T (at most 4 s).
    private const double MaxSwingSeconds = 0.02 * 4.0 / Math.PI;

    internal void Set(AudioReverbPreset preset) => Publish(preset);

    private protected override void TakeValues(in AudioReverbPreset preset)
    {
        bool wasOff = _off;
        _off = preset == AudioReverbPreset.Off;
        if (_off) return;
        if (wasOff) ClearStateKeepRinging();
        var v = ReverbPresets.Get(preset);
        int fs = SampleRate;
        double w5k = 2 * Math.PI * Math.Min(5000.0, 0.45 * fs) / fs;

        _gain = v.Gain;
        _inDamp = OnePoleFor(v.GainHf, w5k);
        for (int i = 0; i < 4; i++)
            _earlyTap[i] = Math.Clamp((int)(v.ReflectionsDelay * EarlyTap[i] * fs), 1, _pre.Length - 1);
        for (int i = 0; i < 4; i++) _earlyGains[i] = v.ReflectionsGain * EarlyGain[i];
        _lateTap = Math.Clamp((int)((v.ReflectionsDelay + v.LateDelay) * fs), 1, _pre.Length - 1);
        _echoLength = Math.Clamp((int)(v.EchoTime * fs), 1, _echo.Length - 1);
        _echoFeedback = 0.5f * v.EchoDepth;
        _diffusion = 0.6f * v.Diffusion;
        _outDiffusion = 0.4f * v.Diffusion;
        _swing = (float)(v.ModulationDepth * 0.02 * v.ModulationTime / Math.PI * fs);
        double modStep = 2 * Math.PI / (Math.Max(v.ModulationTime, 0.04) * fs);
        (_modCos, _modSin) = (Math.Cos(modStep), Math.Sin(modStep));

        double t60 = Math.Max(v.DecayTime, 0.1);
        double t60Hf = Math.Clamp(v.HfDecayTime, 0.1, t60);
        double w250 = 2 * Math.PI * LfReference / fs;
        double densityScale = 0.6 + 0.8 * v.Density;
        // A swayed line is read 1 + swing / 2 frames further back on average, through an interpolation whose mean loss
        // is made up here; each read is then scaled to the delay it took (see ReadSwayed).
        bool swayed = _swing > 0.5f;
        double lateBy = swayed ? 1 + 0.5 * _swing : 0;
        double readLf = swayed ? HermiteGain(w250) : 1, readHf = swayed ? HermiteGain(w5k) : 1;
        double lossPerFrame = -3 * Math.Log(10) / (t60 * fs);
        _swayLoss = swayed ? (float)(lossPerFrame * 0.5 * _swing) : 0;
        double headroom = 1 + Math.Abs(_swayLoss);
        double meanGainSq = 0;
        int longest = 0;
        for (int i = 0; i < 4; i++)
        {
            int len = (int)(LineBase[i] * (fs / 48000.0) * densityScale);
            _lineLength[i] = len;
            longest = Math.Max(longest, len);
            // A pass through the line loses 60 dB · delay / (T60 · Fs): at the LF reference by the decay time, at the HF
            // reference by the HF decay time.
            double delay = len + lateBy;
            double lf = Math.Pow(10, -3.0 * delay / (t60 * fs));
            double hf = Math.Pow(10, -3.0 * delay / (t60Hf * fs));
            (_linePole[i], _lineZero[i], _lineFeed[i]) = Damper(lf / readLf, hf / readHf, w250, w5k, headroom);
            meanGainSq += lf * lf / 4;
        }
        _lateScale = (float)(v.LateGain * Math.Sqrt(1 - meanGainSq));
        // The chunk stays within every delay whose input it reads, and a line's read and write spans never meet.
        int chunk = MaxChunk;
        for (int i = 0; i < 4; i++) chunk = Math.Min(chunk, Math.Min(_lineLength[i], _lines[i].Length - _lineLength[i]));
        if (_echoFeedback > 0) chunk = Math.Min(chunk, Math.Min(_echoLength, _echo.Length - _echoLength));
        int maxTap = Math.Max(_lateTap, Math.Max(Math.Max(_earlyTap[0], _earlyTap[1]), Math.Max(_earlyTap[2], _earlyTap[3])));
        _chunk = Math.Max(1, Math.Min(chunk, _pre.Length - maxTap));
        _longestLine = longest;
        _tailFrames = _pre.Length + _echo.Length + longest + (int)_swing + _outRLength + _diff1Length + _diff2Length;
    }

    private const double LfReference = 250;

    /// <summary>The line damper y = p · y₋₁ + b · o, f = y − q · y₋₁: the first-order shelf b (1 − q z⁻¹) / (1 − p z⁻¹)
    /// whose gains are exactly <paramref name="lf"/> at <paramref name="wLf"/> and <paramref name="hf"/> at
    /// <paramref name="wHf"/>. Its pole sits midway between the two on a log scale, so
    /// the decay turns from the one to the other between the references and stays near each beyond them; the ratio
    /// of the squared gains then fixes the zero, and the LF gain the scale. <paramref name="headroom"/> is what the
    /// line's read may add to a pass at most.</summary>
    private static (float Pole, float Zero, float Feed) Damper(double lf, double hf, double wLf, double wHf, double headroom)
    {
        double p = Math.Exp(-Math.Sqrt(wLf * wHf));
        double cLf = Math.Cos(wLf), cHf = Math.Cos(wHf);
        double poleLf = 1 - 2 * p * cLf + p * p;
        // (1 − 2q cos wLf + q²) = k (1 − 2q cos wHf + q²): a quadratic in q, taken at its root inside the circle.
        double k = lf * lf / (hf * hf) * poleLf / (1 - 2 * p * cHf + p * p);
        double a = 1 - k, m = cLf - k * cHf;
        double q = Math.Clamp(a / (m + Math.Sqrt(Math.Max(0, m * m - a * a))), -0.999, 0.999);
        double b = lf * Math.Sqrt(poleLf / (1 - 2 * q * cLf + q * q));
        // A shelf's largest gain is at DC or at Nyquist; it stays below 1 so the loop cannot run away.
        double peak = headroom * b * Math.Max((1 - q) / (1 - p), (1 + q) / (1 + p));
        if (peak > MaxLoopGain) b *= MaxLoopGain / peak;
        return ((float)p, (float)q, (float)b);
    }

    private const double MaxLoopGain = 0.9999;

    /// <summary>The RMS gain at w of the 4-point Hermite read over all fractions of a frame, which a swaying read
    /// sweeps evenly.</summary>
    private static double HermiteGain(double w)
    {
        const int Steps = 16;
        double sum = 0, c = Math.Cos(w), sn = Math.Sin(w), c2 = Math.Cos(2 * w), s2 = Math.Sin(2 * w);
        for (int i = 0; i < Steps; i++)
        {
            double t = (i + 0.5) / Steps, tt = t * t, ttt = tt * t;
            // Weights of the frames one newer, at, one older and two older than the whole delay.
            double newer = 0.5 * (2 * tt - t - ttt), at = 0.5 * (2 - 5 * tt + 3 * ttt), older = 0.5 * (t + 4 * tt - 3 * ttt), older2 = 0.5 * (ttt - tt);
            double re = (newer + older) * c + at + older2 * c2, im = (newer - older) * sn - older2 * s2;
            sum += re * re + im * im;
        }
        return Math.Sqrt(sum / Steps);
    }

    /// <summary>The pole p of y = (1 − p) x + p y₋₁ whose gain at w is <paramref name="gain"/> (0 for no damping).</summary>
    private static float OnePoleFor(double gain, double w)
    {
        if (gain >= 0.9999) return 0;
        double g2 = gain * gain, c = Math.Cos(w);
        double a = 1 - g2, b = 1 - g2 * c;
        double p = (b - Math.Sqrt(Math.Max(0, b * b - a * a))) / a;
        return (float)Math.Clamp(p, 0, 0.9999);
    }

    internal override void Process(Span<float> stereo, int frames, Span<float> work)
    {
        if (_off) return;
        float inPeak = Kernels.Peak(stereo[..(2 * frames)]);
        for (int i0 = 0; i0 < frames;)
        {
            int n = Math.Min(Math.Min(_chunk, frames - i0), UntilWrap());
            ProcessChunk(stereo.Slice(2 * i0, 2 * n), n, work);
            i0 += n;
        }
        float peak = Math.Max(inPeak, Kernels.Peak(stereo[..(2 * frames)]));
        _inState = Math.Abs(_inState) < 1e-20f ? 0 : _inState;
        TrackTail(peak, frames, _tailFrames);
    }

    /// <summary>Frames until the first ring position the chunk reads or writes in place reaches its ring's end.</summary>
    private int UntilWrap()
    {
        int preLen = _pre.Length, w = _preW;
        int n = preLen - w;
        n = Math.Min(n, preLen - Wrap(w - _lateTap, preLen));
        for (int i = 0; i < 4; i++) n = Math.Min(n, preLen - Wrap(w - _earlyTap[i], preLen));
        for (int i = 0; i < 4; i++)
        {
            int len = _lines[i].Length;
            n = Math.Min(n, Math.Min(len - _lineW[i], len - Wrap(_lineW[i] - _lineLength[i], len)));
        }
        if (_echoFeedback > 0)
            n = Math.Min(n, Math.Min(_echo.Length - _echoW, _echo.Length - Wrap(_echoW - _echoLength, _echo.Length)));
        return n;
    }

    /// <summary>One chunk, stage by stage over whole spans. A chunk is never longer than the shortest delay that
    /// feeds back, so every read of a line within the chunk sees only values written before it; no ring position
    /// it touches wraps inside it (<see cref="UntilWrap"/>), so the rings are read and written as plain spans.</summary>
    private void ProcessChunk(Span<float> stereo, int n, Span<float> work)
    {
        // The mixer's work area, shared by every filter, stays in the first-level cache from one source's reverb to
        // the next; every value is written before it is read.
        var late = work[..n];
        var wetL = work.Slice(n, n);
        var wetR = work.Slice(2 * n, n);
        var swayWork = _swing > 0.5f ? work.Slice(3 * n, 8 * n) : default;
        ref float x = ref MemoryMarshal.GetReference(stereo);

        // Mono sum through the input HF damper into the pre-delay.
        var pre = _pre;
        int preW = _preW, preLen = pre.Length;
        float inKeep = _inDamp, inTake = 1 - _inDamp, st = _inState;
        var preIn = pre.AsSpan(preW, n);
        ref float pw = ref MemoryMarshal.GetReference(preIn);
        int m = 0;
        if (Vector128.IsHardwareAccelerated && Sse3.IsSupported && n >= 4)
        {
            // Four frames a step: the pole runs as a scan over the step, so the serial chain is per step, not per frame.
            var pole = new Pole4(inKeep);
            var take = Vector128.Create(inTake);
            var half = Vector128.Create(0.5f);
            var y = Vector128.Create(st);
            for (; m <= n - 4; m += 4)
            {
                var mono = Sse3.HorizontalAdd(Vector128.LoadUnsafe(ref x, (nuint)(2 * m)), Vector128.LoadUnsafe(ref x, (nuint)(2 * m + 4)));
                y = pole.Run(take * (half * mono), y);
                y.StoreUnsafe(ref pw, (nuint)m);
            }
            st = y.GetElement(3);
        }
        // j < n: stereo holds 2n values and preIn n.
        for (; m < n; m++)
        {
            st = MathF.FusedMultiplyAdd(inKeep, st, inTake * (0.5f * (Unsafe.Add(ref x, 2 * m) + Unsafe.Add(ref x, 2 * m + 1))));
            Unsafe.Add(ref pw, m) = st;
        }
        _inState = st;

        for (int k = 0; k < 4; k++) _fresh.ZeroStale(pre, 1, preLen, preW, _earlyTap[k] - n + 1, _earlyTap[k]);
        _fresh.ZeroStale(pre, 1, preLen, preW, _lateTap - n + 1, _lateTap);
        // Early reflections: taps 0 and 2 to the left, 1 and 3 to the right.
        Kernels.Mix2(wetL, Tap(pre, preW - _earlyTap[0], n), _earlyGains[0], Tap(pre, preW - _earlyTap[2], n), _earlyGains[2]);
        Kernels.Mix2(wetR, Tap(pre, preW - _earlyTap[1], n), _earlyGains[1], Tap(pre, preW - _earlyTap[3], n), _earlyGains[3]);
        Tap(pre, preW - _lateTap, n).CopyTo(late);
        _preW = Wrap(preW + n, preLen);

        if (_echoFeedback > 0)
        {
            _echoFresh.ZeroStale(_echo, 1, _echo.Length, _echoW, _echoLength - n + 1, _echoLength);
            _echoFresh.Wrote(n);
            Kernels.AddScaled(late, Tap(_echo, _echoW - _echoLength, n), _echoFeedback);
            late.CopyTo(_echo.AsSpan(_echoW, n));
            _echoW = Wrap(_echoW + n, _echo.Length);
        }

        AllpassBlock(_diff1, ref _d1, late, _diffusion, _fresh);
        AllpassBlock(_diff2, ref _d2, late, _diffusion, _fresh);

        // Feedback delay network: the line outputs for the whole chunk, then the damped, mixed feedback.
        float[] l0 = _lines[0], l1 = _lines[1], l2 = _lines[2], l3 = _lines[3];
        scoped ReadOnlySpan<float> o0, o1, o2, o3;
        if (_swing > 0.5f)
        {
            Span<float> s0 = swayWork[..n], s1 = swayWork.Slice(n, n), s2 = swayWork.Slice(2 * n, n), s3 = swayWork.Slice(3 * n, n);
            var (ms, mc) = _fillSway(_sin, _cos, _modCos, _modSin, swayWork[..(4 * n)], n);
            // Keeps the phasor on the unit circle against rounding drift.
            double norm = 1 / Math.Sqrt(ms * ms + mc * mc);
            (_sin, _cos) = (ms * norm, mc * norm);
            float sw = 0.5f * _swing;
            if (_fresh.MayBeStale(_longestLine + (int)_swing + 4))
            {
                ZeroStaleSwayed(0, s0, sw, n);
                ZeroStaleSwayed(1, s1, sw, n);
                ZeroStaleSwayed(2, s2, sw, n);
                ZeroStaleSwayed(3, s3, sw, n);
            }
            var so0 = swayWork.Slice(4 * n, n);
            var so1 = swayWork.Slice(5 * n, n);
            var so2 = swayWork.Slice(6 * n, n);
            var so3 = swayWork.Slice(7 * n, n);
            ReadSwayed(l0, _lineW[0], so0, _lineLength[0], sw, s0, _swayLoss);
            ReadSwayed(l1, _lineW[1], so1, _lineLength[1], sw, s1, _swayLoss);
            ReadSwayed(l2, _lineW[2], so2, _lineLength[2], sw, s2, _swayLoss);
            ReadSwayed(l3, _lineW[3], so3, _lineLength[3], sw, s3, _swayLoss);
            o0 = so0;
            o1 = so1;
            o2 = so2;
            o3 = so3;
        }
        else
        {
            for (int k = 0; k < 4; k++) _fresh.ZeroStale(_lines[k], 1, _lines[k].Length, _lineW[k], _lineLength[k] - n + 1, _lineLength[k]);
            o0 = Tap(l0, _lineW[0] - _lineLength[0], n);
            o1 = Tap(l1, _lineW[1] - _lineLength[1], n);
            o2 = Tap(l2, _lineW[2] - _lineLength[2], n);
            o3 = Tap(l3, _lineW[3] - _lineLength[3], n);
        }

        // The write spans lie a whole line length away from the read spans, so neither overlaps the other.
        Network(late, o0, o1, o2, o3, l0.AsSpan(_lineW[0], n), l1.AsSpan(_lineW[1], n), l2.AsSpan(_lineW[2], n), l3.AsSpan(_lineW[3], n),
            _linePole, _lineZero, _lineFeed, _damped);
        for (int k = 0; k < 4; k++) _lineW[k] = Wrap(_lineW[k] + n, _lines[k].Length);

        Kernels.AddPair(wetL, o0, o2, _lateScale);
        Kernels.AddPair(wetR, o1, o3, _lateScale);
        AllpassBlock(_outL, ref _oL, wetL, _outDiffusion, _fresh);
        AllpassBlock(_outR, ref _oR, wetR, _outDiffusion, _fresh);

        float gain = _gain;
        ref float wl = ref MemoryMarshal.GetReference(wetL);
        ref float wr = ref MemoryMarshal.GetReference(wetR);
        int f = 0;
        if (Sse.IsSupported)
        {
            // Left and right interleaved back by unpacking, two frames a store.
            var g = Vector128.Create(gain);
            for (; f <= n - 4; f += 4)
            {
                Vector128<float> l = g * Vector128.LoadUnsafe(ref wl, (nuint)f), r = g * Vector128.LoadUnsafe(ref wr, (nuint)f);
                (Vector128.LoadUnsafe(ref x, (nuint)(2 * f)) + Sse.UnpackLow(l, r)).StoreUnsafe(ref x, (nuint)(2 * f));
                (Vector128.LoadUnsafe(ref x, (nuint)(2 * f + 4)) + Sse.UnpackHigh(l, r)).StoreUnsafe(ref x, (nuint)(2 * f + 4));
            }
        }
        for (int j = f; j < n; j++)
        {
            Unsafe.Add(ref x, 2 * j) += gain * Unsafe.Add(ref wl, j);
            Unsafe.Add(ref x, 2 * j + 1) += gain * Unsafe.Add(ref wr, j);
        }
        _fresh.Wrote(n);
    }

    /// <summary>Before line <paramref name="k"/> is read at the sways <paramref name="sway"/>: zeroes what the reads
    /// may reach from before the last reset. Frame j reads the four frames around its delay, at ages from
    /// ⌊from + sw · sway⌋ − j − 1 up to ⌊from + sw · sway⌋ − j + 2 (see <see cref="ReadSwayed"/>).</summary>
    private void ZeroStaleSwayed(int k, ReadOnlySpan<float> sway, float sw, int n)
    {
        float lo = float.MaxValue, hi = float.MinValue;
        foreach (float v in sway)
        {
            lo = Math.Min(lo, v);
            hi = Math.Max(hi, v);
        }
        float from = _lineLength[k] + 1;
        int newest = (int)(from + sw * lo) - n;
        int oldest = (int)(from + sw * hi) + 3;
        _fresh.ZeroStale(_lines[k], 1, _lines[k].Length, _lineW[k], newest, oldest);
    }

    /// <summary>The damped line outputs, mixed, plus the late input, into the lines; kept apart from the chunk so the
    /// loop has registers enough for its pointers.</summary>
    private static void Network(ReadOnlySpan<float> late, ReadOnlySpan<float> o0, ReadOnlySpan<float> o1, ReadOnlySpan<float> o2,
        ReadOnlySpan<float> o3, Span<float> in0, Span<float> in1, Span<float> in2, Span<float> in3, float[] pole, float[] zero, float[] feed, float[] damped)
    {
        int n = late.Length;
        ref float r0 = ref MemoryMarshal.GetReference(o0[..n]);
        ref float r1 = ref MemoryMarshal.GetReference(o1[..n]);
        ref float r2 = ref MemoryMarshal.GetReference(o2[..n]);
        ref float r3 = ref MemoryMarshal.GetReference(o3[..n]);
        ref float w0 = ref MemoryMarshal.GetReference(in0[..n]);
        ref float w1 = ref MemoryMarshal.GetReference(in1[..n]);
        ref float w2 = ref MemoryMarshal.GetReference(in2[..n]);
        ref float w3 = ref MemoryMarshal.GetReference(in3[..n]);
        ref float lt = ref MemoryMarshal.GetReference(late);
        // y = p · y₋₁ + b · o: one multiply-add on the recursive path; the shelf's zero, f = y − q · y₋₁, is off it.
        float k0 = pole[0], k1 = pole[1], k2 = pole[2], k3 = pole[3];
        float t0 = feed[0], t1 = feed[1], t2 = feed[2], t3 = feed[3];
        float q0 = zero[0], q1 = zero[1], q2 = zero[2], q3 = zero[3];
        float f0 = damped[0], f1 = damped[1], f2 = damped[2], f3 = damped[3];
        int j = 0;
        if (Avx2.IsSupported && Fma.IsSupported && n >= 4)
        {
            // Two lines to a register, four frames each; the mix pairs (0 + 2, 1 + 3) first, then swaps halves.
            Pole8 p01 = new(k0, k1), p23 = new(k2, k3);
            Vector256<float> y01 = Vector256.Create(Vector128.Create(f0), Vector128.Create(f1));
            Vector256<float> y23 = Vector256.Create(Vector128.Create(f2), Vector128.Create(f3));
            Vector256<float> t01 = Vector256.Create(Vector128.Create(t0), Vector128.Create(t1));
            Vector256<float> t23 = Vector256.Create(Vector128.Create(t2), Vector128.Create(t3));
            Vector256<float> z01 = Vector256.Create(Vector128.Create(q0), Vector128.Create(q1));
            Vector256<float> z23 = Vector256.Create(Vector128.Create(q2), Vector128.Create(q3));
            var half = Vector256.Create(0.5f);
            var sign = Vector256.Create(Vector128.Create(1f), Vector128.Create(-1f));
            for (; j <= n - 4; j += 4)
            {
                var n01 = p01.Run(t01 * Vector256.Create(Vector128.LoadUnsafe(ref r0, (nuint)j), Vector128.LoadUnsafe(ref r1, (nuint)j)), y01);
                var n23 = p23.Run(t23 * Vector256.Create(Vector128.LoadUnsafe(ref r2, (nuint)j), Vector128.LoadUnsafe(ref r3, (nuint)j)), y23);
                var g01 = Fma.MultiplyAddNegated(z01, Before(n01, y01), n01);
                var g23 = Fma.MultiplyAddNegated(z23, Before(n23, y23), n23);
                (y01, y23) = (n01, n23);
                Vector256<float> s = g01 + g23, d = g01 - g23;
                var xj = Vector128.LoadUnsafe(ref lt, (nuint)j);
                var xx = Vector256.Create(xj, xj);
                var out01 = xx + half * Fma.MultiplyAdd(sign, s, Avx.Permute2x128(s, s, 0x01));
                var out23 = xx + half * Fma.MultiplyAdd(sign, d, Avx.Permute2x128(d, d, 0x01));
                out01.GetLower().StoreUnsafe(ref w0, (nuint)j);
                out01.GetUpper().StoreUnsafe(ref w1, (nuint)j);
                out23.GetLower().StoreUnsafe(ref w2, (nuint)j);
                out23.GetUpper().StoreUnsafe(ref w3, (nuint)j);
            }
            (f0, f1, f2, f3) = (y01.GetElement(3), y01.GetElement(7), y23.GetElement(3), y23.GetElement(7));
        }
        else if (Vector128.IsHardwareAccelerated && n >= 4)
        {
            // Four frames a step on each line: the dampers run as scans, the mix across lines as plain vector sums.
            Pole4 p0 = new(k0), p1 = new(k1), p2 = new(k2), p3 = new(k3);
            Vector128<float> y0 = Vector128.Create(f0), y1 = Vector128.Create(f1), y2 = Vector128.Create(f2), y3 = Vector128.Create(f3);
            var half = Vector128.Create(0.5f);
            for (; j <= n - 4; j += 4)
            {
                var n0 = p0.Run(t0 * Vector128.LoadUnsafe(ref r0, (nuint)j), y0);
                var n1 = p1.Run(t1 * Vector128.LoadUnsafe(ref r1, (nuint)j), y1);
                var n2 = p2.Run(t2 * Vector128.LoadUnsafe(ref r2, (nuint)j), y2);
                var n3 = p3.Run(t3 * Vector128.LoadUnsafe(ref r3, (nuint)j), y3);
                Vector128<float> g0 = n0 - q0 * Before(n0, y0), g1 = n1 - q1 * Before(n1, y1);
                Vector128<float> g2 = n2 - q2 * Before(n2, y2), g3 = n3 - q3 * Before(n3, y3);
                (y0, y1, y2, y3) = (n0, n1, n2, n3);
                Vector128<float> s01 = g0 + g1, d01 = g0 - g1, s23 = g2 + g3, d23 = g2 - g3, xj = Vector128.LoadUnsafe(ref lt, (nuint)j);
                (xj + half * (s01 + s23)).StoreUnsafe(ref w0, (nuint)j);
                (xj + half * (d01 + d23)).StoreUnsafe(ref w1, (nuint)j);
                (xj + half * (s01 - s23)).StoreUnsafe(ref w2, (nuint)j);
                (xj + half * (d01 - d23)).StoreUnsafe(ref w3, (nuint)j);
            }
            (f0, f1, f2, f3) = (y0.GetElement(3), y1.GetElement(3), y2.GetElement(3), y3.GetElement(3));
        }
        // j < n, the length every span above was cut to.
        for (; j < n; j++)
        {
            float n0 = MathF.FusedMultiplyAdd(k0, f0, t0 * Unsafe.Add(ref r0, j));
            float n1 = MathF.FusedMultiplyAdd(k1, f1, t1 * Unsafe.Add(ref r1, j));
            float n2 = MathF.FusedMultiplyAdd(k2, f2, t2 * Unsafe.Add(ref r2, j));
            float n3 = MathF.FusedMultiplyAdd(k3, f3, t3 * Unsafe.Add(ref r3, j));
            float g0 = n0 - q0 * f0, g1 = n1 - q1 * f1, g2 = n2 - q2 * f2, g3 = n3 - q3 * f3;
            (f0, f1, f2, f3) = (n0, n1, n2, n3);
            // Orthogonal 4×4 Hadamard mix / 2 keeps the loop's energy gain at the line gains.
            float s01 = g0 + g1, d01 = g0 - g1, s23 = g2 + g3, d23 = g2 - g3, xj = Unsafe.Add(ref lt, j);
            Unsafe.Add(ref w0, j) = xj + 0.5f * (s01 + s23);
            Unsafe.Add(ref w1, j) = xj + 0.5f * (d01 + d23);
            Unsafe.Add(ref w2, j) = xj + 0.5f * (s01 - s23);
            Unsafe.Add(ref w3, j) = xj + 0.5f * (d01 - d23);
        }
        (damped[0], damped[1], damped[2], damped[3]) = (f0, f1, f2, f3);
    }

    /// <summary>Each frame's previous value: the step's frames one later, the previous step's last first.</summary>
    [MethodImpl(MethodImplOptions.AggressiveInlining)]
    private static Vector128<float> Before(Vector128<float> now, Vector128<float> last)
    {
        if (Ssse3.IsSupported) return Ssse3.AlignRight(now.AsByte(), last.AsByte(), 12).AsSingle();
        return Vector128.Shuffle(now, Vector128.Create(0, 0, 1, 2)).WithElement(0, last.GetElement(3));
    }

    /// <summary><see cref="Before(Vector128{float}, Vector128{float})"/> in each half of the register.</summary>
    [MethodImpl(MethodImplOptions.AggressiveInlining)]
    private static Vector256<float> Before(Vector256<float> now, Vector256<float> last) =>
        Avx2.AlignRight(now.AsByte(), last.AsByte(), 12).AsSingle();

    /// <summary>The one-pole y = p · y₋₁ + v over four consecutive frames at once: two shifted multiply-adds give the
    /// in-step sums, one more carries the previous step's last output in.</summary>
    private readonly struct Pole4
    {
        private readonly Vector128<float> _step1, _step2, _carry;

        internal Pole4(float p)
        {
            float p2 = p * p;
            _step1 = Vector128.Create(0, p, p, p);
            _step2 = Vector128.Create(0, 0, p2, p2);
            _carry = Vector128.Create(p, p2, p2 * p, p2 * p2);
        }

        /// <summary>The outputs for inputs v, after the step whose outputs were <paramref name="last"/>.</summary>
        [MethodImpl(MethodImplOptions.AggressiveInlining)]
        internal Vector128<float> Run(Vector128<float> v, Vector128<float> last)
        {
            v = Vector128.FusedMultiplyAdd(_step1, Vector128.Shuffle(v, Vector128.Create(0, 0, 1, 2)), v);
            v = Vector128.FusedMultiplyAdd(_step2, Vector128.Shuffle(v, Vector128.Create(0, 0, 0, 1)), v);
            return Vector128.FusedMultiplyAdd(_carry, Vector128.Shuffle(last, Vector128.Create(3, 3, 3, 3)), v);
        }
    }

    /// <summary><see cref="Pole4"/> for two poles side by side, one to each half of the register.</summary>
    private readonly struct Pole8
    {
        private readonly Vector256<float> _step1, _step2, _carry;

        internal Pole8(float p, float q)
        {
            float p2 = p * p, q2 = q * q;
            _step1 = Vector256.Create(0, p, p, p, 0, q, q, q);
            _step2 = Vector256.Create(0, 0, p2, p2, 0, 0, q2, q2);
            _carry = Vector256.Create(p, p2, p2 * p, p2 * p2, q, q2, q2 * q, q2 * q2);
        }

        [MethodImpl(MethodImplOptions.AggressiveInlining)]
        internal Vector256<float> Run(Vector256<float> v, Vector256<float> last)
        {
            v = Fma.MultiplyAdd(_step1, Avx.Permute(v, 0b10_01_00_00), v);
            v = Fma.MultiplyAdd(_step2, Avx.Permute(v, 0b01_00_00_00), v);
            return Fma.MultiplyAdd(_carry, Avx.Permute(last, 0b11_11_11_11), v);
        }
    }

    /// <summary>The n ring values from <paramref name="start"/> (up to one length either side of the ring), which
    /// the caller keeps from wrapping.</summary>
    private static ReadOnlySpan<float> Tap(float[] ring, int start, int n) => ring.AsSpan(Wrap(start, ring.Length), n);

    [MethodImpl(MethodImplOptions.AggressiveInlining)]
    private static int Wrap(int i, int length) => i < 0 ? i + length : i >= length ? i - length : i;

    /// <summary>Line outputs at the delay <paramref name="length"/> + 1 + <paramref name="swing"/> · sway[j], read by
    /// 4-point Hermite interpolation (within 0.04 dB at 5 kHz, where a linear read loses up to 0.5 dB a pass), each
    /// scaled by 1 + <paramref name="loss"/> · (sway[j] − 1) so that a pass loses in proportion to the delay it took.
    /// The frame after the one read is at least <paramref name="length"/> back, written before the chunk.</summary>
    private static void ReadSwayed(float[] line, int w, Span<float> o, int length, float swing, ReadOnlySpan<float> sway, float loss)
    {
        int len = line.Length, j = 0;
        float from = length + 1;
        if (Vector.IsHardwareAccelerated)
        {
            // The delay moves by at most 0.02 frame a frame, so a vector's frames nearly always share their whole
            // delay: then each tap is one plain load of consecutive ring values.
            int count = Vector<float>.Count;
            ref float ring = ref MemoryMarshal.GetArrayDataReference(line);
            var vFrom = new Vector<float>(from);
            var vSwing = new Vector<float>(swing);
            var vLoss = new Vector<float>(loss);
            var one = Vector<float>.One;
            var half = new Vector<float>(0.5f);
            var oneHalf = new Vector<float>(1.5f);
            var two = new Vector<float>(2f);
            var twoHalf = new Vector<float>(2.5f);
            ref float ro = ref MemoryMarshal.GetReference(o);
            ref float rs = ref MemoryMarshal.GetReference(sway[..o.Length]);
            // j + count ≤ o.Length, and sway is as long.
            for (; j <= o.Length - count; j += count)
            {
                var s = Vector.LoadUnsafe(ref rs, (nuint)j);
                var delay = vFrom + vSwing * s;
                var whole = Vector.ConvertToInt32(delay);
                int first = whole[0];
                int a = w + j - first;
                if (a < 0) a += len;
                else if (a >= len) a -= len;
                var t = delay - Vector.ConvertToSingle(whole);
                Vector<float> newer, at, older, older2, gain;
                if (Vector.EqualsAll(whole, new Vector<int>(first)) && a >= 2 && a + count < len)
                {
                    newer = Vector.LoadUnsafe(ref ring, (nuint)(a + 1));
                    at = Vector.LoadUnsafe(ref ring, (nuint)a);
                    older = Vector.LoadUnsafe(ref ring, (nuint)(a - 1));
                    older2 = Vector.LoadUnsafe(ref ring, (nuint)(a - 2));
                    gain = one + vLoss * (s - one);
                }
                else if (a >= 3 && a + count + 2 <= len
                    && Vector.LessThanOrEqualAll(Vector.Abs(whole - new Vector<int>(first)), Vector<int>.One))
                {
                    // The whole delay steps by one within the vector (it moves at most 0.02 frame a frame): the lanes
                    // one frame further back take each tap from the load one older, those one nearer from the load
                    // one newer. Each lane's value is then the frame-by-frame read's (see ReadOne), its gain included.
                    var back = Vector.GreaterThan(whole, new Vector<int>(first));
                    var ahead = Vector.LessThan(whole, new Vector<int>(first));
                    var l3 = Vector.LoadUnsafe(ref ring, (nuint)(a - 3));
                    var l2 = Vector.LoadUnsafe(ref ring, (nuint)(a - 2));
                    var l1 = Vector.LoadUnsafe(ref ring, (nuint)(a - 1));
                    var l0 = Vector.LoadUnsafe(ref ring, (nuint)a);
                    var p1 = Vector.LoadUnsafe(ref ring, (nuint)(a + 1));
                    var p2 = Vector.LoadUnsafe(ref ring, (nuint)(a + 2));
                    newer = Shifted(back, ahead, l0, p1, p2);
                    at = Shifted(back, ahead, l1, l0, p1);
                    older = Shifted(back, ahead, l2, l1, l0);
                    older2 = Shifted(back, ahead, l3, l2, l1);
                    gain = Vector.FusedMultiplyAdd(vLoss, s - one, one);
                }
                else
                {
                    for (int k = j; k < j + count; k++) o[k] = ReadOne(line, w, k, from, swing, sway[k], loss);
                    continue;
                }
                var c1 = half * (older - newer);
                var c2 = newer - twoHalf * at + two * older - half * older2;
                var c3 = half * (older2 - newer) + oneHalf * (at - older);
                var value = ((c3 * t + c2) * t + c1) * t + at;
                (value * gain).StoreUnsafe(ref ro, (nuint)j);
            }
        }
        for (; j < o.Length; j++) o[j] = ReadOne(line, w, j, from, swing, sway[j], loss);
    }

    /// <summary>Lane by lane: <paramref name="older"/> where the lane reads one frame further back, <paramref name="newer"/>
    /// where one nearer, else <paramref name="same"/>.</summary>
    [MethodImpl(MethodImplOptions.AggressiveInlining)]
    private static Vector<float> Shifted(Vector<int> back, Vector<int> ahead, Vector<float> older, Vector<float> same, Vector<float> newer) =>
        Vector.ConditionalSelect(back.As<int, float>(), older, Vector.ConditionalSelect(ahead.As<int, float>(), newer, same));

    /// <summary>One frame of <see cref="ReadSwayed"/>, with the ring's wrap taken at every tap.</summary>
    private static float ReadOne(float[] line, int w, int j, float from, float swing, float s, float loss)
    {
        int len = line.Length;
        float delay = from + swing * s;
        int whole = (int)delay;
        float t = delay - whole;
        int a = w + j - whole;
        if (a < 0) a += len;
        else if (a >= len) a -= len;
        float newer = line[a + 1 == len ? 0 : a + 1], at = line[a];
        float older = line[a >= 1 ? a - 1 : a - 1 + len], older2 = line[a >= 2 ? a - 2 : a - 2 + len];
        float c1 = 0.5f * (older - newer);
        float c2 = newer - 2.5f * at + 2f * older - 0.5f * older2;
        float c3 = 0.5f * (older2 - newer) + 1.5f * (at - older);
        return (((c3 * t + c2) * t + c1) * t + at) * MathF.FusedMultiplyAdd(loss, s - 1, 1);
    }

    /// <summary>Schroeder allpass (g + z^−D) / (1 + g z^−D), in place, in runs that end at the line's end: a run
    /// is then never longer than the delay, so each reads only values written before it began.</summary>
    private static void AllpassBlock(float[] buf, ref int index, Span<float> x, float g, in FreshFrames fresh)
    {
        int i = index;
        // Frame j reads what was written one length before it, at age length − j from the first.
        fresh.ZeroStale(buf, 1, buf.Length, i, buf.Length - x.Length + 1, buf.Length);
        while (x.Length > 0)
        {
            int n = Math.Min(x.Length, buf.Length - i);
            AllpassRun(buf.AsSpan(i, n), x[..n], g);
            x = x[n..];
            i += n;
            if (i == buf.Length) i = 0;
        }
        index = i;
    }

    private static void AllpassRun(Span<float> buf, Span<float> x, float g)
    {
        buf = buf[..x.Length];
        ref float rb = ref MemoryMarshal.GetReference(buf);
        ref float rx = ref MemoryMarshal.GetReference(x);
        int i = 0;
        if (Vector.IsHardwareAccelerated)
        {
            var vg = new Vector<float>(g);
            // i + Count ≤ x.Length, the length buf was cut to.
            for (; i <= x.Length - Vector<float>.Count; i += Vector<float>.Count)
            {
                var b = Vector.LoadUnsafe(ref rb, (nuint)i);
                var v = Vector.LoadUnsafe(ref rx, (nuint)i) - vg * b;
                v.StoreUnsafe(ref rb, (nuint)i);
                (b + vg * v).StoreUnsafe(ref rx, (nuint)i);
            }
        }
        for (; i < x.Length; i++)
        {
            float b = buf[i];
            float v = x[i] - g * b;
            buf[i] = v;
            x[i] = b + g * v;
        }
    }

    protected override void ClearState()
    {
        _fresh.Forget();
        _echoFresh.Forget();
        Array.Clear(_damped);
        _inState = 0;
    }
}
