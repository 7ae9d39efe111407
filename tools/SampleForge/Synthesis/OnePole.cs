/*
 * Moves one stored output a fixed fraction of the way towards each input, so an instance serves
 * one signal, in frame order.
 */
namespace SampleForge.Synthesis;

/// <summary>6 dB/octave low- or high-pass.</summary>
internal sealed class OnePole
{
    private readonly double _a;
    private double _y;

    public OnePole(double hz) => _a = 1 - DMath.Exp(-DMath.TwoPi * hz / Dsp.Rate);

    public double LowPass(double x)
    {
        _y += _a * (x - _y);
        return _y;
    }

    public double HighPass(double x) => x - LowPass(x);
}
