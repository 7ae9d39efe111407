namespace Lumtrax.Controller;

/// <summary>The 64 built-in samples: sample number s = 1 … 32 is pack 1 ("samplea/"), 33 … 64 pack 2
/// ("sampleb/"), each at pack position 1 … 32. The sample generator names its files and labels its table
/// from this one too.</summary>
public static class SampleNames
{
    /// <summary>The 32 names of a pack in pad order; pad position k plays the k-th.</summary>
    public static IReadOnlyList<string> All { get; } =
    [
        "a", "b", "c", "d", "e", "f", "g", "h", "k", "l", "m", "n", "o", "p", "r", "s", "t", "u", "v",
        "y1", "y2", "y3", "y4", "y5", "y6", "y7", "y8", "y9", "y10", "y11", "y12", "z",
    ];

    public const int PackSize = 32;
    public const int Count = 2 * PackSize;

    /// <summary>What each sample is, short enough for a pad's face: sample number s at index s − 1.</summary>
    public static IReadOnlyList<string> Labels { get; } =
    [
        "Kick deep", "Kick punch", "Snare", "Clap", "Hat closed", "Hat open", "Rim shot", "Shaker",
        "Tom low", "Tom mid", "Tom high", "Cowbell", "Snare tight", "Clap room", "Crash", "Ride",
        "Bass A1", "Bass B1", "Bass C2", "Bass D2", "Bass E2", "Bass F2", "Bass G2", "Bass A2",
        "Stab Am", "Stab C", "Stab Dm", "Stab Em", "Stab F", "Stab G", "Riser", "Sweep down",

        "Kick", "Kick dusty", "Snare", "Snare brush", "Hat closed", "Hat open", "Hat pedal", "Side stick",
        "Tom floor", "Tom low", "Tom high", "Ride bell", "Tambourine", "Egg shaker", "Finger snap", "Crash dark",
        "Upright D2", "Upright E2", "Upright F2", "Upright G2", "Upright A2", "Upright B♭2", "Upright C3", "Upright D3",
        "Keys Dm", "Keys F", "Keys Gm", "Keys Am", "Keys B♭", "Keys C", "Keys swell", "Tape stop",
    ];

    /// <summary>Whether <paramref name="sample"/> names one of the 64 samples.</summary>
    public static bool IsSample(int sample) => sample is >= 1 and <= Count;

    /// <summary>The label of sample number <paramref name="sample"/>; empty for any other number, 0 (none) included.</summary>
    public static string Label(int sample) => IsSample(sample) ? Labels[sample - 1] : "";

    /// <summary>The sample number of pack <paramref name="pack"/> (1 or 2) at <paramref name="position"/> (1 … 32).</summary>
    public static int Number(int pack, int position)
    {
        ArgumentOutOfRangeException.ThrowIfLessThan(pack, 1);
        ArgumentOutOfRangeException.ThrowIfGreaterThan(pack, 2);
        ArgumentOutOfRangeException.ThrowIfLessThan(position, 1);
        ArgumentOutOfRangeException.ThrowIfGreaterThan(position, PackSize);
        return (pack - 1) * PackSize + position;
    }

    /// <summary>The resource path of pack <paramref name="pack"/> (1 or 2) at <paramref name="position"/> (1 … 32).</summary>
    public static string Resource(int pack, int position) => Resource(Number(pack, position));

    /// <summary>The resource path of sample number <paramref name="sample"/> (1 … 64).</summary>
    public static string Resource(int sample)
    {
        ArgumentOutOfRangeException.ThrowIfLessThan(sample, 1);
        ArgumentOutOfRangeException.ThrowIfGreaterThan(sample, Count);
        return (sample <= PackSize ? "samplea/" : "sampleb/") + All[(sample - 1) % PackSize];
    }
}
