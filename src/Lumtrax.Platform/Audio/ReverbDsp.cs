/*
 * Adds the reverb to interleaved stereo blocks in place. Set only stores a preset under the gate;
 * TakeValues later turns it into tap positions, line lengths, gains and poles, and Process runs
 * the network sample by sample with those values. The constructor sizes the buffers once for the
 * longest delays TakeValues may ask for, so the limits in the two must agree. Write positions,
 * filter memories and the modulation oscillator live in fields between blocks, and Process clears
 * the audio memory once the tail has died away.
 */
using System.Runtime.CompilerServices;

namespace Lumtrax.Platform.Audio;

/// <summary>Environmental reverb built from a preset's published values:
/// the mono sum, HF-attenuated by gain HF (at 5 kHz), enters a pre-delay line; four taps from the reflections
/// delay on give the early reflections (reflections gain); the late part, read reflections delay + late delay
/// later, passes an optional echo line (echo time and depth), two allpass diffusers (diffusion) and a four-line
/// feedback delay network with Householder-style mixing, whose line lengths follow the density and whose line
/// gains g = 10^(−3 D / (T60 Fs)) give the decay time, with a one-pole damper per line giving the HF decay ratio
/// at 5 kHz (a ratio above 1 is taken as 1). Modulation time and depth sway the line lengths (longer only, within the room allocated for it). The late output is
/// scaled by late gain and √(1 − g²), and the wet sum by the preset's gain; y = x + wet.
/// Every loop gain stays below 1, so no setting can run away.</summary>
internal sealed class ReverbDsp : FilterDsp
{
    /// <summary>
    /// The four lengths differ so that the lines do not repeat in step; TakeValues scales them by
    /// sample rate and density.
    /// </summary>
    private static readonly int[] LineBase = [1433, 1601, 1867, 2053];   // samples at 48 kHz
    /// <summary>
    /// Multiples of the reflections delay: 0.020 s puts the taps at 20, 29.4, 38.6 and 52.2 ms,
    /// inside the 0.1 s pre-delay line.
    /// </summary>
    private static readonly float[] EarlyTap = [1f, 1.47f, 1.93f, 2.61f];
    private static readonly float[] EarlyGain = [0.5f, 0.42f, 0.33f, 0.25f];

    private readonly float[] _pre;
    private readonly float[] _echo;
    private readonly float[][] _lines = new float[4][];
    private readonly float[] _diff1, _diff2, _outL, _outR;
    private readonly int[] _lineLength = new int[4];
    private readonly float[] _lineGain = new float[4];
    private readonly float[] _lineDamp = new float[4];
    private readonly float[] _damped = new float[4];
    private readonly int[] _earlyTap = new int[4];

    private AudioReverbPreset _pPreset = AudioReverbPreset.Off;
    /// <summary>
    /// Starts true, so Process leaves blocks untouched until TakeValues has taken a preset other
    /// than Off.
    /// </summary>
    private bool _off = true;
    private int _lateTap, _echoLength, _diff1Length, _diff2Length, _outLLength, _outRLength;
    private float _inDamp, _echoFeedback, _diffusion, _outDiffusion, _earlyGain, _lateScale, _gain;
    private float _swing;
    /// <summary>
    /// The oscillator is a point on the unit circle (_sin, _cos), turned each sample by the angle
    /// whose cosine and sine are _modCos and _modSin.
    /// </summary>
    private double _modCos = 1, _modSin, _sin, _cos = 1;
    private readonly int[] _lineW = new int[4];
    private int _preW, _echoW, _d1, _d2, _oL, _oR;
    private float _inState;
    private int _quiet, _tailFrames;

    internal ReverbDsp(int sampleRate) : base(sampleRate)
    {
        double scale = sampleRate / 48000.0;
        _pre = new float[(int)(0.1 * sampleRate) + 2];
        _echo = new float[(int)(0.25 * sampleRate) + 2];
        int swingMax = (int)Math.Ceiling(MaxSwingSeconds * sampleRate) + 4;
        // The 1.4 is the largest density scale in TakeValues (0.6 + 0.8 · 1); raising that one
        // alone would let a read wrap past the end of its line. The swing room covers the
        // modulated reads and the extra neighbour ReadFrac takes.
        for (int i = 0; i < 4; i++) _lines[i] = new float[(int)Math.Ceiling(LineBase[i] * scale * 1.4) + swingMax];
        // These four buffers are used at their full length, which is therefore the allpass delay:
        // at 48 kHz 372, 245, 606 and 631 samples.
        _diff1 = new float[(int)(341 * sampleRate / 44100.0) + 1];
        _diff2 = new float[(int)(225 * sampleRate / 44100.0) + 1];
        _outL = new float[(int)(556 * sampleRate / 44100.0) + 1];
        _outR = new float[(int)((556 + 23) * sampleRate / 44100.0) + 1];
        (_diff1Length, _diff2Length, _outLLength, _outRLength) = (_diff1.Length, _diff2.Length, _outL.Length, _outR.Length);
    }

