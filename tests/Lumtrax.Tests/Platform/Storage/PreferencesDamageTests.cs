/*
 * Puts something damaged or odd at the preferences path, opens a store on it, and checks what the
 * store holds, what is left on disk and what was logged. Makers creates each kind of damage by
 * name, and Damaged pairs the same names with an Outcome and a piece of the expected warning. The
 * main theory takes a Snapshot before opening, saves a value, then compares by outcome. The
 * remaining tests cover the size limit, names of files set aside, failing saves and missing
 * permissions. Each test works in a temporary folder of its own.
 */
using System.Diagnostics;
using System.Runtime.Versioning;
using System.Text;
using Lumtrax.Platform.Storage;
using Lumtrax.Tests.TestSupport;

namespace Lumtrax.Tests.Platform.Storage;

/// <summary>What a damaged or strange preferences file leaves of the store, of the file, and in the log.</summary>
[UnsupportedOSPlatform("windows")]
public sealed class PreferencesDamageTests : IDisposable
{
    private readonly string _dir = Directory.CreateTempSubdirectory("lumtrax-prefs-").FullName;
    private string PrefsPath => Path.Combine(_dir, "preferences");

    /// <summary>
    /// The folder's mode comes back first: until then the file inside may be out of reach, and
    /// nothing in the folder can be deleted without write permission on it.
    /// </summary>
    public void Dispose()
    {
        // A test may have made the folder or the file unreadable.
        TryRestore(_dir);
        TryRestore(PrefsPath);
        Directory.Delete(_dir, recursive: true);
    }

    /// <summary>
    /// Failures are swallowed because the path may hold nothing, as when a test never saved there,
    /// or a link to nothing. Neither should hide the test's own result.
    /// </summary>
    private static void TryRestore(string path)
    {
        try { File.SetUnixFileMode(path, UnixFileMode.UserRead | UnixFileMode.UserWrite | UnixFileMode.UserExecute); }
        catch (IOException) { }
        catch (UnauthorizedAccessException) { }
    }

    public enum Outcome
    {
        /// <summary>The lines that read are kept, and the next save writes them with the new value.</summary>
        GoodLinesKept,
        /// <summary>Nothing read: the file is moved to a name of its own and the store starts empty.</summary>
        SetAside,
        /// <summary>What is at the path is not ours to replace: the store runs empty and never writes there.</summary>
        LeftAlone,
    }

    /// <summary>
    /// An entry is a type letter, a key and a value with tabs between them: i for a whole number, f
    /// for a float.
    /// </summary>
    private const string Good1 = "i\tSoundPack\t2\n";
    private const string Good2 = "f\tBassHeight\t1.5\n";
    private const string Header = "lumtrax-preferences 1\n";

    /// <summary>
    /// Keyed by text so that the theory can pass a plain string and look the action up when it
    /// runs. A name used in Damaged must exist here or the lookup throws. Good entries stand on
    /// both sides of a bad line, to show that reading goes on after it.
    /// </summary>
    private static readonly Dictionary<string, Action<string>> Makers = new()
    {
        ["an overflowing number among good lines"] = path => Write(path, Header + Good1 + "i\tVolume\t99999999999\n" + Good2),
        ["a malformed number among good lines"] = path => Write(path, Header + Good1 + "i\tVolume\t12abc\n" + Good2),
        ["a wrong field count among good lines"] = path => Write(path, Header + Good1 + "i\tVolume\n" + Good2),
        ["an unknown type letter among good lines"] = path => Write(path, Header + Good1 + "q\tVolume\t3\n" + Good2),
        ["a line of invalid UTF-8 among good lines"] = path => File.WriteAllBytes(path, [.. Encoding.UTF8.GetBytes(Header + Good1), 0x69, 0x09, 0xC3, 0x28, 0x09, 0x31, 0x0A, .. Encoding.UTF8.GetBytes(Good2)]),
        ["a damaged header above good lines"] = path => Write(path, "lumtrax-prefer\n" + Good1 + Good2),
        ["invalid UTF-8 throughout"] = path => File.WriteAllBytes(path, [0xFF, 0xFE, 0x00, 0xC3, 0x28, 0x0A, 0xF8, 0x88, 0x80, 0x80, 0x80]),
        ["a file larger than 1 MB"] = path => Write(path, Header + string.Concat(Enumerable.Range(0, 60_000).Select(i => $"i\tCustomPad{i}\t{i}\n"))),
        ["a named pipe"] = path => Run("mkfifo", path),
        ["a link to nothing"] = path => File.CreateSymbolicLink(path, Path.Combine(Path.GetDirectoryName(path)!, "nowhere")),
        ["a folder"] = path => Directory.CreateDirectory(path),
    };

