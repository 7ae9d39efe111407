namespace Lumtrax.Controller;

/// <summary>The 64 built-in samples: sample number s = 1 … 32 is pack 1 ("samplea/"), 33 … 64 pack 2
/// ("sampleb/"), each at pack position 1 … 32. The sample generator names its files from this table too.</summary>
public static class SampleNames
{
    /// <summary>The 32 names of a pack in pad order; pad position k plays the k-th.</summary>
    public static IReadOnlyList<string> All { get; } =
    [
        "a", "b", "c", "d", "e", "f", "g", "h", "k", "l", "m", "n", "o", "p", "r", "s", "t", "u", "v",
        "y1", "y2", "y3", "y4", "y5", "y6", "y7", "y8", "y9", "y10", "y11", "y12", "z",
    ];

    public const int PackSize = 32;

    /// <summary>The resource path of pack <paramref name="pack"/> (1 or 2) at <paramref name="position"/> (1 … 32).</summary>
    public static string Resource(int pack, int position)
    {
        ArgumentOutOfRangeException.ThrowIfLessThan(pack, 1);
        ArgumentOutOfRangeException.ThrowIfGreaterThan(pack, 2);
        ArgumentOutOfRangeException.ThrowIfLessThan(position, 1);
        ArgumentOutOfRangeException.ThrowIfGreaterThan(position, PackSize);
        return (pack == 1 ? "samplea/" : "sampleb/") + All[position - 1];
    }

    /// <summary>The resource path of sample number <paramref name="sample"/> (1 … 64).</summary>
    public static string Resource(int sample) =>
        sample <= PackSize ? Resource(1, sample) : Resource(2, sample - PackSize);
}
