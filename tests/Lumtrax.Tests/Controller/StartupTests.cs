/*
 * Pins down the controller's state right after start up, after a scene reload and after heavy use.
 * One test builds a bare SequencerEngineScript to see its initial values, and the others start a
 * TestBoard, whose start up fills the tables from the scene. Those tables count from 1, with slot
 * 0 left empty, while lists read from the hierarchy count from 0, hence the many n - 1 indexes.
 * Silence is checked by rendering sound as well as by reading flags.
 */
using Lumtrax.Controller;
using Lumtrax.Platform.Audio;
using Lumtrax.Platform.Controls;
using Lumtrax.Tests.TestSupport;

namespace Lumtrax.Tests.Controller;

public sealed class StartupTests
{
    [Fact]
    public void A_new_controller_has_empty_tables_counters_at_one_and_the_default_tempo_140()
    {
        // Made without a scene, so only the values the class gives itself are seen and the
        // references are still null.
        var c = new SequencerEngineScript();
        Assert.Equal(140f, c.DefaultBPMvalue);
        Assert.All(new[] { c.MainMenuAcKapa, c.SettingMenuAcKapa, c.RecMenuAcKapa, c.SoundPackAcKapa, c.CustomMenuAcKapa, c.AssignMenuAcKapa, c.Pauseint },
            counter => Assert.Equal(1, counter));
        Assert.All(c.BPMSeq, bpm => Assert.Equal(0f, bpm));
        Assert.All(c.SeqBeatTime, t => Assert.Equal(0f, t));
        // The lengths include the unused slot 0: 33 is 32 pads and one, 97 is 96 sound objects and
        // one. The step buttons have 32 slots for 30 steps, leaving 0 and 31 empty.
        Assert.Equal(33, c.PadSource.Length);
        Assert.Equal(32, c.SequencerButton.Length);
        Assert.Equal(97, c.SoundObject.Length);
        Assert.Equal(35 * 35, c.SeqStep.Length);
        Assert.Null(c.MainCamera);
        Assert.Null(c.PadSource[1]);
        Assert.False(c.MixerButtonBoolValue);
    }

    [Fact]
    public void After_start_up_every_pad_has_tempo_140_and_its_step_time_and_slot_0_is_untouched()
    {
        using var board = new TestBoard();
        float stepTime = board.C.SeqBeatTime[1];
        for (int n = 1; n <= 32; n++)
        {
            Assert.Equal(140f, board.C.BPMSeq[n]);
            Assert.Equal(stepTime, board.C.SeqBeatTime[n]);
        }
        Assert.Equal(0f, board.C.BPMSeq[0]);
        Assert.Equal(0f, board.C.SeqBeatTime[0]);
        // The step time equals a quarter of a beat at the default tempo: 60 / 140 / 4 = 0.10714
        // seconds, compared to five decimals.
        Assert.Equal(0.10714f, stepTime, 5);
    }

    [Fact]
    public void After_start_up_all_192_filters_of_the_pad_sources_are_switched_off()
    {
        using var board = new TestBoard();
        var c = board.C;
        var filters = new List<AudioFilter>();
        for (int n = 1; n <= 32; n++)
            filters.AddRange(new AudioFilter[] { c.LowPass[n], c.HighPass[n], c.Echo[n], c.Distortion[n], c.Chorus[n], c.ReverbZone[n] });
        // Six filters on each of 32 sources make 192. Distinct shows that no filter landed in two
        // slots, which the assertions on the switch alone would miss.
        Assert.Equal(192, filters.Distinct().Count());
        Assert.All(filters, f => Assert.False(f.Enabled));
        // The owners must stay shown, so the filters are silent through their own switch and not
        // because an object is hidden.
        Assert.All(filters, f => Assert.True(f.Owner.IsShownInHierarchy));
    }

