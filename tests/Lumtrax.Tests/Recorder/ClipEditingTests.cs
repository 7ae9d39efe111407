/*
 * Checks the editing of finished clips, both by direct calls to the recorder's crop, trim, silence
 * and export methods and through the panel's sliders and buttons. Marks and trim positions count
 * interleaved values, not frames, so many cases ask what happens when one falls inside a stereo
 * frame. An accepted edit in the panel rewrites the recording's file and loads it again over the
 * following frames, while a refused one must leave the file alone. With the probe on, the board
 * also collects the calls that report a record, and tests compare their number before and after an
 * edit.
 */
using Lumtrax.Platform.Audio;
using Lumtrax.Recorder;

namespace Lumtrax.Tests.Recorder;

public sealed class ClipEditingTests
{
    /// <summary>
    /// The length passed to Create is in frames: 20 values make 20 mono frames or 10 stereo ones.
    /// The count of values should be a multiple of the channels, as the division drops any
    /// remainder.
    /// </summary>
    private static AudioClip Clip(string name, float[] values, int channels)
    {
        var clip = AudioClip.Create(name, values.Length / channels, channels, 48_000);
        clip.SetData(values, 0);
        return clip;
    }

    private static float[] ValuesOf(AudioClip clip)
    {
        // Samples counts frames per channel, so the buffer needs that number times the channels to
        // hold all interleaved values.
        var v = new float[clip.Samples * clip.Channels];
        clip.GetData(v, 0);
        return v;
    }

    /// <summary>
    /// The sample an edit should write for a clip value: full scale, without the capture gain.
    /// </summary>
    private static short Pcm(float v) => WavFile.ToPcm16(v * 32767f);

    /// <summary>
    /// Twenty different values from 0 to 0.19, so a value tells its own position and a cut one
    /// place off is noticed.
    /// </summary>
    private static readonly float[] Ramp = Enumerable.Range(0, 20).Select(i => i / 100f).ToArray();

    /// <summary>
    /// Marks 2 and 10 keep 8 values, which are 4 stereo frames or 16 bytes, and the header brings
    /// the file to 60.
    /// </summary>
    [Fact]
    public void A_crop_of_ten_stereo_frames_from_2_to_10_writes_four_frames_and_reports_the_record()
    {
        using var board = new RecorderBoard(probe: true);
        Assert.True(board.Recorder.CropAudioClip("Audio Recording (4)", 2, 10, Clip("Audio Recording (4)", Ramp, 2), null, null));

        var wav = WavBytes.Read(board.FileOf("Audio Recording (4)"));
        Assert.Equal(60, wav.Bytes.Length);
        Assert.Equal(16u, wav.DataSize);
        Assert.Equal(Ramp[2..10].Select(Pcm), wav.Samples);
        Assert.Equal(3, board.Probe!.Calls.Count);
        Assert.Equal("SAVE_TEXTURE2D(Audio Recording (4))", board.Probe.Calls[0].Call);
    }

    [Fact]
    public void Trims_keep_exactly_their_range_and_never_change_their_input()
    {
        using var board = new RecorderBoard();
        var q = board.Recorder;
        var mono = Clip("m", Ramp, 1);
        Assert.Equal(Ramp[..7], ValuesOf(q.TrimEndOfAudioClip(mono, 7)!));
        Assert.Equal(Ramp[7..], ValuesOf(q.TrimFrontOfAudioClip(mono, 7)!));
        // Read after both trims, so a trim that worked on the clip's own data would be caught
        // here.
        Assert.Equal(Ramp, ValuesOf(mono));
        // Seven values hold three stereo frames and a left value without its right; that last one
        // is dropped.
        var stereo = q.TrimEndOfAudioClip(Clip("s", Ramp, 2), 7)!;
        Assert.Equal(("s", 2, 48_000, 3), (stereo.Name, stereo.Channels, stereo.Frequency, stereo.Samples));
    }

