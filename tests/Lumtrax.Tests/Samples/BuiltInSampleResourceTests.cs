/*
 * Follows each built-in sample from its number through SampleNames to a loaded clip, and checks
 * that unknown paths give null.
 */
using Lumtrax.Controller;
using Lumtrax.Platform.Audio;

namespace Lumtrax.Tests.Samples;

public class BuiltInSampleResourceTests
{
    public static TheoryData<int> SampleNumbers() => [.. Enumerable.Range(1, 64)];

    [Theory]
    [MemberData(nameof(SampleNumbers))]
    public void Every_sample_number_resolves_through_the_resource_loader_to_a_sounding_clip(int sample)
    {
        string path = SampleNames.Resource(sample);
        var clip = AudioClips.LoadResource(path);
        Assert.NotNull(clip);
        Assert.Equal(48_000, clip.Frequency);
        Assert.InRange(clip.Length, 0.05f, 2f);
        var data = new float[clip.Samples * clip.Channels];
        clip.GetData(data, 0);
        Assert.True(data.Max(MathF.Abs) > 0.8f, $"{path} is near silent");
    }

    /// <summary>
    /// Covers an unknown name, an unknown folder, an empty path and one that climbs out with ".."
    /// before naming a real sample.
    /// </summary>
    [Theory]
    [InlineData("samplea/x")]
    [InlineData("samplec/a")]
    [InlineData("../samples/samplea/a")]
    [InlineData("")]
    public void A_path_that_names_no_built_in_sample_gives_no_clip(string path) =>
        Assert.Null(AudioClips.LoadResource(path));
}
