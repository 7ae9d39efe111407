/*
 * Measures the committed sample files and compares them with Catalogue, the table of packs and
 * recipes. All lists each recipe with its pack, Load reads the matching file, and Signal supplies
 * the spectral centroid, pitch or level. Most tests collect every mismatch before asserting, so
 * one failure names all the samples concerned.
 */
using SampleForge;
using Lumtrax.Tests.TestSupport;

namespace Lumtrax.Tests.Samples;

/// <summary>Listens to the committed files by analysis: each sound is what the table says it is.</summary>
public class SampleCharacterTests
{
    private const int Rate = SampleWav.SampleRate;

    private static double[] Load(SoundPack pack, SampleRecipe sample) =>
        SampleWav.Parse(File.ReadAllBytes(Path.Combine(RepositoryRoot.SamplesFolder, pack.Folder, sample.Name + ".wav")))
            .FirstChannel();

    private static IEnumerable<(SoundPack Pack, SampleRecipe Sample)> All() =>
        Catalogue.Packs.SelectMany(pack => pack.Samples.Select(sample => (pack, sample)));

    /// <summary>
    /// The bounds apply to the spectral centroid, the average frequency weighted by strength. They
    /// overlap between kinds, so this catches a sound in the wrong region rather than identifying
    /// its kind.
    /// </summary>
    [Theory]
    [InlineData(SoundKind.Kick, 30, 150)]
    [InlineData(SoundKind.Tom, 50, 300)]
    [InlineData(SoundKind.Bass, 40, 400)]
    [InlineData(SoundKind.Chord, 200, 2_000)]
    [InlineData(SoundKind.Clap, 800, 5_000)]
    [InlineData(SoundKind.Snare, 1_000, 8_000)]
    [InlineData(SoundKind.Cymbal, 2_000, 16_000)]
    [InlineData(SoundKind.Hat, 7_000, 16_000)]
    public void Each_kind_of_sound_has_its_energy_where_the_ear_expects_it(SoundKind kind, double lowHz, double highHz)
    {
        var samples = All().Where(s => s.Sample.Kind == kind).ToList();
        // Without this, a kind missing from the table would pass with nothing checked.
        Assert.NotEmpty(samples);
        var outside = samples
            .Select(s => (Path: s.Pack.ResourcePath(s.Sample), Hz: Signal.SpectralCentroid(Load(s.Pack, s.Sample), Rate)))
            .Where(c => c.Hz < lowHz || c.Hz > highHz)
            .Select(c => $"{c.Path} centroid {c.Hz:F0} Hz");
        Assert.Empty(outside);
    }

    /// <summary>
    /// Note % 12 drops the octave, so note 69 is looked up as 9 in the pack's scale. Samples that
    /// name no notes add nothing to check.
    /// </summary>
    [Fact]
    public void Every_named_note_belongs_to_its_pack_key()
    {
        var offKey = All()
            .SelectMany(s => s.Sample.Notes.Where(n => !s.Pack.Scale.Contains(n % 12))
                .Select(n => $"{s.Pack.ResourcePath(s.Sample)} note {n} is outside {s.Pack.Key}"));
        Assert.Empty(offKey);
    }

    [Theory]
    [InlineData(SoundKind.Bass, 0.45, 0.2, 10, false)]
    // A membrane's second mode sits near 1.5 × the first, so the common period is two fundamentals long:
    // search toms within half an octave of their note.
    [InlineData(SoundKind.Tom, 0.3, 0.2, 20, true)]
    public void Basses_and_toms_sound_the_note_the_table_names(
        SoundKind kind, double from, double length, double toleranceCents, bool searchNearNote)
    {
        var samples = All().Where(s => s.Sample.Kind == kind).ToList();
        Assert.NotEmpty(samples);
        var wrong = new List<string>();
        foreach (var (pack, sample) in samples)
        {
            // Assert.Single also returns the note, so a bass or tom listing no note or several
            // fails here.
            double expected = NoteHz(Assert.Single(sample.Notes));
            // Dividing and multiplying by √2 spans half an octave each way: a 100 Hz tom is
            // searched from about 71 to 141 Hz. Basses get a fixed 30 to 400 Hz, so an octave
            // error can show.
            double low = searchNearNote ? expected / Math.Sqrt(2) : 30;
            double high = searchNearNote ? expected * Math.Sqrt(2) : 400;
            double measured = Signal.Pitch(Load(pack, sample), Rate, from, length, low, high);
            double cents = Signal.Cents(measured, expected);
            if (Math.Abs(cents) > toleranceCents)
            {
                wrong.Add($"{pack.ResourcePath(sample)}: {measured:F2} Hz, {cents:F0} cents from {expected:F2} Hz");
            }
        }
        Assert.Empty(wrong);
    }

    [Fact]
    public void The_spectrum_of_every_chord_peaks_at_each_of_its_notes()
    {
        var missing = new List<string>();
        foreach (var (pack, sample) in All().Where(s => s.Sample.Notes.Count > 1))
        {
            double[] x = Load(pack, sample);
            const double length = 0.8;
            // One window serves all the notes of a chord, placed where the sound is strongest.
            double from = LoudestWindow(x, length);
            foreach (int note in sample.Notes)
            {
                // The strongest frequency within 60 cents of the note must be the note itself.
                double hz = NoteHz(note);
                // Levels start below zero so that the first one measured is taken, even if it is
                // 0.
                int bestCents = -60;
                double bestLevel = -1;
                for (int cents = -60; cents <= 60; cents += 2)
                {
                    // 1200 cents make an octave, so 60 cents above 440 Hz is about 455.5 Hz.
                    double level = Signal.Level(x, Rate, hz * Math.Pow(2, cents / 1200.0), from, length);
                    if (level > bestLevel)
                    {
                        bestLevel = level;
                        bestCents = cents;
                    }
                }
                // Allows 15 cents of drift. A missing note tends to peak elsewhere in the range,
                // often at its edge, where a neighbour's energy leaks in.
                if (Math.Abs(bestCents) > 15)
                {
                    missing.Add($"{pack.ResourcePath(sample)} note {note}: strongest at {bestCents} cents");
                }
            }
        }
        Assert.Empty(missing);
    }

    /// <summary>
    /// Equal temperament with note 69 at 440 Hz, so note 57 gives 220. The 12.0 keeps the division
    /// from dropping fractions.
    /// </summary>
    private static double NoteHz(int midi) => 440 * Math.Pow(2, (midi - 69) / 12.0);

    /// <summary>Start, in seconds, of the loudest window of the given length (50 ms steps).</summary>
    private static double LoudestWindow(double[] x, double length)
    {
        int count = (int)(length * Rate);
        int step = Rate / 20;
        int best = 0;
        double bestEnergy = -1;
        // Only windows that fit whole are tried. A sound shorter than the window skips the loop
        // and gives 0.
        for (int start = 0; start + count <= x.Length; start += step)
        {
            double energy = 0;
            for (int i = start; i < start + count; i++)
            {
                energy += x[i] * x[i];
            }
            // The strict comparison keeps the earliest of equally loud windows.
            if (energy > bestEnergy)
            {
                bestEnergy = energy;
                best = start;
            }
        }
        return (double)best / Rate;
    }
}