    [Fact]
    public void The_pad_tables_hold_each_pads_own_button_source_and_filters_in_hierarchy_order()
    {
        using var board = new TestBoard();
        var c = board.C;
        var sources = board.Host.Object("MainCamera").GetInHierarchy<AudioSource>();
        for (int n = 1; n <= 32; n++)
        {
            Assert.Equal("Button" + TestBoard.N(n), c.PAD[n].Owner.Name);
            // Source n of the table is item n - 1 under the camera, so the order of the children
            // in the scene decides which pad plays which source.
            Assert.Same(sources[n - 1], c.PadSource[n]);
            Assert.Same(c.PadSource[n].Owner, c.LowPass[n].Owner);
            Assert.Same(c.PadSource[n].Owner, c.ReverbZone[n].Owner);
            var images = c.PAD[n].Owner.GetInHierarchy<Image>();
            // The icons are found by position among the pad's images: second for the pause icon,
            // third for the pattern icon. An image inserted ahead of them would shift both.
            Assert.Same(images[1], c.Pauseicons[n]);
            Assert.Same(images[2], c.Seqicon[n]);
        }
        Assert.Null(c.PAD[0]);
        Assert.Null(c.PadSource[0]);
        for (int k = 1; k <= 30; k++)
        {
            Assert.Equal("Seq1Button" + TestBoard.N(k), c.SequencerButton[k].Owner.Name);
            Assert.Same(c.SequencerButton[k].Owner.GetInHierarchy<Image>()[1], c.SeqencerLED[k]);
        }
        Assert.Null(c.SequencerButton[0]);
        Assert.Null(c.SequencerButton[31]);
    }

    [Fact]
    public void Filters_on_the_sources_after_the_32nd_are_left_as_the_scene_set_them()
    {
        var filters = new List<AudioFilter>();
        using var board = new TestBoard(alter: scene =>
        {
            var camera = scene.Objects.First(o => o.Name == "MainCamera");
            // The alteration runs before start up, so these filters are present when the
            // controller collects its own. The count of 4 below means two sources follow the 32nd,
            // with two filters each.
            foreach (var player in camera.Children.Skip(32))
            {
                filters.Add(player.Add(new AudioEchoFilter()));
                filters.Add(player.Add(new AudioReverbFilter()));
            }
        });
        Assert.Equal(4, filters.Count);
        Assert.All(filters, f => Assert.True(f.Enabled));
        Assert.DoesNotContain(board.C.Echo, f => filters.Contains(f));
    }

    [Fact]
    public void A_scene_reload_gives_a_fresh_controller_with_no_ring_and_every_pad_at_140()
    {
        using var board = new TestBoard();
        // The first controller is given a pattern, an open pad and a changed tempo, so there is
        // state that could wrongly carry over.
        board.Program(4, 1, 2, 3);
        board.OpenPad(4);
        board.Click("SeqBpmPlusButton");
        Assert.Equal(150f, board.C.BPMSeq[4]);

        board.Engine.LoadScene(0);
        // board.C still refers to the controller from before the reload, so the new one has to be
        // looked up in the host's current scene.
        var fresh = board.Host.Scene.FindRequired(SequencerEngineScript.ObjectName).Require<SequencerEngineScript>();
        Assert.NotSame(board.C, fresh);
        Assert.All(Enumerable.Range(1, 32), n => Assert.Equal(140f, fresh.BPMSeq[n]));
        Assert.False(fresh.SEQUENCERAktifmi[4]);
        Assert.False(fresh.SeqStep[4, 1]);
        Assert.False(fresh.SequencerIsOn(4));
        // No ring survives the reload (the visualizer's beat task is the scene's own).
        Assert.All(Enumerable.Range(1, 32), n => Assert.All(Enumerable.Range(1, 30), k =>
            Assert.Equal(0, board.Host.Scene.Tasks.CountPending(fresh, SequencerEngineScript.StepTaskName(n, k)))));
        // Sixty frames span several steps of the old pattern, so a step task that lived on would
        // have time to sound.
        board.Frames(60);
        Assert.False(fresh.PadSource[4].IsPlaying);
        Assert.All(board.Render(1024), v => Assert.Equal(0f, v));
    }