    // Pitch sway of 2 % at full depth: the delay swings by depth · 0.02 · T / π over a period T (at most 4 s).
    private const double MaxSwingSeconds = 0.02 * 4.0 / Math.PI;

    internal void Set(AudioReverbPreset preset)
    {
        lock (Gate)
        {
            _pPreset = preset;
            MarkDirty();
        }
    }

    protected override void TakeValues()
    {
        bool wasOff = _off;
        _off = _pPreset == AudioReverbPreset.Off;
        if (_off) return;
        // The lines still hold what was sounding when the reverb was switched off, and it would be
        // heard now. A change between two sounding presets keeps them, so the old tail carries on
        // through the new settings.
        if (wasOff) ClearState();
        var v = ReverbPresets.Get(_pPreset);
        int fs = SampleRate;
        // The cap keeps the reference below half the sample rate: at 8 kHz it becomes 3600 Hz.
        double w5k = 2 * Math.PI * Math.Min(5000.0, 0.45 * fs) / fs;

        _gain = v.Gain;
        _inDamp = OnePoleFor(v.GainHf, w5k);
        for (int i = 0; i < 4; i++)
            _earlyTap[i] = Math.Clamp((int)(v.ReflectionsDelay * EarlyTap[i] * fs), 1, _pre.Length - 1);
        _earlyGain = v.ReflectionsGain;
        // Like the early taps, at least one sample back and inside the line, whatever the preset
        // and rate.
        _lateTap = Math.Clamp((int)((v.ReflectionsDelay + v.LateDelay) * fs), 1, _pre.Length - 1);
        _echoLength = Math.Clamp((int)(v.EchoTime * fs), 1, _echo.Length - 1);
        // At most 0.5 at full depth, so the repeats halve each time: 1, 0.5, 0.25.
        _echoFeedback = 0.5f * v.EchoDepth;
        _diffusion = 0.6f * v.Diffusion;
        _outDiffusion = 0.4f * v.Diffusion;
        // The whole sway in samples, from shortest to longest delay: depth 1 over 4 s gives about
        // 1222 at 48 kHz.
        _swing = (float)(v.ModulationDepth * 0.02 * v.ModulationTime / Math.PI * fs);
        // The floor on the period avoids a division by zero.
        double modStep = 2 * Math.PI / (Math.Max(v.ModulationTime, 0.04) * fs);
        (_modCos, _modSin) = (Math.Cos(modStep), Math.Sin(modStep));

        double t60 = Math.Max(v.DecayTime, 0.1);
        double t60Hf = t60 * Math.Min(v.DecayHfRatio, 1f);
        double densityScale = 0.6 + 0.8 * v.Density;
        double meanGainSq = 0;
        int longest = 0;
        for (int i = 0; i < 4; i++)
        {
            int len = (int)(LineBase[i] * (fs / 48000.0) * densityScale);
            _lineLength[i] = len;
            longest = Math.Max(longest, len);
            // The share left after one pass through the line, at 60 dB lost per t60. For Stoneroom
            // at 48 kHz the first line has 2006 samples, and g = 10^(−3 · 2006 / (2.31 · 48000)) ≈
            // 0.88.
            double g = Math.Pow(10, -3.0 * len / (t60 * fs));
            _lineGain[i] = (float)g;
            meanGainSq += g * g / 4;
            // Only the loss beyond g goes to the damper, hence the difference of the two decay
            // rates. A ratio of 1 or more makes the exponent 0, hf 1 and the pole 0.
            double hf = Math.Pow(10, -3.0 * len / fs * (1 / t60Hf - 1 / t60));
            _lineDamp[i] = OnePoleFor(hf, w5k);
        }
        // Gains near 1 let more energy build up in the lines, so a longer decay is scaled down
        // further.
        _lateScale = (float)(v.LateGain * Math.Sqrt(1 - meanGainSq));
        // Sound can be hidden in a line while the output is silent, so the quiet must outlast the
        // delays added together. Stoneroom at 48 kHz gives 20926 frames, about 0.44 s.
        _tailFrames = _pre.Length + _echo.Length + longest + (int)_swing + _outRLength + _diff1Length + _diff2Length;
    }

