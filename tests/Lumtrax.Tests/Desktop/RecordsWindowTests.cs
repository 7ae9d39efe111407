using Lumtrax.Desktop.Layout;
using Lumtrax.Recorder;
using Lumtrax.Tests.TestSupport;
using Xunit.Abstractions;

namespace Lumtrax.Tests.Desktop;

/// <summary>The records list of the built program: recordings made in one run, listed in the next with
/// their thumbnails, and a row's play, share and delete used by mouse.</summary>
[Collection(SoundServerCollection.Name)]
public class RecordsWindowTests(ITestOutputHelper output)
{
    [NeedsFact(Need.Display, Need.SoundServer)]
    public void Recordings_made_earlier_are_listed_with_their_thumbnails_after_a_restart_and_play_share_and_delete_by_mouse()
    {
        using var window = ProgramWindow.Open(output, listens: true);
        // Two takes that sound nothing alike: the short kick, then the long crash.
        var takes = new[] { TakeOf(window, "Button2", 700), TakeOf(window, "Button15", 1200) };
        string[] thumbnails = [window.DataFile("Audio Recording (1)"), window.DataFile("Audio Recording (2)")];
        Assert.True(ProgramWindow.WaitFor(() => thumbnails.All(File.Exists), TimeSpan.FromSeconds(5)), "the thumbnails were not saved");

        window.Restart();
        window.Click("MenuButton");
        window.Click("MenuRecords");
        var rows = window.RecordRows;
        Assert.Equal(2, rows.Count);
        var pictures = rows.Select(r => window.RectOf(Thumbnail(r))).ToArray();
        // A row shows its thumbnail half a second after it is listed; until then a flat dark face.
        Assert.True(ProgramWindow.WaitFor(() => pictures.All(p => ShowsAThumbnail(window.Screenshot(), p)), TimeSpan.FromSeconds(5), poll: 200),
            "the rows do not show their thumbnails");

        // The first row's share hands its file to the desktop's mail helper, every value an argument of its own.
        window.Click("RecordShareButton");
        Assert.True(ProgramWindow.WaitFor(() => window.Launched.Count > 0, TimeSpan.FromSeconds(5)), "nothing was handed to a desktop helper");
        var shared = window.Launched.Single();
        window.Note("Shared: " + string.Join(" | ", shared));
        var first = takes.SingleOrDefault(t => shared.Length == 7 && shared[6] == t.Path)
            ?? throw new Xunit.Sdk.XunitException($"the share attached none of the takes: [{string.Join(", ", shared)}]");
        string name = Path.GetFileNameWithoutExtension(first.Path);
        Assert.Equal(["xdg-email", "--subject", name, "--body", AudioRecords.ShareText, "--attach", first.Path], shared);
        var other = takes.Single(t => t != first);

        // Its play plays that take, from its start.
        float[] heard = RecordingWindowTests.Hear(window, "RecordPlayButton", first.Seconds + 0.3);
        double same = first.Likeness(heard), different = other.Likeness(heard);
        window.Note($"Heard peak {Signal.Peak(heard):F3} (the take's {first.Peak:F3}); likeness to it {same:F3}, to the other take {different:F3}");
        Assert.True(same > 0.8, $"what the row played is not its take (likeness {same:F3})");
        Assert.True(same > different + 0.2, $"what the row played is as like the other take ({same:F3} against {different:F3})");
        Assert.InRange(Signal.Peak(heard), 0.7f * first.Peak, 1.3f * first.Peak);

        // Its delete removes that take's file only, and the list closes up over its row.
        window.Click("RecordDeleteButton");
        window.MirrorUntil(() => window.RecordRows.Count == 1, TimeSpan.FromSeconds(5));
        Assert.True(ProgramWindow.WaitFor(() => !ShowsAThumbnail(window.Screenshot(), pictures[1]), TimeSpan.FromSeconds(3), poll: 200),
            "the second row's place still shows a thumbnail after the delete");
        Assert.False(File.Exists(first.Path), $"{name} was not deleted");
        Assert.True(File.Exists(other.Path), "the other take went too");
        var after = window.Screenshot();
        Assert.Equal(pictures[0], window.RectOf(Thumbnail(window.RecordRows.Single())));
        Assert.True(ShowsAThumbnail(after, pictures[0]), "the row left does not show its thumbnail at the top");
        Assert.Equal(Path.GetFileName(other.Path), window.RecordRows.Single().AudioFileName);

        window.Close();
    }

    /// <summary>A take of one pad's hit, the post-recording panel closed after it.</summary>
    private static Take TakeOf(ProgramWindow window, string pad, int milliseconds)
    {
        window.StartRecording();
        window.Click(pad);
        Thread.Sleep(milliseconds);
        var take = Take.Read(window.StopRecording());
        window.Click("RecordPanelClose");
        return take;
    }

    private static Lumtrax.Platform.Scenes.SceneObject Thumbnail(AudioRecords row) =>
        row.Owner.Children.Single(c => c.Name == "RecordThumbnail");

    /// <summary>A thumbnail is the live picture of the visualizer's bars: its dark back over most of the
    /// picture, where a row without one shows the row's own face.</summary>
    private static bool ShowsAThumbnail(ProgramWindow.Screen screen, Rect rect)
    {
        int inside = screen.Pixels(rect, 2).Count();
        int back = screen.CountOf(rect, (13, 15, 23), 2, tolerance: 6);
        return back * 2 > inside;
    }
}
