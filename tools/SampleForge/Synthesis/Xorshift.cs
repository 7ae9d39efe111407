namespace SampleForge.Synthesis;

/// <summary>xorshift64* noise: every recipe seeds its own, so a sample never depends on another.</summary>
internal sealed class Xorshift
{
    private ulong _state;

    public Xorshift(ulong seed) => _state = seed == 0 ? 0x9E3779B97F4A7C15UL : seed;

    public ulong NextBits()
    {
        _state ^= _state >> 12;
        _state ^= _state << 25;
        _state ^= _state >> 27;
        return _state * 2685821657736338717UL;
    }

    /// <summary>Uniform in [0, 1).</summary>
    public double NextUnit() => (NextBits() >> 11) * (1.0 / (1UL << 53));

    /// <summary>Uniform in [−1, 1): white noise.</summary>
    public double NextSigned() => 2 * NextUnit() - 1;
}
