/*
 * Locates the repository from the test binaries, so tests can read the committed samples whatever
 * the working directory is.
 */
namespace Lumtrax.Tests.Samples;

internal static class RepositoryRoot
{
    /// <summary>The folder holding Lumtrax.sln, found upwards from the test binaries.</summary>
    public static string Path { get; } = Find();

    /// <summary>
    /// System.IO is spelled out because this class's own Path property hides the library type.
    /// </summary>
    public static string SamplesFolder => System.IO.Path.Combine(Path, "assets", "samples");

    private static string Find()
    {
        for (var dir = new DirectoryInfo(AppContext.BaseDirectory); dir is not null; dir = dir.Parent)
        {
            if (File.Exists(System.IO.Path.Combine(dir.FullName, "Lumtrax.sln")))
            {
                return dir.FullName;
            }
        }
        throw new DirectoryNotFoundException("No Lumtrax.sln above " + AppContext.BaseDirectory);
    }
}
