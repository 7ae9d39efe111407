namespace Lumtrax.Platform.Pictures;

/// <summary>The Adler-32 checksum that closes a zlib stream, over the bytes it inflates to.</summary>
internal struct Adler32
{
    private const uint Modulus = 65521;
    // The most bytes summed before the sums must be reduced to stay inside 32 bits.
    private const int Run = 5552;

    private uint _a;
    private uint _b;

    public static Adler32 Start() => new() { _a = 1 };

    public void Add(ReadOnlySpan<byte> bytes)
    {
        while (!bytes.IsEmpty)
        {
            var run = bytes[..Math.Min(Run, bytes.Length)];
            foreach (byte x in run)
            {
                _a += x;
                _b += _a;
            }
            _a %= Modulus;
            _b %= Modulus;
            bytes = bytes[run.Length..];
        }
    }

    public readonly uint Value => (_b << 16) | _a;
}