    /// <summary>The pole p of y = (1 − p) x + p y₋₁ whose gain at w is <paramref name="gain"/> (0 for no damping).</summary>
    private static float OnePoleFor(double gain, double w)
    {
        // Near gain 1 the divisor a below goes to 0.
        if (gain >= 0.9999) return 0;
        double g2 = gain * gain, c = Math.Cos(w);
        double a = 1 - g2, b = 1 - g2 * c;
        // Setting the squared gain (1 − p)² / (1 − 2p·cos w + p²) to g2 gives a·p² − 2b·p + a = 0.
        // The roots multiply to 1, so the smaller one is the stable pole. Gain 0.7079 at 5 kHz and
        // 48 kHz gives p ≈ 0.53.
        double p = (b - Math.Sqrt(Math.Max(0, b * b - a * a))) / a;
        // Gain 0 would give p = 1, a filter that no longer takes in its input.
        return (float)Math.Clamp(p, 0, 0.9999);
    }

    internal override void Process(Span<float> stereo, int frames)
    {
        if (_off) return;
        // State is worked on in locals and written back after the loop; a new state variable needs
        // both halves, or it starts each block afresh.
        var pre = _pre;
        var echo = _echo;
        float[] l0 = _lines[0], l1 = _lines[1], l2 = _lines[2], l3 = _lines[3];
        int preLen = pre.Length, echoCap = echo.Length;
        float g0 = _lineGain[0], g1 = _lineGain[1], g2 = _lineGain[2], g3 = _lineGain[3];
        float p0 = _lineDamp[0], p1 = _lineDamp[1], p2 = _lineDamp[2], p3 = _lineDamp[3];
        float f0 = _damped[0], f1 = _damped[1], f2 = _damped[2], f3 = _damped[3];
        float inDamp = _inDamp, inState = _inState, echoFb = _echoFeedback, diff = _diffusion, outDiff = _outDiffusion;
        float earlyGain = _earlyGain, lateScale = _lateScale, gain = _gain, swing = _swing;
        bool modulated = swing > 0.5f;
        double ms = _sin, mc = _cos, rc = _modCos, rs = _modSin;
        int w0 = _lineW[0], w1 = _lineW[1], w2 = _lineW[2], w3 = _lineW[3];
        int preW = _preW, echoW = _echoW, d1 = _d1, d2 = _d2, oL = _oL, oR = _oR;

        int t0 = _earlyTap[0], t1 = _earlyTap[1], t2 = _earlyTap[2], t3 = _earlyTap[3], tLate = _lateTap, echoLen = _echoLength;
        int n0 = _lineLength[0], n1 = _lineLength[1], n2 = _lineLength[2], n3 = _lineLength[3];
        float eg0 = earlyGain * EarlyGain[0], eg1 = earlyGain * EarlyGain[1], eg2 = earlyGain * EarlyGain[2], eg3 = earlyGain * EarlyGain[3];
        float[] diff1 = _diff1, diff2 = _diff2, outL = _outL, outR = _outR;
        // Taken before the loop, which overwrites the input with the output.
        float inPeak = Peak(stereo[..(2 * frames)]);

        for (int i = 0; i < frames; i++)
        {
            float xl = stereo[2 * i], xr = stereo[2 * i + 1];
            // Opposite values in left and right cancel here and feed nothing into the reverb.
            float x = 0.5f * (xl + xr);
            inState = x + inDamp * (inState - x);
            pre[preW] = inState;

            // Read before preW moves on, so a tap of t gives the sample from exactly t frames ago.
            float e0 = pre[Back(preW, t0, preLen)], e1 = pre[Back(preW, t1, preLen)];
            float e2 = pre[Back(preW, t2, preLen)], e3 = pre[Back(preW, t3, preLen)];
            float late = pre[Back(preW, tLate, preLen)];
            if (++preW == preLen) preW = 0;

            if (echoFb > 0)
            {
                late += echoFb * echo[Back(echoW, echoLen, echoCap)];
                echo[echoW] = late;
                if (++echoW == echoCap) echoW = 0;
            }

            late = Allpass(diff1, ref d1, late, diff);
            late = Allpass(diff2, ref d2, late, diff);

            float o0, o1, o2, o3;
            if (modulated)
            {
                // Half the swing times (1 ± sine) runs from 0 to the full swing, so a delay is
                // only lengthened. The four lines sway a quarter turn apart.
                float sw = 0.5f * swing;
                o0 = ReadFrac(l0, w0, n0 + sw * (float)(1 + ms));
                o1 = ReadFrac(l1, w1, n1 + sw * (float)(1 + mc));
                o2 = ReadFrac(l2, w2, n2 + sw * (float)(1 - ms));
                o3 = ReadFrac(l3, w3, n3 + sw * (float)(1 - mc));
                // Both new values need the old ms, so it is replaced last.
                double ns = ms * rc + mc * rs;
                mc = mc * rc - ms * rs;
                ms = ns;
            }
            else
            {
                o0 = l0[Back(w0, n0, l0.Length)];
                o1 = l1[Back(w1, n1, l1.Length)];
                o2 = l2[Back(w2, n2, l2.Length)];
                o3 = l3[Back(w3, n3, l3.Length)];
            }

            f0 = g0 * (o0 + p0 * (f0 - o0));
            f1 = g1 * (o1 + p1 * (f1 - o1));
            f2 = g2 * (o2 + p2 * (f2 - o2));
            f3 = g3 * (o3 + p3 * (f3 - o3));
            // Orthogonal 4×4 Hadamard mix / 2 keeps the loop's energy gain at the line gains.
            float s01 = f0 + f1, d01 = f0 - f1, s23 = f2 + f3, d23 = f2 - f3;
            // A lone f0 = 1 sends 0.5 into each line: 4 · 0.25 = 1, the same energy.
            l0[w0] = late + 0.5f * (s01 + s23);
            l1[w1] = late + 0.5f * (d01 + d23);
            l2[w2] = late + 0.5f * (s01 - s23);
            l3[w3] = late + 0.5f * (d01 - d23);
            if (++w0 == l0.Length) w0 = 0;
            if (++w1 == l1.Length) w1 = 0;
            if (++w2 == l2.Length) w2 = 0;
            if (++w3 == l3.Length) w3 = 0;

            // Even taps and lines go left, odd ones right, which makes a stereo tail from the mono
            // input. The lines are heard before their gain and damping.
            float wl = eg0 * e0 + eg2 * e2 + lateScale * (o0 + o2);
            float wr = eg1 * e1 + eg3 * e3 + lateScale * (o1 + o3);
            stereo[2 * i] = xl + gain * Allpass(outL, ref oL, wl, outDiff);
            stereo[2 * i + 1] = xr + gain * Allpass(outR, ref oR, wr, outDiff);
        }
        float peak = Math.Max(inPeak, Peak(stereo[..(2 * frames)]));

        // Rounding slowly moves the oscillator off the unit circle, which would change the depth
        // of the sway; each block puts it back.
        double norm = 1 / Math.Sqrt(ms * ms + mc * mc);
        (_sin, _cos) = (ms * norm, mc * norm);
        (_damped[0], _damped[1], _damped[2], _damped[3]) = (f0, f1, f2, f3);
        // A decaying filter state would otherwise sink into subnormal numbers, which can be slow
        // to compute with.
        _inState = Math.Abs(inState) < 1e-20f ? 0 : inState;
        (_lineW[0], _lineW[1], _lineW[2], _lineW[3]) = (w0, w1, w2, w3);
        (_preW, _echoW, _d1, _d2, _oL, _oR) = (preW, echoW, d1, d2, oL, oR);

        if (peak >= Silence)
        {
            _quiet = 0;
            Ringing = true;
        }
        else if (Ringing && (_quiet += frames) > _tailFrames)
        {
            // With a tail of 20926 frames and blocks of 512 this comes at the 41st quiet block
            // (20992 frames). ClearState leaves Ringing alone, so it is reset here.
            ClearState();
            Ringing = false;
        }
    }