    [Theory]
    [InlineData(-1)]
    [InlineData(21)]
    [InlineData(1)]
    [InlineData(0)]
    public void A_trim_outside_the_clip_or_short_of_one_frame_gives_no_clip(int index)
    {
        using var board = new RecorderBoard();
        var stereo = Clip("s", Ramp, 2);
        // The two directions differ at the edges. For a 20-value stereo clip, index 1 leaves 19
        // values for the front trim, enough for a clip, but a single one for the end trim, which
        // gives null. Index 0 keeps the whole clip from the front and nothing from the end; -1 and
        // 21 give null both ways.
        bool frontInRange = index is >= 0 and <= 20 && 20 - index >= 2;
        bool endInRange = index is >= 2 and <= 20;
        Assert.Equal(frontInRange, board.Recorder.TrimFrontOfAudioClip(stereo, index) is not null);
        Assert.Equal(endInRange, board.Recorder.TrimEndOfAudioClip(stereo, index) is not null);
    }

    [Fact]
    public void Silence_is_cut_up_to_the_first_value_above_zero_and_from_the_last_one_on()
    {
        using var board = new RecorderBoard();
        var q = board.Recorder;
        var front = q.RemoveSilenceFromFrontOfAudioClip(Clip("m", [-0.2f, -0.1f, 0f, 0.3f, 0.1f, -0.5f], 1))!;
        // Only values above zero count as sound, so the leading -0.2 and -0.1 are cut as silence.
        // The later -0.5 stays because it follows the first sound.
        Assert.Equal([0.3f, 0.1f, -0.5f], ValuesOf(front));
        var end = q.RemoveSilenceFromEndOfAudioClip(Clip("m", [0.1f, 0.4f, 0.2f, -0.1f, 0f], 1))!;
        // The last value above zero is the 0.2, and the cut begins at that value itself, so it
        // goes too.
        Assert.Equal([0.1f, 0.4f], ValuesOf(end));

        var silent = Clip("m", [0f, -0.3f, 0f], 1);
        // Without a value above zero there is no place to cut, and the same clip object comes back
        // instead of a copy or null.
        Assert.Same(silent, q.RemoveSilenceFromFrontOfAudioClip(silent));
        Assert.Same(silent, q.RemoveSilenceFromEndOfAudioClip(silent));
    }

    [Fact]
    public void A_silence_cut_whose_first_sound_is_on_the_right_channel_keeps_left_on_the_left()
    {
        using var board = new RecorderBoard();
        var cut = board.Recorder.RemoveSilenceFromFrontOfAudioClip(Clip("s", [0f, 0f, 0f, 0.5f, 0.25f, 0f, 0.25f, 0f], 2))!;
        // The first sound is at index 3, the right half of the second frame. The cut steps back to
        // index 2, so the result opens with that frame's silent left value; starting at 3 would
        // swap the channels.
        Assert.Equal([0f, 0.5f, 0.25f, 0f, 0.25f, 0f], ValuesOf(cut));
    }

    [Fact]
    public void An_export_applies_no_gain_and_declares_the_clips_own_rate_and_channels()
    {
        using var board = new RecorderBoard();
        board.Recorder.outputVol = 0.5f;
        var clip = AudioClip.Create("mono", 3, 1, 22_050);
        clip.SetData([1f, -1f, 0.5f], 0);
        Assert.True(board.Recorder.ExportClip("mono", clip, null, null));

        var wav = WavBytes.Read(board.FileOf("mono"));
        // With the gain applied, 1 would come out near 16384. The full 32767 shows that the 0.5
        // set above plays no part in an export.
        Assert.Equal(new short[] { 32767, -32767, 16384 }, wav.Samples);
        Assert.Equal((1, 22_050u, 44_100u, 2), (wav.Channels, wav.SampleRate, wav.ByteRate, wav.BlockAlign));
    }

