/*
 * Follows the custom kit through its use: A on a row picks a sample for preview, B picks it and
 * opens the overlay, and a pad chosen there receives it. Choosing pack 3 enters the kit, and the
 * tests then compare rendered sound, pad text, marks, lamps and stored CustomPad values with what
 * each step should leave. Lamps are blue at rest, deep blue for an A-pick and green after B. Each
 * test has its own board; only the restart test carries stored values from one board to another.
 */
using Lumtrax.Controller;
using Lumtrax.Tests.TestSupport;

namespace Lumtrax.Tests.Controller;

public sealed class CustomKitTests
{
    private static float[] Silence => TestBoard.Silence();

    /// <summary>Pad <paramref name="pad"/> gets sample <paramref name="sample"/> by B on its row and the overlay.</summary>
    private static void Assign(TestBoard board, int sample, int pad)
    {
        // The row comes first because B opens the overlay that the pad is chosen from. The overlay
        // must be closed beforehand, as B on a row while it is open closes it.
        board.AssignRow(sample);
        board.ChooseAssignmentPad(pad);
    }

    [Fact]
    public void A_on_row_40_then_play_previews_the_side_stick_of_pack_2_and_changes_no_pad()
    {
        using var board = new TestBoard();
        board.ChoosePack(3);
        board.PickRow(40);
        Assert.Same(board.C.DeepBlue, board.LampOf(40));

        Assert.Equal(TestBoard.Sample("sampleb/h"), board.HeardFromButton("CustomPlayButton"));
        board.Click("CustomStopButton");
        Assert.Equal(Silence, board.HeardFromPad(3));
        // Null, not 0: a preview must not write the key at all.
        Assert.Null(board.Stored("CustomPad3"));
    }

    [Fact]
    public void B_on_row_40_then_assignment_pad_3_gives_pad_3_that_sample_stores_40_and_closes_the_overlay()
    {
        using var board = new TestBoard();
        board.ChoosePack(3);
        board.AssignRow(40);
        Assert.True(board.Menus.GetBool("AssignmentMenuis"));
        Assert.Equal("CHOOSE PAD TO ASSIGN SOUND ", board.Host.TextOf("infoText"));
        // The lamp turns green on B itself, before any pad has been chosen.
        Assert.Same(board.C.Green, board.LampOf(40));

        board.ChooseAssignmentPad(3);
        Assert.Equal(TestBoard.Sample("sampleb/h"), board.HeardFromPad(3));
        Assert.Equal("Side stick", board.PadText(3));
        Assert.Equal(40, board.Stored("CustomPad3"));
        Assert.Same(board.C.Green, board.LampOf(40));
        Assert.True(board.MarkShown(3));
        Assert.False(board.MarkShown(4));
        Assert.False(board.Menus.GetBool("AssignmentMenuis"));
        Assert.False(board.Host.IsShown("infoText"));
    }

    [Fact]
    public void A_restart_keeps_the_scenes_clips_until_the_kit_is_entered_and_then_brings_the_kit_back()
    {
        using var first = new TestBoard();
        first.ChoosePack(3);
        Assign(first, 40, 3);
        Assign(first, 7, 17);

        using var board = first.Restart();
        // Pack 3 was chosen before the restart too, yet the board starts with the scene's clips.
        // The stored kit is applied only when pack 3 is chosen again.
        Assert.Equal(TestBoard.Sample("samplea/c"), board.HeardFromPad(3));
        Assert.Equal("Snare", board.PadText(3));
        Assert.All(Enumerable.Range(1, 32), pad => Assert.False(board.MarkShown(pad)));
        Assert.Same(board.C.Blue, board.LampOf(40));

        board.ChoosePack(3);
        Assert.Equal(3, board.Stored("SoundPack"));
        for (int pad = 1; pad <= 32; pad++)
        {
            // Pads without an assignment must fall silent, not keep the scene's clip they played a
            // moment ago.
            var expected = pad switch
            {
                3 => TestBoard.Sample("sampleb/h"),
                17 => TestBoard.Sample("samplea/g"),
                _ => Silence,
            };
            Assert.Equal(expected, board.HeardFromPad(pad));
            Assert.Equal(pad switch { 3 => "Side stick", 17 => "Rim shot", _ => "" }, board.PadText(pad));
            Assert.Equal(pad is 3 or 17, board.MarkShown(pad));
        }
        Assert.Same(board.C.Green, board.LampOf(40));
        Assert.Same(board.C.Green, board.LampOf(7));
        // The highest assigned pad's sample is left picked.
        Assert.Equal(TestBoard.Sample("samplea/g"), board.HeardFromButton("CustomPlayButton"));
    }

