/*
 * Checks the sample generator by running its Program.Run in-process with a working folder and two
 * text writers, then reading its exit code, its messages and the files it leaves. The output is
 * compared with a second run, with the samples in the repository, and with the Markdown table that
 * SamplesTable builds. Runs write below a temp folder that belongs to one test, so the
 * repository's own samples are only read.
 */
using SampleForge;

namespace Lumtrax.Tests.Samples;

public sealed class SampleForgeTests : IDisposable
{
    private readonly string _temp = Directory.CreateTempSubdirectory("lumtrax-samples-").FullName;

    /// <summary>
    /// xUnit builds a new instance for each test and disposes it afterwards, so a test starts with
    /// an empty folder. The checks that nothing was written depend on that.
    /// </summary>
    public void Dispose() => Directory.Delete(_temp, recursive: true);

    [Fact]
    public void Two_runs_write_byte_identical_files_that_match_the_committed_samples()
    {
        string first = Path.Combine(_temp, "first");
        string second = Path.Combine(_temp, "second");
        Assert.Equal(0, Program.Run([first], _temp, TextWriter.Null, TextWriter.Null));
        Assert.Equal(0, Program.Run([second], _temp, TextWriter.Null, TextWriter.Null));

        var differing = new List<string>();
        foreach (string resourcePath in BuiltInSampleFilesTests.AllResourcePaths)
        {
            string relative = resourcePath + ".wav";
            byte[] a = File.ReadAllBytes(Path.Combine(first, relative));
            byte[] b = File.ReadAllBytes(Path.Combine(second, relative));
            byte[] committed = File.ReadAllBytes(Path.Combine(RepositoryRoot.SamplesFolder, relative));
            // Two runs that disagree end the test at once, since comparing with the repository
            // means nothing if the output is not repeatable. Differences from the committed files
            // are gathered instead, so that one failure names them all.
            Assert.Equal(a, b);
            if (!a.AsSpan().SequenceEqual(committed))
            {
                differing.Add(resourcePath);
            }
        }
        Assert.True(differing.Count == 0,
            "Committed samples differ from the generator's output (run `dotnet run --project tools/SampleForge`): "
            + string.Join(", ", differing));
    }

    [Fact]
    public void The_committed_samples_table_is_the_one_the_recipes_produce()
    {
        string committed = File.ReadAllText(Path.Combine(RepositoryRoot.Path, "tools", "SampleForge", "SAMPLES.md"));
        Assert.Equal(SamplesTable.Markdown(), committed);
    }

    [Fact]
    public void The_samples_table_lists_every_pad_of_both_packs_once()
    {
        string table = SamplesTable.Markdown();
        foreach (string resourcePath in BuiltInSampleFilesTests.AllResourcePaths)
        {
            // The backticks and bars make the match cover the whole cell, so a path that is only
            // part of a longer one does not count.
            Assert.Single(table.Split('\n'), line => line.Contains($"| `{resourcePath}` |", StringComparison.Ordinal));
        }
        // The loop does not look at the number column, so this pins one row's number to its path.
        Assert.Contains("| 32 | `sampleb/z` |", table, StringComparison.Ordinal);
    }

    /// <summary>
    /// The octave is midi / 12 - 1 and the remainder picks the note: 59 gives 4 - 1 = 3 and
    /// remainder 11, B3, while 60 starts the next octave at C4.
    /// </summary>
    [Theory]
    [InlineData(33, "A1")]
    [InlineData(46, "B♭2")]
    [InlineData(59, "B3")]
    [InlineData(60, "C4")]
    [InlineData(69, "A4")]
    public void Note_names_in_the_table_follow_the_usual_octave_numbering(int midi, string name) =>
        Assert.Equal(name, SampleRecipe.NoteName(midi));

    [Fact]
    public void Run_from_the_repository_root_rewrites_the_samples_and_the_table_there()
    {
        // An empty solution file is enough for the temp folder to pass as the repository root.
        File.WriteAllText(Path.Combine(_temp, "Lumtrax.sln"), "");
        var output = new StringWriter();

        Assert.Equal(0, Program.Run([], _temp, output, TextWriter.Null));

        var written = Directory.GetFiles(Path.Combine(_temp, "assets", "samples"), "*.wav", SearchOption.AllDirectories);
        Assert.Equal(64, written.Length);
        Assert.Equal(SamplesTable.Markdown(), File.ReadAllText(Path.Combine(_temp, "tools", "SampleForge", "SAMPLES.md")));
        Assert.Contains("64 samples", output.ToString(), StringComparison.Ordinal);
    }

    [Fact]
    public void Run_outside_the_repository_root_fails_with_a_clear_message_and_writes_nothing()
    {
        var error = new StringWriter();

        int code = Program.Run([], _temp, TextWriter.Null, error);

        Assert.NotEqual(0, code);
        Assert.Contains("Lumtrax.sln", error.ToString(), StringComparison.Ordinal);
        Assert.Empty(Directory.EnumerateFileSystemEntries(_temp));
    }

    [Theory]
    [InlineData("--help")]
    [InlineData("")]
    public void Run_rejects_an_option_or_empty_folder_and_writes_nothing(string argument)
    {
        var error = new StringWriter();

        Assert.NotEqual(0, Program.Run([argument], _temp, TextWriter.Null, error));
        Assert.Contains("usage", error.ToString(), StringComparison.Ordinal);
        Assert.Empty(Directory.EnumerateFileSystemEntries(_temp));
    }
}