    [Fact]
    public void Cropping_in_the_panel_rewrites_the_file_moves_its_entry_to_the_end_and_chooses_it_again()
    {
        using var board = new RecorderBoard(probe: true);
        var ramp = ValuesOf(board.LoadClip("Audio Recording (1)", Enumerable.Range(0, 400).Select(i => i / 1000f).ToArray()));
        board.LoadClip("Audio Recording (2)", ramp);
        // Entry 0 is the heading, so 1 is the first recording. It has to be chosen again because
        // the second was loaded after it.
        board.Host.Choose("RecordDropdown", 1);
        board.Frames(1);
        int calls = board.Probe!.Calls.Count;

        board.Panel.leftcropSli.Value = 100;
        board.Panel.rightcropSli.Value = 300;
        board.Frames(1);
        Assert.True(board.Host.IsShown("TrimButton"));
        board.Host.Click("TrimButton");
        Assert.Equal("Trimmed & replaced file", board.Panel.info.Text);
        Assert.Equal(ramp[100..300].Select(Pcm), WavBytes.Read(board.FileOf("Audio Recording (1)")).Samples);

        // The status changes to the trimmed message at once, but the reload needs further frames,
        // so the list and the clip are checked only after it ends.
        board.FramesUntil(() => board.Panel.info.Text == "Clip loaded.", "the cropped clip");
        // One entry per file: the cropped clip takes its old entry's place at the end.
        Assert.Equal(["Recordings", "Audio Recording (2)", "Audio Recording (1)"], board.Panel.recordDropdown.Options);
        Assert.Equal(2, board.Panel.recordDropdown.Value);
        Assert.Equal(2, board.Panel.recordNum);
        // Marks 100 to 300 keep 200 values, which are 100 stereo frames.
        Assert.Equal(100, board.Panel.currentAsrc.Clip!.Samples);
        Assert.Equal(["SAVE_TEXTURE2D(Audio Recording (1))", "RECORD_PANEL_ON()"], board.Probe.Calls.Skip(calls).Take(2).Select(c => c.Call));
        Assert.Equal(calls + 3, board.Probe.Calls.Count);
    }

    [Fact]
    public void A_crop_of_the_whole_clip_rewrites_it_and_reports_the_record_again()
    {
        using var board = new RecorderBoard(probe: true);
        var values = ValuesOf(board.LoadClip("Audio Recording (1)", Enumerable.Range(0, 64).Select(i => (i % 7 - 3) / 4f).ToArray()));
        // Emptying the file makes sure that the samples read below come from the rewrite and not
        // from the first save.
        File.WriteAllBytes(board.FileOf("Audio Recording (1)"), []);
        board.Frames(1);
        // With both marks still at the ends the button is hidden, so the test calls TrimClip
        // itself.
        Assert.False(board.Host.IsShown("TrimButton"));

        board.Panel.TrimClip();
        Assert.Equal(values.Select(Pcm), WavBytes.Read(board.FileOf("Audio Recording (1)")).Samples);
        Assert.Contains(board.Probe!.Calls, c => c.Call.StartsWith("Kaydi_Listeye_Ekle(Audio Recording (1).wav", StringComparison.Ordinal));
        Assert.Contains(board.Probe.Calls, c => c.Call == "SAVE_TEXTURE2D(Audio Recording (1))");
    }

    [Fact]
    public void An_odd_front_mark_keeps_the_left_channel_on_the_left()
    {
        using var board = new RecorderBoard();
        // Sound on the left only.
        var values = ValuesOf(board.LoadClip("Audio Recording (1)", Enumerable.Range(0, 40).Select(i => i % 2 == 0 ? (i + 2) / 100f : 0f).ToArray()));
        board.Panel.leftcropSli.Value = 7;
        board.Panel.rightcropSli.Value = 30;
        board.Panel.TrimClip();

        var s = WavBytes.Read(board.FileOf("Audio Recording (1)")).Samples;
        // Mark 7 points at a right-channel value and moves down to 6, the start of its frame.
        // Values 6 to 29 remain, 12 whole frames; the silent right channel would show sound if the
        // crop had begun at 7.
        Assert.Equal(values[6..30].Select(Pcm), s);
        Assert.All(s.Where((_, i) => i % 2 == 1), r => Assert.Equal(0, r));
    }

