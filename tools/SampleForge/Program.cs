/*
 * Chooses the output folder, lets Forge.WriteAll produce the samples there and turns the outcome
 * into an exit code: 0 for success, 1 for a wrong folder or a failed write, 2 for bad arguments.
 * Main only hands the process's folder and streams to Run, which can therefore be called with
 * others.
 */
using System.Text;

namespace SampleForge;

/// <summary>
/// Rewrites the built-in samples. Run from the repository root with no arguments, or give an output
/// folder to write the two pack folders there instead.
/// </summary>
internal static class Program
{
    public const string SolutionFile = "Lumtrax.sln";

    private static int Main(string[] args) => Run(args, Environment.CurrentDirectory, Console.Out, Console.Error);

    internal static int Run(IReadOnlyList<string> args, string currentDirectory, TextWriter output, TextWriter error)
    {
        // An empty argument or one that starts with a dash is refused, so "--help" prints the
        // usage line instead of becoming a folder name.
        if (args.Count > 1 || (args.Count == 1 && (args[0].Length == 0 || args[0].StartsWith('-'))))
        {
            error.WriteLine("usage: dotnet run --project tools/SampleForge [output-folder]");
            return 2;
        }

        string samplesFolder;
        // Stays null when a folder is given, so only a run on the repository rewrites the table.
        string? tablePath = null;
        if (args.Count == 1)
        {
            samplesFolder = Path.GetFullPath(args[0], currentDirectory);
        }
        else
        {
            if (!File.Exists(Path.Combine(currentDirectory, SolutionFile)))
            {
                error.WriteLine($"SampleForge: run this from the repository root, the folder that holds {SolutionFile}; '{currentDirectory}' does not.");
                return 1;
            }
            samplesFolder = Path.Combine(currentDirectory, "assets", "samples");
            tablePath = Path.Combine(currentDirectory, "tools", "SampleForge", "SAMPLES.md");
        }

        try
        {
            var written = Forge.WriteAll(samplesFolder);
            if (tablePath is not null)
            {
                Directory.CreateDirectory(Path.GetDirectoryName(tablePath)!);
                // Passing false leaves out the byte order mark.
                File.WriteAllText(tablePath, SamplesTable.Markdown(), new UTF8Encoding(false));
            }
            output.WriteLine($"SampleForge: wrote {written.Count} samples under '{samplesFolder}'.");
            return 0;
        }
        catch (Exception e) when (e is IOException or UnauthorizedAccessException)
        {
            error.WriteLine($"SampleForge: could not write the samples: {e.Message}");
            return 1;
        }
    }
}