    /// <summary>
    /// Each row holds a Makers key, the outcome and a fragment of the one warning. A damaged header
    /// costs only itself: the entries below it still count, so that row expects GoodLinesKept and
    /// not SetAside.
    /// </summary>
    public static TheoryData<string, Outcome, string> Damaged => new()
    {
        { "an overflowing number among good lines", Outcome.GoodLinesKept, "line 3: \"Volume\": \"99999999999\" is out of range for a whole number" },
        { "a malformed number among good lines", Outcome.GoodLinesKept, "line 3: \"Volume\": \"12abc\" is not a whole number" },
        { "a wrong field count among good lines", Outcome.GoodLinesKept, "line 3: 2 fields, not 3" },
        { "an unknown type letter among good lines", Outcome.GoodLinesKept, "line 3: \"Volume\": unknown type \"q\"" },
        { "a line of invalid UTF-8 among good lines", Outcome.GoodLinesKept, "line 3: not UTF-8 text" },
        { "a damaged header above good lines", Outcome.GoodLinesKept, "line 1: not the header" },
        { "invalid UTF-8 throughout", Outcome.SetAside, "nothing in it reads" },
        { "a file larger than 1 MB", Outcome.SetAside, "too large for a preferences file" },
        { "a named pipe", Outcome.LeftAlone, "not a regular file" },
        { "a link to nothing", Outcome.LeftAlone, "which does not exist" },
        { "a folder", Outcome.LeftAlone, "is a folder" },
    };

    [Theory]
    [MemberData(nameof(Damaged))]
    public void A_damaged_file_keeps_what_reads_and_the_log_says_what_happened(string kind, Outcome outcome, string logSays)
    {
        Makers[kind](PrefsPath);
        // Must come before the store is opened, as opening may already move the file.
        var before = Snapshot(PrefsPath);
        var log = new Log();

        // A named pipe with no writer blocks whoever opens it for reading, so the opening is given
        // a time limit.
        var prefs = OpenWithin(TimeSpan.FromSeconds(5), PrefsPath, log);

        var line = Assert.Single(log.Lines);
        Assert.Equal(LogLevel.Warning, line.Level);
        Assert.True(line.Text.Contains(logSays, StringComparison.Ordinal), $"{kind}: \"{line.Text}\"");
        if (outcome == Outcome.GoodLinesKept)
        {
            Assert.Equal(2, prefs.GetInt("SoundPack"));
            Assert.Equal(1.5f, prefs.GetFloat("BassHeight"));
        }
        else
        {
            Assert.False(prefs.HasKey("SoundPack"));
        }

        // Two saves, so that a store which must not write to its path shows both that it still
        // holds the latest value and that it does not warn on each save.
        prefs.SetInt("RECORD_COUNT", 4);
        prefs.SetInt("RECORD_COUNT", 5);
        Assert.Equal(5, prefs.GetInt("RECORD_COUNT"));
        // Lists folders and pipes as well as files, so that moving one of those aside would be
        // noticed too.
        var asides = Directory.GetFileSystemEntries(_dir, "preferences.damaged-*");
        switch (outcome)
        {
            case Outcome.GoodLinesKept:
                Assert.Empty(asides);
                // A second store reads from disk, which proves that the save wrote the kept
                // entries along with the new one.
                var again = new Preferences(PrefsPath);
                Assert.Equal((2, 1.5f, 5), (again.GetInt("SoundPack"), again.GetFloat("BassHeight"), again.GetInt("RECORD_COUNT")));
                break;
            case Outcome.SetAside:
                var aside = Assert.Single(asides);
                // The warning has to give the full path of the file set aside, so that a user can
                // find it.
                Assert.Contains(aside, line.Text, StringComparison.Ordinal);
                Assert.Equal(before, Snapshot(aside));
                Assert.Equal(5, new Preferences(PrefsPath).GetInt("RECORD_COUNT"));
                break;
            case Outcome.LeftAlone:
                Assert.Empty(asides);
                Assert.Equal(before, Snapshot(PrefsPath));
                // The saves above must have added no second warning.
                Assert.Single(log.Lines);
                break;
        }
    }