    [Fact]
    public void Reset_empties_every_pad_stores_0_for_all_32_and_lets_the_preview_play_on()
    {
        using var board = new TestBoard();
        board.ChoosePack(3);
        Assign(board, 40, 3);
        // Sample 40 goes on two pads that share one lamp, so the reset has to clear both pads and
        // not just one per lit lamp.
        Assign(board, 40, 9);
        Assign(board, 12, 30);
        board.PickRow(5);
        board.Click("CustomPlayButton");

        board.Click("CustomResetButton");
        Assert.True(board.C.CustomPlayer.IsPlaying);
        // IsPlaying alone would not prove that sound still comes out, so the rendered signal must
        // also rise above a small level.
        Assert.True(Signal.Peak(board.Render(TestBoard.Listen)) > 0.01f);
        // The preview has to stop before the pads are compared with silence, or its sound would be
        // heard in their place.
        board.Click("CustomStopButton");
        for (int pad = 1; pad <= 32; pad++)
        {
            Assert.Equal(Silence, board.HeardFromPad(pad));
            Assert.Equal("", board.PadText(pad));
            Assert.False(board.MarkShown(pad));
            // Reset writes an explicit 0 for each pad, including those never assigned, where no
            // key existed before.
            Assert.Equal(0, board.Stored(SequencerEngineScript.CustomPadKey(pad)));
        }
        Assert.Same(board.C.Blue, board.LampOf(40));
        Assert.Same(board.C.Blue, board.LampOf(12));
        Assert.True(board.Menus.GetBool("CustomPackMenuis"));
    }

    [Fact]
    public void Entering_the_kit_for_the_first_time_silences_every_pad_and_leaves_marks_and_lamps_alone()
    {
        using var board = new TestBoard();
        board.ChoosePack(3);
        Assert.True(board.Menus.GetBool("CustomPackMenuis"));
        for (int pad = 1; pad <= 32; pad++)
        {
            Assert.Equal(Silence, board.HeardFromPad(pad));
            Assert.Equal("", board.PadText(pad));
            Assert.False(board.MarkShown(pad));
        }
        // Silencing the pads assigns nothing, so no row may light up.
        Assert.All(Enumerable.Range(1, 64), row => Assert.Same(board.C.Blue, board.LampOf(row)));
    }

    [Fact]
    public void A_on_an_assigned_row_sets_it_deep_blue_and_a_second_A_elsewhere_turns_it_back_green()
    {
        using var board = new TestBoard();
        board.ChoosePack(3);
        Assign(board, 40, 3);
        board.PickRow(40);
        // The A-pick hides the green of an assigned row. The assignment itself is kept, which is
        // why the lamp can return to green below.
        Assert.Same(board.C.DeepBlue, board.LampOf(40));

        board.PickRow(41);
        Assert.Same(board.C.Green, board.LampOf(40));
        Assert.Same(board.C.DeepBlue, board.LampOf(41));

        // An unassigned A-pick goes back to blue when another row is picked.
        board.PickRow(2);
        Assert.Same(board.C.Blue, board.LampOf(41));
        Assert.Same(board.C.DeepBlue, board.LampOf(2));
    }

    [Fact]
    public void B_on_a_second_row_while_the_overlay_is_open_closes_it_with_both_rows_green_and_the_second_picked()
    {
        using var board = new TestBoard();
        board.ChoosePack(3);
        board.AssignRow(5);
        Assert.True(board.Menus.GetBool("AssignmentMenuis"));

        // The overlay is toggled by B, so the second press closes it instead of waiting for a pad.
        // Both lamps are green although no pad has received either sample.
        board.AssignRow(9);
        Assert.False(board.Menus.GetBool("AssignmentMenuis"));
        Assert.Same(board.C.Green, board.LampOf(5));
        Assert.Same(board.C.Green, board.LampOf(9));
        // Row 9 plays samplea/k, and k is not the ninth letter: a clip's letter cannot be worked
        // out from its row number.
        Assert.Equal(TestBoard.Sample("samplea/k"), board.HeardFromButton("CustomPlayButton"));
    }

