using System.Globalization;
using System.Text;
using Lumtrax.Controller;

namespace SampleForge;

/// <summary>SAMPLES.md, written from the same table that renders the sounds.</summary>
internal static class SamplesTable
{
    public static string Markdown()
    {
        var md = new StringBuilder();
        md.Append("# Built-in samples\n\n");
        md.Append("Written by SampleForge from its recipe table; do not edit by hand. From the repository root,\n");
        md.Append("`dotnet run --project tools/SampleForge` rewrites the 64 WAV files under `assets/samples/` and this file.\n\n");
        md.Append("Every sample is mono 16-bit PCM at 48 kHz, at most 2 s long, peaking at −1 dBFS. The board is\n");
        md.Append("8 × 4; pads 1–8 are the top row.\n");
        for (int p = 0; p < Catalogue.Packs.Count; p++)
        {
            var pack = Catalogue.Packs[p];
            md.Append(CultureInfo.InvariantCulture, $"\n## Pack {p + 1}: {pack.Title}, {pack.Key} (`{pack.Folder}/`)\n\n");
            for (int r = 0; r < pack.Rows.Count; r++)
            {
                int first = r * SoundPack.PadsPerRow + 1;
                md.Append(CultureInfo.InvariantCulture, $"- Row {r + 1} (pads {first}–{first + SoundPack.PadsPerRow - 1}): {pack.Rows[r]}\n");
            }
            // The label is what the board shows on a pad and a custom-kit row; the board keeps that table.
            md.Append("\n| Pad | Resource path | Label | Instrument |\n|----:|---------------|-------|------------|\n");
            for (int k = 0; k < pack.Samples.Count; k++)
            {
                var sample = pack.Samples[k];
                string label = SampleNames.Label(SampleNames.Number(p + 1, k + 1));
                md.Append(CultureInfo.InvariantCulture, $"| {k + 1} | `{pack.ResourcePath(sample)}` | {label} | {sample.Instrument} |\n");
            }
        }
        return md.ToString();
    }
}
