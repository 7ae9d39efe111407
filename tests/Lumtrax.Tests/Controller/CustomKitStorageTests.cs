/*
 * Checks that bad stored data does no harm to the custom kit. Each test builds a kit on a first
 * board, spoils its preferences, and then opens a second board with Restart, which reads the same
 * store. The bad data must be in place before Restart. The second board must treat affected pads
 * as empty when pack 3 is chosen, and must still accept new assignments.
 */
using Lumtrax.Controller;
using Lumtrax.Tests.TestSupport;

namespace Lumtrax.Tests.Controller;

public sealed class CustomKitStorageTests
{
    /// <summary>
    /// -1 and 65 lie just outside the range at either end, and the two int extremes would upset any
    /// index arithmetic done before a range check.
    /// </summary>
    [Theory]
    [InlineData(-1)]
    [InlineData(65)]
    [InlineData(96)]
    [InlineData(int.MaxValue)]
    [InlineData(int.MinValue)]
    public void A_stored_sample_number_outside_0_to_64_leaves_its_pad_silent_and_unmarked(int stored)
    {
        using var first = new TestBoard();
        first.ChoosePack(3);
        first.AssignRow(40);
        first.ChooseAssignmentPad(2);
        // Written straight to the preferences, because assigning through the rows can only store 1
        // to 64.
        first.Engine.Preferences.SetInt("CustomPad3", stored);

        using var board = first.Restart();
        board.ChoosePack(3);
        Assert.Equal(TestBoard.Silence(), board.HeardFromPad(3));
        Assert.Equal("", board.PadText(3));
        Assert.False(board.MarkShown(3));
        // The kit's other pads and the rows are untouched by it.
        Assert.Equal(TestBoard.Sample("sampleb/h"), board.HeardFromPad(2));
        Assert.True(board.MarkShown(2));
        // Nor is it picked: the preview is still the last good assignment's sample.
        Assert.Equal(TestBoard.Sample("sampleb/h"), board.HeardFromButton("CustomPlayButton"));
        board.Click("CustomStopButton");

        // Reset and a new assignment still work over it.
        board.Click("CustomResetButton");
        Assert.Equal(0, board.Stored("CustomPad3"));
        board.AssignRow(1);
        board.ChooseAssignmentPad(3);
        Assert.Equal(TestBoard.Sample("samplea/a"), board.HeardFromPad(3));
    }

    /// <summary>
    /// The cases are a file without the header, a number with the letter O in place of a zero, a
    /// number above int.MaxValue (2147483647), and an empty file.
    /// </summary>
    [Theory]
    [InlineData("not preferences at all")]
    [InlineData("lumtrax-preferences 1\ni\tCustomPad3\t4O\n")]
    [InlineData("lumtrax-preferences 1\ni\tCustomPad3\t99999999999\n")]
    [InlineData("")]
    public void A_damaged_preferences_file_gives_a_kit_of_silent_pads_and_a_working_board(string contents)
    {
        using var first = new TestBoard();
        first.ChoosePack(3);
        first.AssignRow(40);
        first.ChooseAssignmentPad(3);
        File.WriteAllText(first.PreferencesPath, contents);

        using var board = first.Restart();
        // Before the kit is entered the pad plays the scene's own clip, so the damage does not
        // reach the board's normal start.
        Assert.Equal(TestBoard.Sample("samplea/c"), board.HeardFromPad(3));
        board.ChoosePack(3);
        for (int pad = 1; pad <= 32; pad++)
        {
            Assert.Equal(TestBoard.Silence(), board.HeardFromPad(pad));
            Assert.False(board.MarkShown(pad));
        }

        board.AssignRow(40);
        board.ChooseAssignmentPad(3);
        Assert.Equal(TestBoard.Sample("sampleb/h"), board.HeardFromPad(3));
        Assert.Equal(40, board.Stored("CustomPad3"));
    }
}