    /// <summary>
    /// Two cases have equal marks and keep nothing; the other two keep one value, half a stereo
    /// frame.
    /// </summary>
    [Theory]
    [InlineData(10, 10)]
    [InlineData(0, 0)]
    [InlineData(6, 7)]
    [InlineData(0, 1)]
    public void A_crop_that_keeps_no_whole_frame_writes_nothing_and_leaves_the_file_and_status_as_they_were(int left, int right)
    {
        using var board = new RecorderBoard(probe: true);
        board.LoadClip("Audio Recording (1)", Ramp);
        var before = File.ReadAllBytes(board.FileOf("Audio Recording (1)"));
        int calls = board.Probe!.Calls.Count;
        board.Panel.rightcropSli.Value = right;
        board.Panel.leftcropSli.Value = left;
        board.Panel.TrimClip();
        // Leaves time for a reload that should not come, so the unchanged status and call count
        // are not just read too early.
        board.Frames(20);

        Assert.Equal(before, File.ReadAllBytes(board.FileOf("Audio Recording (1)")));
        Assert.Equal("Clip loaded.", board.Panel.info.Text);
        Assert.Equal(calls, board.Probe.Calls.Count);
    }

    [Fact]
    public void Cutting_silence_in_the_panel_rewrites_the_file_and_reloads_it_without_a_new_row()
    {
        using var board = new RecorderBoard(probe: true);
        var values = ValuesOf(board.LoadClip("Audio Recording (1)", [0f, 0f, -0.1f, 0f, 0.5f, 0.25f, 0.75f, -0.5f, 0.5f, 0f, 0f, 0f]));
        int calls = board.Probe!.Calls.Count;
        board.Host.Click("SilenceButton");

        Assert.Equal("Trimmed & replaced file", board.Panel.info.Text);
        // The first value above zero is at index 4 and the last at index 8, which is cut as well,
        // leaving values 4 to 7. The preview holds them straight after the click, before the file
        // has been loaded again.
        Assert.Equal(values[4..8], ValuesOf(board.Panel.currentAsrc.Clip!));
        Assert.Equal(values[4..8].Select(Pcm), WavBytes.Read(board.FileOf("Audio Recording (1)")).Samples);
        board.FramesUntil(() => board.Panel.info.Text == "Clip loaded.", "the cut clip");
        Assert.Equal(["Recordings", "Audio Recording (1)"], board.Panel.recordDropdown.Options);
        // Unlike a crop, a silence cut reports no record, so the count stays as it was.
        Assert.Equal(calls, board.Probe.Calls.Count);
    }

    [Fact]
    public void A_silence_cut_of_a_clip_without_sound_rewrites_it_unchanged()
    {
        using var board = new RecorderBoard();
        var values = ValuesOf(board.LoadClip("Audio Recording (1)", [0f, -0.25f, 0f, -0.5f]));
        File.WriteAllBytes(board.FileOf("Audio Recording (1)"), []);
        board.Panel.RemoveSilenceFromEnds();
        // Neither cut finds a value above zero, so both hand the clip back whole and all four
        // values are written, filling the file emptied above.
        Assert.Equal(values.Select(Pcm), WavBytes.Read(board.FileOf("Audio Recording (1)")).Samples);
    }

    /// <summary>
    /// The front cut starts at the 0.5, which is then both the first and the last sound. The end
    /// cut removes from that value on, so no frame is left and nothing is saved.
    /// </summary>
    [Fact]
    public void A_silence_cut_of_a_clip_with_one_value_above_zero_writes_nothing()
    {
        using var board = new RecorderBoard();
        board.LoadClip("Audio Recording (1)", [0f, 0f, 0.5f, 0f, 0f, 0f]);
        var before = File.ReadAllBytes(board.FileOf("Audio Recording (1)"));
        board.Panel.RemoveSilenceFromEnds();

        Assert.Equal(before, File.ReadAllBytes(board.FileOf("Audio Recording (1)")));
        Assert.Equal("Clip loaded.", board.Panel.info.Text);
        // The front cut stands in the preview.
        Assert.Equal([0.5f, 0f, 0f, 0f], ValuesOf(board.Panel.currentAsrc.Clip!));
    }
}