    [Fact]
    public void One_sample_on_several_pads_lights_one_lamp_and_a_reassigned_pad_stores_its_new_sample()
    {
        using var board = new TestBoard();
        board.ChoosePack(3);
        Assign(board, 40, 3);
        Assign(board, 40, 4);
        Assert.Equal(TestBoard.Sample("sampleb/h"), board.HeardFromPad(4));

        // Pad 3 moves from sample 40 to 7 while pad 4 keeps 40, so both lamps belong green
        // afterwards.
        Assign(board, 7, 3);
        Assert.Equal(7, board.Stored("CustomPad3"));
        Assert.Equal(40, board.Stored("CustomPad4"));
        Assert.Equal(TestBoard.Sample("samplea/g"), board.HeardFromPad(3));
        Assert.Same(board.C.Green, board.LampOf(7));
        Assert.Same(board.C.Green, board.LampOf(40));
    }

    [Fact]
    public void Play_with_nothing_picked_plays_nothing_and_play_while_playing_starts_again_from_the_beginning()
    {
        using var board = new TestBoard();
        board.ChoosePack(3);
        Assert.Equal(Silence, board.HeardFromButton("CustomPlayButton"));

        board.PickRow(33);
        Assert.Equal(TestBoard.Sample("sampleb/a"), board.HeardFromButton("CustomPlayButton"));
        // Played again without a stop. Only a restart from the first sample gives the same signal;
        // carrying on or layering a second copy would differ.
        Assert.Equal(TestBoard.Sample("sampleb/a"), board.HeardFromButton("CustomPlayButton"));

        board.Click("CustomStopButton");
        Assert.Equal(Silence, board.Render(TestBoard.Listen));
    }

    [Fact]
    public void The_kit_button_while_the_kit_menu_is_open_closes_it_stops_the_preview_and_still_applies_the_kit()
    {
        using var board = new TestBoard();
        board.ChoosePack(3);
        Assign(board, 40, 3);
        // Pack 1 puts the scene's clip back on pad 3, so hearing sampleb/h later proves that the
        // kit was applied anew. The kit menu stays open meanwhile.
        board.ChoosePack(1);
        board.Frames(1);
        Assert.Equal(TestBoard.Sample("samplea/c"), board.HeardFromPad(3));

        board.PickRow(20);
        board.Click("CustomPlayButton");
        // Pack 3 toggles the menu, so this second choice closes it, but the kit is applied either
        // way.
        board.ChoosePack(3);
        Assert.False(board.Menus.GetBool("CustomPackMenuis"));
        Assert.False(board.C.CustomPlayer.IsPlaying);
        Assert.Equal(TestBoard.Sample("sampleb/h"), board.HeardFromPad(3));
        // Pad 4 has no assignment, so the clip that pack 1 gave it must be gone.
        Assert.Equal(Silence, board.HeardFromPad(4));
    }

    [Fact]
    public void A_pack_chosen_after_the_kit_fills_every_pad_but_keeps_the_assignments_marks_and_lamps()
    {
        using var board = new TestBoard();
        board.ChoosePack(3);
        Assign(board, 40, 3);
        board.Click("CustomBackButton");
        board.ChoosePack(2);
        board.Frames(1);

        // Pack 2 is the upper half of the 64 samples: pad 1 gets sample 33 and pad 32 gets sample
        // 64.
        for (int pad = 1; pad <= 32; pad++) Assert.Equal(SampleNames.Label(32 + pad), board.PadText(pad));
        Assert.Equal(TestBoard.Sample("sampleb/a"), board.HeardFromPad(1));
        // Pad 3 now plays sample 35 of pack 2, but the stored 40, the mark and the green lamp
        // describe the kit and outlast the change of pack.
        Assert.Equal(40, board.Stored("CustomPad3"));
        Assert.True(board.MarkShown(3));
        Assert.Same(board.C.Green, board.LampOf(40));
    }
}
