using Lumtrax.Tests.TestSupport;

namespace Lumtrax.Tests.Samples;

public class BuiltInSampleFilesTests
{
    // Written out here rather than taken from the generator, so a misnamed sample is caught.
    private static readonly string[] Names =
    [
        "a", "b", "c", "d", "e", "f", "g", "h", "k", "l", "m", "n", "o", "p", "r", "s",
        "t", "u", "v", "y1", "y2", "y3", "y4", "y5", "y6", "y7", "y8", "y9", "y10", "y11", "y12", "z",
    ];

    public static IEnumerable<string> AllResourcePaths =>
        new[] { "samplea/", "sampleb/" }.SelectMany(folder => Names.Select(name => folder + name));

    public static TheoryData<string> ResourcePaths => new(AllResourcePaths);

    [Theory]
    [MemberData(nameof(ResourcePaths))]
    public void Every_built_in_sample_is_a_short_clean_wav_at_the_common_peak(string resourcePath)
    {
        string file = Path.Combine(RepositoryRoot.SamplesFolder, resourcePath + ".wav");
        Assert.True(File.Exists(file), $"{resourcePath} has no file at {file}");

        var wav = SampleWav.Parse(File.ReadAllBytes(file));
        Assert.InRange(wav.Seconds, 0.05, 2.0);

        double[] x = wav.FirstChannel();
        double peak = Signal.Peak(x);
        double rms = Signal.Rms(x);
        double peakDb = 20 * Math.Log10(peak);
        Assert.InRange(peakDb, -1.2, -0.8);
        Assert.True(20 * Math.Log10(rms) > -40, $"{resourcePath} is nearly silent: RMS {20 * Math.Log10(rms):F1} dBFS");

        // A DC offset of 0.01 % of full scale is a third of an LSB's worth over a whole sample; anything larger was left in.
        Assert.InRange(x.Average(), -1e-4, 1e-4);

        // No click: the first and last frames are at rest, and the sound does not jump in the next few.
        Assert.InRange(Math.Abs(x[0]), 0, 1e-3);
        Assert.InRange(Math.Abs(x[^1]), 0, 1e-3);
        Assert.All(x.Take(4).Concat(x.TakeLast(4)), v => Assert.InRange(Math.Abs(v), 0, 0.02));
    }

    [Fact]
    public void The_sample_folders_hold_exactly_the_sixty_four_built_in_samples()
    {
        var found = Directory.GetFiles(RepositoryRoot.SamplesFolder, "*", SearchOption.AllDirectories)
            .Select(f => Path.GetRelativePath(RepositoryRoot.SamplesFolder, f).Replace('\\', '/'))
            .Order(StringComparer.Ordinal);
        var expected = AllResourcePaths.Select(p => p + ".wav").Order(StringComparer.Ordinal);
        Assert.Equal(expected, found);
    }
}
