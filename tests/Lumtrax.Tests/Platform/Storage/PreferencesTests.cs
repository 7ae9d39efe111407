/*
 * Covers the everyday behaviour of the preferences store and of the data folder, each in a
 * temporary folder that is deleted after the test. A restart is played by opening a second
 * Preferences on the same path, so the values it returns must have come from disk. DataFolderTests
 * checks which names are accepted and how files are written, listed, read and deleted.
 */
using Lumtrax.Platform.Storage;

namespace Lumtrax.Tests.Platform.Storage;

public sealed class PreferencesTests : IDisposable
{
    private readonly string _dir = Directory.CreateTempSubdirectory("lumtrax-prefs-").FullName;
    private string PrefsPath => Path.Combine(_dir, "preferences");

    public void Dispose() => Directory.Delete(_dir, recursive: true);

    [Fact]
    public void Values_survive_a_restart_and_absent_keys_read_zero_or_the_named_default()
    {
        // Nothing flushes or closes this store before the second one opens, so each Set has to
        // save by itself.
        var prefs = new Preferences(PrefsPath);
        prefs.SetInt("SoundPack", 2);
        prefs.SetFloat("BassHeight", 1.7f);
        // The key contains a tab, which also separates the fields of an entry, so it must be
        // written in a form that reads back unchanged.
        prefs.SetInt("Custom Pad=;\tweird", -5);

        var again = new Preferences(PrefsPath);
        Assert.Equal(2, again.GetInt("SoundPack"));
        // Compared without tolerance: the float's text form must bring back the same value.
        Assert.Equal(1.7f, again.GetFloat("BassHeight"));
        Assert.Equal(-5, again.GetInt("Custom Pad=;\tweird"));
        Assert.Equal(0, again.GetInt("CustomPad1"));
        Assert.Equal(56, again.GetInt("BassSensibility", 56));
        Assert.Equal(0f, again.GetFloat("GlobalScale"));
    }

    /// <summary>
    /// In each case no entry can be read: the second and third have a good header but only a bad
    /// entry. An empty file counts as damaged too.
    /// </summary>
    [Theory]
    [InlineData("garbage\u0000\u0001 not a preferences file")]
    [InlineData("lumtrax-preferences 1\ni\tSoundPack\tnot-a-number\n")]
    [InlineData("lumtrax-preferences 1\nx\tSoundPack\t1\n")]
    [InlineData("")]
    public void A_damaged_file_is_kept_aside_and_the_store_starts_empty_with_one_log_line(string content)
    {
        File.WriteAllText(PrefsPath, content);
        var log = new Log();
        var prefs = new Preferences(PrefsPath, log);
        Assert.False(prefs.HasKey("SoundPack"));
        Assert.Single(log.Lines);
        var aside = Assert.Single(Directory.GetFiles(_dir, "preferences.damaged-*"));
        Assert.Equal(content, File.ReadAllText(aside));

        // With the damaged file out of the way, the path is free for a normal save.
        prefs.SetInt("SoundPack", 1);
        Assert.Equal(1, new Preferences(PrefsPath).GetInt("SoundPack"));
    }

    [Fact]
    public void A_change_that_could_not_be_saved_reaches_the_file_on_the_next_flush()
    {
        // A plain file where the config folder should be: the folder cannot be made, so no save can succeed.
        string blocked = Path.Combine(_dir, "config");
        File.WriteAllText(blocked, "");
        string path = Path.Combine(blocked, "preferences");
        var log = new Log();
        var prefs = new Preferences(path, log);
        prefs.SetInt("SoundBarQty", 52);
        Assert.Single(log.Lines);
        // Still failing: said once for the whole run of failures.
        prefs.Flush();
        Assert.Single(log.Lines);

        File.Delete(blocked);
        // No value is set again here: Flush must remember the unsaved change, and must make the
        // folder that could not be made before.
        prefs.Flush();
        Assert.Equal(52, new Preferences(path).GetInt("SoundBarQty"));
        Assert.Single(log.Lines);
    }

    [Fact]
    public void A_rewrite_leaves_no_temporary_file_behind()
    {
        var prefs = new Preferences(PrefsPath);
        // Five saves give a leftover temporary file five chances to appear.
        for (int i = 0; i < 5; i++) prefs.SetInt("RECORD_COUNT", i);
        Assert.Equal(["preferences"], Directory.GetFiles(_dir).Select(Path.GetFileName));
    }
}

public sealed class DataFolderTests : IDisposable
{
    private readonly string _dir = Directory.CreateTempSubdirectory("lumtrax-data-").FullName;

    public void Dispose() => Directory.Delete(_dir, recursive: true);

    /// <summary>
    /// Only plain names pass: "sub/file.wav" would stay inside the folder and is still refused.
    /// Assert.Throws wants ArgumentException itself, not a type derived from it.
    /// </summary>
    [Theory]
    [InlineData("../escape.wav")]
    [InlineData("sub/file.wav")]
    [InlineData("..")]
    [InlineData("")]
    public void Names_that_would_leave_the_folder_are_refused(string name)
    {
        var data = new DataFolder(_dir);
        Assert.Throws<ArgumentException>(() => data.Combine(name));
    }

    [Fact]
    public void Files_are_written_listed_read_and_deleted_by_plain_names()
    {
        // This folder does not exist yet; the test never creates it, so DataFolder must.
        var data = new DataFolder(Path.Combine(_dir, "nested"));
        data.WriteAll("Audio Recording (2).wav", [1, 2, 3]);
        data.WriteAll("Audio Recording (1).wav", [4]);
        data.WriteAll("Audio Recording (1)", [5]);
        // The names come back sorted although (2) was written first, and the file without an
        // extension does not match the pattern.
        Assert.Equal(["Audio Recording (1).wav", "Audio Recording (2).wav"], data.List("*.wav").Select(Path.GetFileName));
        Assert.Equal([1, 2, 3], data.ReadAll("Audio Recording (2).wav"));
        data.Delete("Audio Recording (2).wav");
        Assert.False(data.Exists("Audio Recording (2).wav"));
    }
}
