/*
 * Runs a two-integrator filter one frame at a time: Tune derives the coefficients, and Tick
 * advances both integrators and sets the three outputs. LowPass, HighPass and BandPass each call
 * Tick, so use one of them per frame and read further outputs from the properties.
 */
namespace SampleForge.Synthesis;

/// <summary>Trapezoidal state-variable filter: stays stable while its cutoff sweeps every sample.</summary>
internal sealed class Svf
{
    private double _ic1;
    private double _ic2;
    private double _a1;
    private double _a2;
    private double _a3;
    private double _k;

    public Svf(double hz, double q) => Tune(hz, q);

    public double Low { get; private set; }

    public double Band { get; private set; }

    public double High { get; private set; }

    public void Tune(double hz, double q)
    {
        // The tangent below blows up at half the sample rate, so the cutoff stops at 0.45 of the
        // rate, 21,600 Hz.
        double f = Math.Clamp(hz, 10, 0.45 * Dsp.Rate);
        double g = DMath.Tan(DMath.TwoPi * 0.5 * f / Dsp.Rate);
        _k = 1 / q;
        _a1 = 1 / (1 + g * (g + _k));
        _a2 = g * _a1;
        _a3 = g * _a2;
    }

    public void Tick(double x)
    {
        double v3 = x - _ic2;
        double v1 = _a1 * _ic1 + _a2 * v3;
        double v2 = _ic2 + _a2 * _ic1 + _a3 * v3;
        _ic1 = 2 * v1 - _ic1;
        _ic2 = 2 * v2 - _ic2;
        Low = v2;
        Band = v1;
        High = x - _k * v1 - v2;
    }

    public double LowPass(double x)
    {
        Tick(x);
        return Low;
    }

    public double HighPass(double x)
    {
        Tick(x);
        return High;
    }

    /// <summary>Band-pass with unit gain at the centre, whatever the Q.</summary>
    public double BandPass(double x)
    {
        Tick(x);
        return _k * Band;
    }
}
