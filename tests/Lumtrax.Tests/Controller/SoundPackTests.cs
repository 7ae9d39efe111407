/*
 * Checks which sample and label each of the 32 pads has at start up and after a sound pack is
 * chosen. The tests drive a TestBoard through presses and counted frames, then compare the
 * rendered sound with the sample that SampleNames gives for the pack and pad. The frame counts
 * matter, because a choice reaches the pads only after the frame in which it was made.
 */
using Lumtrax.Controller;
using Lumtrax.Tests.TestSupport;

namespace Lumtrax.Tests.Controller;

public sealed class SoundPackTests
{
    private static string Resource(int pack, int pad) => SampleNames.Resource(pack, pad);

    [Fact]
    public void At_start_up_every_pad_plays_and_names_the_sample_the_scene_gave_it()
    {
        using var board = new TestBoard();
        Assert.Equal("Kick deep", board.PadText(1));
        Assert.Equal("Sweep down", board.PadText(32));
        for (int pad = 1; pad <= 32; pad++)
        {
            Assert.Equal(TestBoard.Sample(Resource(1, pad)), board.HeardFromPad(pad));
            Assert.Equal(SampleNames.Label(pad), board.PadText(pad));
        }
    }

    /// <summary>
    /// Scale 0 freezes game time, so this row fails if the switch to the new pack waits for scaled
    /// time instead of a frame.
    /// </summary>
    [Theory]
    [InlineData(1f)]
    [InlineData(0f)]
    public void Pack_2_after_pack_1_reaches_every_pad_one_frame_after_the_press_even_with_time_frozen(float timeScale)
    {
        using var board = new TestBoard();
        board.Engine.Clock.TimeScale = timeScale;
        board.ChoosePack(1);
        board.Frames(1);
        board.OpenSoundPackMenu();

        // A pad pressed in the frame of the choice still plays the pack it had.
        board.Press("SoundPack2");
        board.Press(TestBoard.PadName(5));
        board.Frames(1);
        // Pad 5 was pressed after the choice but before any frame ran, so it must still give its
        // pack 1 sample. The labels below are the old ones too.
        Assert.Equal(TestBoard.Sample("samplea/e"), board.Render(TestBoard.Listen));
        for (int pad = 1; pad <= 32; pad++) Assert.Equal(SampleNames.Label(pad), board.PadText(pad));

        // This second frame is the one that brings the new pack in.
        board.Frames(1);
        Assert.Equal("Kick", board.PadText(1));
        Assert.Equal("Upright B♭2", board.PadText(22));
        for (int pad = 1; pad <= 32; pad++)
        {
            // Labels are numbered on across the packs, so pad 1 of pack 2 has label 32 + 1 = 33
            // and pad 22 has label 54.
            Assert.Equal(SampleNames.Label(32 + pad), board.PadText(pad));
            Assert.Equal(TestBoard.Sample(Resource(2, pad)), board.HeardFromPad(pad));
        }
    }

    [Fact]
    public void Two_choices_in_one_frame_leave_the_pads_with_the_pack_chosen_last()
    {
        using var board = new TestBoard();
        board.OpenSoundPackMenu();
        board.Press("SoundPack2");
        board.Press("SoundPack1");
        // Two frames cover the delay of both choices. A late switch to pack 2 would show up here
        // as the wrong label or sound.
        board.Frames(2);
        for (int pad = 1; pad <= 32; pad++)
        {
            Assert.Equal(SampleNames.Label(pad), board.PadText(pad));
            Assert.Equal(TestBoard.Sample(Resource(1, pad)), board.HeardFromPad(pad));
        }
    }

    [Theory]
    [InlineData(1)]
    [InlineData(2)]
    public void Choosing_a_pack_stores_it_and_closes_the_menus_with_their_glow(int pack)
    {
        using var board = new TestBoard();
        board.ChoosePack(pack);
        Assert.Equal(pack, board.Stored("SoundPack"));
        Assert.False(board.Menus.GetBool("MainMenuis"));
        Assert.False(board.Menus.GetBool("SoundPackMenuis"));
        Assert.False(board.C.MenuButtonGlow.Enabled);

        // One click must open the main menu again, so closing it through a choice has to leave the
        // button ready to open, not to close.
        board.Click("MenuButton");
        Assert.True(board.Menus.GetBool("MainMenuis"));
    }

    [Fact]
    public void A_running_pattern_plays_the_new_pack_from_its_next_hit()
    {
        using var board = new TestBoard();
        board.Program(4, 1);
        board.Frames(3);
        board.ChoosePack(2);
        board.Frames(1);

        // Step 1 comes round every 30 steps of 7 frames; listen until it has. The attach cut the old sound,
        // so the first sound heard is the hit.
        board.Play(30 * 7 + 10);
        // One round is 30 * 7 = 210 frames, and the ten more leave room for the hit's first
        // samples to be played in full.
        var heard = board.Heard.ToArray();
        // The sample comes as interleaved channel values, so keeping the even indexes leaves one
        // channel, 256 values long, to compare with what was heard.
        var expected = TestBoard.Sample(Resource(2, 4), 256).Where((_, i) => i % 2 == 0).ToArray();
        // Silence at the head of the sample is taken off, so hit is where the sample begins and
        // not where it becomes audible. If the first non-zero value is at 5001 in heard and at 1
        // in the sample, hit is 5000.
        int hit = Array.FindIndex(heard, v => v != 0) - Array.FindIndex(expected, v => v != 0);
        // When nothing was heard FindIndex gives -1 and hit is negative, so this fails with a
        // clear range before the slice below can go out of bounds.
        Assert.InRange(hit, 0, heard.Length - 256);
        Assert.Equal(expected, heard[hit..(hit + 256)]);
    }
}
