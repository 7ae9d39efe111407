namespace SampleForge;

/// <summary>The 32 sample names of a pack; pad position k plays the k-th.</summary>
internal static class SampleNames
{
    public static readonly IReadOnlyList<string> All =
    [
        "a", "b", "c", "d", "e", "f", "g", "h",
        "k", "l", "m", "n", "o", "p", "r", "s",
        "t", "u", "v", "y1", "y2", "y3", "y4", "y5",
        "y6", "y7", "y8", "y9", "y10", "y11", "y12", "z",
    ];
}