    /// <summary>
    /// Index of the sample written delay frames before w. It wraps once, so delay must not exceed
    /// length: w 3, delay 10, length 100 gives 93.
    /// </summary>
    [MethodImpl(MethodImplOptions.AggressiveInlining)]
    private static int Back(int w, int delay, int length)
    {
        int r = w - delay;
        return r < 0 ? r + length : r;
    }

    private static float ReadFrac(float[] line, int w, float delay)
    {
        // Linear interpolation between a and the sample one older, b: a delay of 10.25 takes 0.75
        // of the sample 10 back and 0.25 of the one 11 back.
        int whole = (int)delay;
        float frac = delay - whole;
        int len = line.Length;
        int a = w - whole;
        if (a < 0) a += len;
        int b = a == 0 ? len - 1 : a - 1;
        return line[a] + frac * (line[b] - line[a]);
    }

    /// <summary>Schroeder allpass (g + z^−D) / (1 + g z^−D).</summary>
    [MethodImpl(MethodImplOptions.AggressiveInlining)]
    private static float Allpass(float[] buf, ref int index, float x, float g)
    {
        // The slot about to be overwritten is the oldest, a full buffer ago. With g = 0.6 an
        // impulse of 1 comes out as 0.6, then 0.64, then −0.384, one buffer length apart.
        float b = buf[index];
        float v = x - g * b;
        buf[index] = v;
        if (++index == buf.Length) index = 0;
        return b + g * v;
    }

    /// <summary>
    /// Write positions and oscillator phase may stay as they are, since a line of zeros reads the
    /// same from any position.
    /// </summary>
    protected override void ClearState()
    {
        Array.Clear(_pre);
        Array.Clear(_echo);
        foreach (var line in _lines) Array.Clear(line);
        Array.Clear(_diff1);
        Array.Clear(_diff2);
        Array.Clear(_outL);
        Array.Clear(_outR);
        Array.Clear(_damped);
        _inState = 0;
        _quiet = 0;
    }
}