    [Fact]
    public void A_file_past_the_size_limit_is_refused_before_it_is_read()
    {
        // 60,000 entries of mostly 23 bytes come to about 1.36 million bytes.
        Makers["a file larger than 1 MB"](PrefsPath);
        Assert.True(new FileInfo(PrefsPath).Length > Preferences.MaxFileBytes);
        // Opening another store first spends the one-time allocations of first use, which would
        // otherwise count against the limit below.
        _ = new Preferences(Path.Combine(_dir, "warm-up"));

        // Counts this thread's allocations only, so the store is opened directly here and not
        // through OpenWithin, whose thread would go uncounted.
        long before = GC.GetAllocatedBytesForCurrentThread();
        var prefs = new Preferences(PrefsPath, new Log());
        long allocated = GC.GetAllocatedBytesForCurrentThread() - before;

        Assert.False(prefs.HasKey("CustomPad1"));
        // Reading the file whole would take over 1 MB, so staying below 64 KB shows that its
        // length was checked first.
        Assert.True(allocated < 64 * 1024, $"{allocated / 1024} KB allocated to refuse a {new FileInfo(Directory.GetFiles(_dir, "preferences.damaged-*")[0]).Length / 1024} KB file");
    }

    [Fact]
    public void Two_damaged_files_within_one_second_are_kept_aside_under_two_names()
    {
        File.WriteAllText(PrefsPath, "first damage");
        _ = new Preferences(PrefsPath, new Log());
        // The first file was moved away, so this one is new. Setting it aside must not overwrite
        // the earlier one, even if both names are made from the same second.
        File.WriteAllText(PrefsPath, "second damage");
        _ = new Preferences(PrefsPath, new Log());

        // Sorted because a directory listing has no promised order.
        var kept = Directory.GetFiles(_dir, "preferences.damaged-*").Select(File.ReadAllText).Order(StringComparer.Ordinal);
        Assert.Equal(["first damage", "second damage"], kept);
    }

    [Fact]
    public void Saves_that_fail_are_warned_of_once_and_not_again_while_they_keep_failing()
    {
        // A file where the folder should be: no save can succeed, whoever runs the test.
        File.WriteAllText(Path.Combine(_dir, "config"), "");
        var log = new Log();
        var prefs = new Preferences(Path.Combine(_dir, "config", "preferences"), log);

        prefs.SetInt("SoundPack", 1);
        prefs.SetInt("SoundPack", 2);

        var line = Assert.Single(log.Lines);
        Assert.Equal(LogLevel.Warning, line.Level);
        Assert.StartsWith("Preferences could not be saved", line.Text, StringComparison.Ordinal);
        // The failed save does not undo the change in memory.
        Assert.Equal(2, prefs.GetInt("SoundPack"));
    }

