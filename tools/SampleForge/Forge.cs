using SampleForge.Synthesis;

namespace SampleForge;

/// <summary>Renders the catalogue to WAV bytes and files.</summary>
internal static class Forge
{
    public static byte[] Render(SampleRecipe sample) => WavEncoder.Encode(Finisher.Finish(sample.Voice()));

    /// <summary>
    /// Writes every sample to <c>samplesFolder/samplea/&lt;name&gt;.wav</c> and <c>…/sampleb/…</c>;
    /// returns the paths written, in pack and pad order.
    /// </summary>
    public static IReadOnlyList<string> WriteAll(string samplesFolder)
    {
        var written = new List<string>();
        foreach (var pack in Catalogue.Packs)
        {
            string folder = Path.Combine(samplesFolder, pack.Folder);
            Directory.CreateDirectory(folder);
            foreach (var sample in pack.Samples)
            {
                string path = Path.Combine(folder, sample.Name + ".wav");
                File.WriteAllBytes(path, Render(sample));
                written.Add(path);
            }
        }
        return written;
    }
}
