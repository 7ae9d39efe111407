using SampleForge.Kits;

namespace SampleForge;

/// <summary>The two built-in packs, pack 1 first.</summary>
internal static class Catalogue
{
    public static readonly IReadOnlyList<SoundPack> Packs = [ElectronicKit.Pack, LoFiKit.Pack];
}