    /// <summary>
    /// Needs an ordinary user, as root can read the file whatever its mode says.
    /// </summary>
    [NeedsFact(Need.UnprivilegedUser)]
    public void A_file_that_cannot_be_read_is_logged_and_left_as_it_is()
    {
        Write(PrefsPath, Header + Good1);
        File.SetUnixFileMode(PrefsPath, UnixFileMode.None);

        var (prefs, warning) = OpenSetAndTakeTheWarning(PrefsPath);

        Assert.Contains("cannot be read", warning, StringComparison.Ordinal);
        // The value is the one set after opening, not the 2 in the file.
        Assert.Equal(7, prefs.GetInt("SoundPack"));
        Assert.Empty(Directory.GetFiles(_dir, "preferences.damaged-*"));
        // The test itself needs read access again to show that the save left the content alone.
        File.SetUnixFileMode(PrefsPath, UnixFileMode.UserRead | UnixFileMode.UserWrite);
        Assert.Equal(Header + Good1, File.ReadAllText(PrefsPath));
    }

    [NeedsFact(Need.UnprivilegedUser)]
    public void In_a_read_only_folder_a_damaged_file_stays_in_place_and_the_log_says_so()
    {
        File.WriteAllText(PrefsPath, "garbage");
        // Without write permission on the folder, entries cannot be created, renamed or removed,
        // though the file can still be read and found damaged.
        File.SetUnixFileMode(_dir, UnixFileMode.UserRead | UnixFileMode.UserExecute);

        var (_, warning) = OpenSetAndTakeTheWarning(PrefsPath);

        Assert.Contains("could not be moved aside", warning, StringComparison.Ordinal);
        Assert.DoesNotContain("moved aside to", warning, StringComparison.Ordinal);
        Assert.Equal("garbage", File.ReadAllText(PrefsPath));
        // Lists everything in the folder, so a leftover temporary file would fail the test as
        // well.
        Assert.Equal(["preferences"], Directory.GetFileSystemEntries(_dir).Select(Path.GetFileName));
    }

    /// <summary>Opens the store and sets a value; one warning, and only one, must have been logged.</summary>
    private static (Preferences Prefs, string Warning) OpenSetAndTakeTheWarning(string path)
    {
        var log = new Log();
        var prefs = new Preferences(path, log);
        prefs.SetInt("SoundPack", 7);
        // Checked after the save, so a second warning from SetInt fails here too.
        var line = Assert.Single(log.Lines);
        Assert.Equal(LogLevel.Warning, line.Level);
        return (prefs, line.Text);
    }

    /// <summary>Opens the store on another thread, so a start that would hang fails the test instead.</summary>
    private static Preferences OpenWithin(TimeSpan limit, string path, Log log)
    {
        // LongRunning asks for a thread outside the pool, so an opening that hangs does not tie up
        // a pool thread.
        var open = Task.Factory.StartNew(() => new Preferences(path, log), TaskCreationOptions.LongRunning);
        Assert.True(open.Wait(limit), $"opening the store took more than {limit.TotalSeconds} s");
        return open.Result;
    }

    /// <summary>What is at a path: its kind (read without opening it, so a pipe does not block), a link's
    /// target, a file's bytes.</summary>
    private static string Snapshot(string path)
    {
        // Links are handled first, because reading the bytes would follow the link to its target.
        if (new FileInfo(path).LinkTarget is { } target) return "link to " + target;
        string kind = Run("stat", "-c", "%F", path).Trim();
        // Matches the start only, since stat calls an empty file a "regular empty file". Anything
        // that is not regular is compared by kind alone.
        return kind.StartsWith("regular", StringComparison.Ordinal) ? Convert.ToHexString(File.ReadAllBytes(path)) : kind;
    }

    /// <summary>
    /// Writes no byte order mark, so the file begins with the header's first letter.
    /// </summary>
    private static void Write(string path, string text) => File.WriteAllText(path, text, new UTF8Encoding(false));

    private static string Run(string program, params string[] args) => Machine.Run(program, args);
}
