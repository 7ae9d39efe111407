using Lumtrax.Platform.Storage;

namespace Lumtrax.Tests.TestSupport;

/// <summary>Data folders of the tests' own. Each is fresh and empty, so no test sees another's files;
/// all of a run's folders sit under one parent that goes when the run ends.</summary>
internal static class TestData
{
    private static readonly Lazy<string> Root = new(() =>
    {
        string root = Directory.CreateTempSubdirectory("lumtrax-tests-").FullName;
        AppDomain.CurrentDomain.ProcessExit += (_, _) => Delete(root);
        return root;
    });

    /// <summary>A fresh data folder; it does not exist on disk until something is written to it.</summary>
    public static DataFolder FreshFolder() => new(Path.Combine(Root.Value, Guid.NewGuid().ToString("N")));

    /// <summary>Removes a folder and everything in it, if it is there.</summary>
    public static void Delete(string path)
    {
        try
        {
            if (Directory.Exists(path)) Directory.Delete(path, recursive: true);
        }
        catch (IOException) { }
        catch (UnauthorizedAccessException) { }
    }
}
