using Lumtrax.Platform.Controls;
using Lumtrax.Recorder;
using Lumtrax.Tests.TestSupport;

namespace Lumtrax.Tests.Recorder;

/// <summary>One row per file, and a delete that takes exactly the take its row shows.</summary>
public sealed class RecordDeleteTests
{
    private const string Take = "Audio Recording (1)";

    private static void Crop(TestBoard board, float fromValue)
    {
        board.Host.Drag("LeftCropSlider", fromValue);
        board.Frames(1);
        board.Click("TrimButton");
    }

    [Fact]
    public void Record_crop_delete_then_record_again_leaves_no_row_for_a_missing_file_and_never_deletes_a_file_no_row_shows()
    {
        using var board = new TestBoard();
        board.Frames(2);
        board.RecordTake(9600);
        var recorded = board.WaitForNewRow(Take);
        board.FramesUntil(() => board.Panel.currentAsrc.Clip?.Name == Take, "the take in the panel");

        // The crop (from value 4800, frame 2400) reloads the record: its row takes the place of the one before.
        Crop(board, 4800);
        var cropped = board.WaitForNewRow(Take, before: [recorded]);
        Assert.Equal([cropped], board.Rows);
        Assert.False(recorded.Owner.Shown);
        Assert.Equal(0.15f, cropped.tracklength, 4);

        board.ClickInRow(cropped, "RecordDeleteButton");
        Assert.False(File.Exists(board.DataFile(Take + ".wav")));
        Assert.Equal(["Recordings"], board.Panel.recordDropdown.Options);
        Assert.Empty(board.Panel.myClips);
        Assert.Null(board.Panel.currentAsrc.Clip);
        board.Frames(15);
        Assert.Empty(board.Rows);

        // The freed number is taken again.
        Assert.Equal(Take, board.RecordTake(24_000));
        var fresh = board.WaitForNewRow(Take, before: [recorded, cropped]);
        board.FramesUntil(() => board.Panel.currentAsrc.Clip?.Name == Take, "the new take in the panel");
        Assert.Equal([fresh], board.Rows);
        Assert.All(board.Rows, r => Assert.True(File.Exists(board.DataFile(r.AudioFileName))));
        Assert.Equal(["Recordings", Take], board.Panel.recordDropdown.Options);
        Assert.Equal(24_000, Assert.Single(board.Panel.myClips).Samples);

        // The hidden rows hold the old clips; nothing of them reaches the new take's file.
        foreach (var old in new[] { recorded, cropped })
        {
            board.Engine.EnqueueInput(old.Owner.FindDescendant("RecordDeleteButton")!.Require<Button>().Press);
            board.Frames(1);
        }
        board.Frames(15);
        Assert.True(File.Exists(board.DataFile(Take + ".wav")));
        Assert.Equal([fresh], board.Rows);
        Assert.Equal(24_000 * 4 + 44, new FileInfo(board.DataFile(Take + ".wav")).Length);

        board.ClickInRow(fresh, "RecordDeleteButton");
        board.Frames(15);
        Assert.False(File.Exists(board.DataFile(Take + ".wav")));
        Assert.Empty(board.Rows);
    }

    [Fact]
    public void A_delete_hides_every_row_of_its_file_and_keeps_the_drop_down_on_the_clip_it_showed()
    {
        using var board = new TestBoard();
        board.Frames(2);
        board.RecordTake(4800);
        // The reloads decode on the thread pool: the second take's clip must be the one that comes last.
        board.FramesUntil(() => board.Panel.recordDropdown.Options.Count == 2, "the first take in the panel");
        board.RecordTake(4800);
        var first = board.WaitForNewRow(Take);
        board.WaitForNewRow("Audio Recording (2)");
        board.FramesUntil(() => board.Panel.recordDropdown.Options.Count == 3, "both takes in the panel");
        Assert.Equal("Audio Recording (2)", board.Panel.currentAsrc.Clip!.Name);
        // Rows made by hand beside the list's own, for one file: a list that already had two.
        board.C.Populate_List(Take + ".wav", Take, first.tracklength, first.currentAsrc.Clip!);
        var twin = board.Rows[^1];
        first.Owner.Show();
        Assert.Equal(2, board.Rows.Count(r => r.AudioFileName == Take + ".wav"));

        board.ClickInRow(first, "RecordDeleteButton");
        Assert.True(first.IsDeleted && twin.IsDeleted);
        board.Frames(15);
        Assert.Equal(["Audio Recording (2)"], board.RowNames);
        Assert.Equal(["Recordings", "Audio Recording (2)"], board.Panel.recordDropdown.Options);
        Assert.Equal(1, board.Panel.recordDropdown.Value);
        Assert.Equal("Audio Recording (2)", board.Panel.currentAsrc.Clip!.Name);
        Assert.True(File.Exists(board.DataFile("Audio Recording (2).wav")));
    }

    [Fact]
    public void A_delete_of_a_file_that_cannot_be_removed_says_so_and_keeps_the_row()
    {
        using var board = new TestBoard(prepare: data =>
        {
            // A folder under the recording's name cannot be deleted as a file.
            TestBoard.WriteRecording(data, 1);
        });
        var row = board.WaitForNewRow(Take);
        File.Delete(board.DataFile(Take + ".wav"));
        Directory.CreateDirectory(board.DataFile(Take + ".wav"));
        board.ClickInRow(row, "RecordDeleteButton");
        board.Frames(15);
        Assert.True(row.Owner.Shown);
        Assert.False(row.IsDeleted);
        Assert.StartsWith("Could not delete Audio Recording (1)", row.info!.Text, StringComparison.Ordinal);
    }
}
