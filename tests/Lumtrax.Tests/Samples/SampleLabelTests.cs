/*
 * Checks the names and numbers that the app gives its built-in samples against the recipes in the
 * generator's catalogue. All() joins the two sides by turning a recipe's place in its pack into a
 * sample number, which then looks up the label.
 */
using Lumtrax.Controller;
using SampleForge;

namespace Lumtrax.Tests.Samples;

public sealed class SampleLabelTests
{
    /// <summary>
    /// The indices from SelectMany and Select start at 0 but Number counts packs and samples from
    /// 1, hence the + 1 on both.
    /// </summary>
    private static IEnumerable<(int Number, SampleRecipe Recipe)> All() =>
        Catalogue.Packs.SelectMany((pack, p) => pack.Samples.Select((recipe, k) => (SampleNames.Number(p + 1, k + 1), recipe)));

    [Fact]
    public void Every_sample_has_a_short_label_of_its_own_within_its_pack()
    {
        Assert.Equal(64, SampleNames.Labels.Count);
        Assert.All(SampleNames.Labels, label => Assert.InRange(label.Length, 3, 12));
        // The packs are checked apart, so a label may occur once in each.
        Assert.Equal(32, SampleNames.Labels.Take(32).Distinct().Count());
        Assert.Equal(32, SampleNames.Labels.Skip(32).Distinct().Count());
    }

    [Fact]
    public void A_bass_samples_label_names_the_note_its_recipe_plays()
    {
        var basses = All().Where(s => s.Recipe.Kind == SoundKind.Bass).ToList();
        Assert.Equal(16, basses.Count);
        // The leading space makes the note the label's whole last word. Single() throws if a bass
        // recipe has more or fewer than one note.
        Assert.All(basses, s => Assert.EndsWith(" " + SampleRecipe.NoteName(s.Recipe.Notes.Single()), SampleNames.Label(s.Number), StringComparison.Ordinal));
    }

    [Theory]
    [InlineData(0)]
    [InlineData(-1)]
    [InlineData(65)]
    public void A_number_that_is_no_sample_has_an_empty_label_and_no_clip(int number)
    {
        Assert.Equal("", SampleNames.Label(number));
        Assert.Null(BuiltInSamples.Load(number));
    }

    [Fact]
    public void A_loaded_sample_is_known_by_its_number_and_any_other_clip_by_none()
    {
        Assert.Equal(40, BuiltInSamples.NumberOf(BuiltInSamples.Load(40)));
        // A clip loaded by its resource path gets 0 even though the path lies in a sample pack; 0
        // is free to mean "none" because no sample has that number.
        Assert.Equal(0, BuiltInSamples.NumberOf(Lumtrax.Platform.Audio.AudioClips.LoadResource("sampleb/h")));
        Assert.Equal(0, BuiltInSamples.NumberOf(null));
    }
}
