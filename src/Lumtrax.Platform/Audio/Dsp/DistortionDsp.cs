using System.Numerics;

namespace Lumtrax.Platform.Audio.Dsp;

/// <summary>Soft waveshaper f(x) = (1 + k) x / (1 + k |x|), k = 2a / (1 − a), a = 0.99 · level: level 0 is clean,
/// level 1 close to a hard clip. |f(x)| stays below (1 + k) / k for any input, so it cannot run away.</summary>
internal sealed class DistortionDsp(int sampleRate) : FilterDsp<float>(sampleRate, 0.5f)
{
    private float _k;

    internal void Set(float level) => Publish(level);

    private protected override void TakeValues(in float level)
    {
        float a = 0.99f * level;
        _k = 2 * a / (1 - a);
    }

    internal override void Process(Span<float> stereo, int frames, Span<float> work)
    {
        float k = _k, k1 = 1 + k;
        var s = stereo[..(2 * frames)];
        int i = 0;
        if (Vector.IsHardwareAccelerated)
        {
            var vk = new Vector<float>(k);
            var vk1 = new Vector<float>(k1);
            for (; i <= s.Length - Vector<float>.Count; i += Vector<float>.Count)
            {
                var x = new Vector<float>(s[i..]);
                (vk1 * x / (Vector<float>.One + vk * Vector.Abs(x))).CopyTo(s[i..]);
            }
        }
        for (; i < s.Length; i++)
        {
            float x = s[i];
            s[i] = k1 * x / (1 + k * MathF.Abs(x));
        }
    }

    protected override void ClearState() { }
}