    [Fact]
    public void Slot_0_and_the_grid_outside_32_pads_by_30_steps_stay_empty_through_use()
    {
        using var board = new TestBoard();
        // Steps 1 and 30 are the edges of a row, where an index off by one would write into column
        // 0 or 31.
        for (int n = 1; n <= 32; n++) board.Program(n, 1, 30);
        board.OpenPad(1);
        board.Click("SeqBpmMinusButton");
        board.Click("SeqClearButton");
        board.ClosePanel();
        for (int n = 2; n <= 32; n++) board.PressPad(n);
        // More than the 210 frames of a round at the default tempo, so running patterns pass from
        // step 30 back to step 1.
        board.Frames(250);
        var c = board.C;
        Assert.Equal(0f, c.BPMSeq[0]);
        Assert.Equal(0f, c.SeqBeatTime[0]);
        Assert.Equal(0, c.Seqiconint[0]);
        Assert.False(c.Pause[0]);
        Assert.False(c.SEQUENCERAktifmi[0]);
        Assert.Null(c.SeqencerLED[0]);
        Assert.Null(c.SeqencerLED[31]);
        // The grid has 35 * 35 = 1225 cells, of which 32 * 30 = 960 are in use. The other 265 are
        // checked, and a failure names its row and column.
        for (int row = 0; row < 35; row++)
            for (int col = 0; col < 35; col++)
                if (row is < 1 or > 32 || col is < 1 or > 30) Assert.False(c.SeqStep[row, col], $"[{row}, {col}]");
    }

    [Fact]
    public void Icons_marks_and_glows_are_switched_off_while_their_objects_stay_shown()
    {
        using var board = new TestBoard();
        var c = board.C;
        var images = new List<Image>();
        for (int n = 1; n <= 32; n++) images.AddRange(new[] { c.Pauseicons[n], c.Seqicon[n], c.AssignButtonimages[n] });
        foreach (var glow in new[] { "MenuButtonGlow", "RecButtonGlow", "PauseButtonGlow", "MixerButtonGlow" })
            images.Add(board.Host.Object(glow).Require<Image>());
        // Three images for each of 32 pads and four glows make 100. Distinct guards against one
        // image standing in for several.
        Assert.Equal(32 * 3 + 4, images.Distinct().Count());
        Assert.All(images, image => Assert.False(image.Enabled));
        Assert.All(images, image => Assert.True(image.Owner.IsShownInHierarchy, image.Owner.Name));
    }

    [Fact]
    public void Each_assignment_mark_is_the_second_image_of_its_own_assignment_pad()
    {
        using var board = new TestBoard();
        var buttons = board.C.AssigmentPanel.GetInHierarchy<Button>();
        for (int a = 1; a <= 32; a++)
        {
            // The marks and pads are matched by hierarchy order within AssigmentPanel, so pad a is
            // button a - 1 there.
            Assert.Same(buttons[a - 1], board.C.AssignmentPad[a]);
            Assert.Same(buttons[a - 1].Owner.GetInHierarchy<Image>()[1], board.C.AssignButtonimages[a]);
        }
    }

    [Theory]
    [InlineData("AdPanel")]
    [InlineData("Recordinfo")]
    [InlineData("QuitPanel")]
    [InlineData("RatePanel")]
    [InlineData("infoText")]
    public void Panels_that_start_hidden_are_hidden_after_start_up(string name)
    {
        using var board = new TestBoard();
        Assert.False(board.Host.IsShown(name));
        // Confirms that the object exists and is switched off itself, not merely hidden by a
        // parent.
        Assert.Contains(board.Host.Scene.Objects, o => o.Name == name && !o.Shown);
    }

    [Fact]
    public void The_hint_label_is_found_although_its_object_is_hidden()
    {
        using var board = new TestBoard();
        // The label must be found through a search that takes in hidden objects, since its owner
        // is not shown at start up.
        Assert.Same(board.C.infoTextObject, board.C.infoText.Owner);
        Assert.False(board.C.infoTextObject.Shown);
    }

    [Fact]
    public void Start_up_plays_nothing_and_starts_no_ring()
    {
        using var board = new TestBoard();
        board.Frames(30);
        for (int n = 1; n <= 32; n++)
        {
            Assert.False(board.C.PadSource[n].IsPlaying);
            // A source can be quiet between hits, so pending step tasks are checked as well.
            Assert.Equal(0, board.PendingSteps(n));
        }
        Assert.All(board.Render(1024), v => Assert.Equal(0f, v));
    }

    [Fact]
    public void The_pads_start_with_pack_1s_samples_in_pad_order()
    {
        using var board = new TestBoard();
        for (int n = 1; n <= 32; n++)
            Assert.Equal(SampleNames.Resource(1, n).Split('/')[1], board.C.PadSource[n].Clip!.Name);
        Assert.Equal(32, Enumerable.Range(1, 32).Select(n => board.C.PadSource[n].Clip).Distinct().Count());
    }
}
