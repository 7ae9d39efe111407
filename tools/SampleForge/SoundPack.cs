using Lumtrax.Controller;

namespace SampleForge;

/// <summary>A pack of 32 samples for the 8 × 4 board, in pad order.</summary>
internal sealed class SoundPack
{
    public const int PadsPerRow = 8;

    public SoundPack(
        string folder, string title, string key, IReadOnlyList<int> scale,
        IReadOnlyList<string> rows, IReadOnlyList<SampleRecipe> samples)
    {
        if (samples.Count != SampleNames.All.Count || rows.Count * PadsPerRow != samples.Count)
        {
            throw new ArgumentException($"Pack {folder} needs {SampleNames.All.Count} samples in rows of {PadsPerRow}.");
        }
        for (int k = 0; k < samples.Count; k++)
        {
            if (samples[k].Name != SampleNames.All[k])
            {
                throw new ArgumentException($"Pack {folder}: pad {k + 1} must be '{SampleNames.All[k]}', not '{samples[k].Name}'.");
            }
        }
        Folder = folder;
        Title = title;
        Key = key;
        Scale = scale;
        Rows = rows;
        Samples = samples;
    }

    /// <summary>"samplea" or "sampleb": the resource folder and the folder under assets/samples.</summary>
    public string Folder { get; }

    public string Title { get; }

    /// <summary>The key its bass, chords and tuned drums keep to, e.g. "A minor".</summary>
    public string Key { get; }

    /// <summary>Pitch classes (0 = C) of that key.</summary>
    public IReadOnlyList<int> Scale { get; }

    /// <summary>What each row of 8 pads holds, top row first.</summary>
    public IReadOnlyList<string> Rows { get; }

    public IReadOnlyList<SampleRecipe> Samples { get; }

    public string ResourcePath(SampleRecipe sample) => Folder + "/" + sample.Name;
}
