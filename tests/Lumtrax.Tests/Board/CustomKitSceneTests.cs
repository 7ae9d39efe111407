/*
 * Checks the layout and wiring of the custom kit menu: the 64 sample rows in their scroll view,
 * the overlay that picks a pad, the pad labels and the button listeners. Each test builds and
 * disposes its own TestBoard, so no state passes between tests. Choosing pack 3 opens the kit menu
 * and AssignRow then opens the overlay, so the calls must come in that order. Where a test reads
 * the rectangles of those panels, it first runs 30 frames to let them slide into place.
 */
using Lumtrax.Controller;
using Lumtrax.Platform.Controls;
using Lumtrax.Tests.TestSupport;
using static Lumtrax.Tests.TestSupport.CanvasRects;

namespace Lumtrax.Tests.Board;

public sealed class CustomKitSceneTests
{
    [Fact]
    public void The_64_rows_sit_apart_in_the_kits_scroll_view_each_naming_its_sample_beside_its_A_and_B()
    {
        using var board = new TestBoard();
        board.ChoosePack(3);
        board.Frames(30);
        var scroll = board.Host.Object("CustomKitScroll").Require<ScrollView>();
        var content = scroll.Content!;
        var rows = Enumerable.Range(1, 64).Select(n => board.Host.Object(TestBoard.RowName(n))).ToArray();
        Assert.All(rows, row => Assert.Same(content, row.Parent));
        var rects = rows.Select(RectOf).ToArray();
        float contentTop = RectOf(content).Y;
        // Y grows downwards, so this is the row's bottom edge measured from the top of the
        // content. A value above ContentHeight would put the row beyond the end of the scrolling.
        Assert.All(rects, r => Assert.InRange(r.Y + r.H - contentTop, 0, scroll.ContentHeight));
        // Starting j at i + 1 compares each pair once, 64 * 63 / 2 = 2016 pairs. The message adds
        // 1 because indexes count from 0 and rows from 1.
        for (int i = 0; i < 64; i++)
            for (int j = i + 1; j < 64; j++)
                Assert.False(Overlap(rects[i], rects[j]), $"rows {i + 1} and {j + 1} overlap");

        // A literal pins one name. The loop below compares with SampleNames.Label, which could not
        // reveal a wrong table if the rows took their text from it.
        Assert.Equal("Side stick", board.Host.TextOf(TestBoard.RowName(40) + "Name"));
        for (int n = 1; n <= 64; n++)
        {
            Assert.Equal(SampleNames.Label(n), board.Host.TextOf(TestBoard.RowName(n) + "Name"));
            Assert.Equal("Pick", board.Host.TextOf(TestBoard.RowName(n) + "A"));
            Assert.Equal("Assign", board.Host.TextOf(TestBoard.RowName(n) + "B"));
            Assert.True(Inside(RectOf(board.Host.Object(TestBoard.RowName(n) + "Lamp")), rects[n - 1]));
        }

        // The player and Back stay put below the list, inside the open menu.
        var menu = RectOf(board.Host.Object("CustomPackMenu"));
        // The view's own rectangle is used, not the content's, which may be taller because rows
        // outside the view are reached by scrolling.
        var view = RectOf(scroll.Owner);
        foreach (var name in new[] { "CustomPlayButton", "CustomStopButton", "CustomResetButton", "CustomBackButton" })
        {
            Assert.True(Inside(RectOf(board.Host.Object(name)), menu), name);
            Assert.False(Overlap(RectOf(board.Host.Object(name)), view), name);
        }
    }

    [Fact]
    public void Back_closes_the_custom_kit_menu_and_stops_its_preview()
    {
        using var board = new TestBoard();
        board.ChoosePack(3);
        board.PickRow(31);
        // A row has to be picked first: with nothing picked, play makes no sound, and the last
        // check would hold without Back doing anything.
        board.Click("CustomPlayButton");
        board.Click("CustomBackButton");
        Assert.False(board.Menus.GetBool("CustomPackMenuis"));
        Assert.False(board.C.CustomPlayer.IsPlaying);
    }

    [Fact]
    public void The_open_overlay_puts_each_choice_over_its_own_pad_with_the_pads_number()
    {
        using var board = new TestBoard();
        board.ChoosePack(3);
        board.AssignRow(1);
        board.Frames(30);
        for (int pad = 1; pad <= 32; pad++)
        {
            var choice = board.Host.Object("AssignPad" + TestBoard.N(pad));
            // Equality, not mere overlap: a choice shifted by part of a pad would fail.
            Assert.Equal(RectOf(board.C.PAD[pad].Owner), RectOf(choice));
            Assert.Equal(TestBoard.N(pad), choice.FindInHierarchy<TextLabel>()!.Text);
        }
    }

    [Fact]
    public void Each_pads_label_lies_on_its_face_clear_of_its_icons()
    {
        using var board = new TestBoard();
        for (int pad = 1; pad <= 32; pad++)
        {
            var face = board.C.PAD[pad];
            var label = board.C.PadLabel[pad].Owner;
            Assert.True(Inside(RectOf(label), RectOf(face.Owner)));
            Assert.False(Overlap(RectOf(label), RectOf(board.C.Pauseicons[pad].Owner)));
            Assert.False(Overlap(RectOf(label), RectOf(board.C.Seqicon[pad].Owner)));
        }
    }

    [Fact]
    public void Start_up_wires_each_pack_choice_row_button_player_button_and_assignment_pad_once()
    {
        using var board = new TestBoard();
        var c = board.C;
        var buttons = new[] { c.SoundPack1!, c.SoundPack2!, c.SoundPack3!, c.CustomPlayButton!, c.CustomStopButton!, c.CustomResetButton! }
            .Concat(Enumerable.Range(1, 64).SelectMany(n => new[] { c.SoundObjectA[n], c.SoundObjectB[n] }))
            .Concat(Enumerable.Range(1, 32).Select(k => c.AssignmentPad[k]))
            .ToArray();
        // 6 + 128 + 32 = 166 buttons. If two fields held the same button, one control would do the
        // work of two and the listener counts alone might not show it.
        Assert.Equal(buttons.Length, buttons.Distinct().Count());
        Assert.All(buttons, b => Assert.Equal(1, b.OnClick.Count));
        // Looking up row 40 by its scene name proves that the arrays are indexed by row number,
        // not shifted by one.
        Assert.Same(board.Host.Control<Button>("SoundObject40A"), c.SoundObjectA[40]);
        Assert.Same(board.Host.Control<Button>("SoundObject40B"), c.SoundObjectB[40]);
        Assert.Same(board.Host.Object("SoundObject40Lamp").Require<Image>(), c.SoundObjectImage[40]);
    }

    [Fact]
    public void A_press_beside_the_choices_closes_the_overlay_and_assigns_nothing()
    {
        using var board = new TestBoard();
        board.ChoosePack(3);
        board.AssignRow(40);
        board.Frames(30);
        // Click goes by name and says nothing about position, so the geometry is checked apart:
        // the backdrop has to reach under the whole panel to catch a press between choices.
        Assert.True(Inside(RectOf(board.Host.Object("AssigmentPanel")), RectOf(board.Host.Object("AssignBackdrop"))));

        board.Click("AssignBackdrop");
        Assert.False(board.Menus.GetBool("AssignmentMenuis"));
        Assert.False(board.Host.IsShown("infoText"));
        // Null means the key was never written. A stored 0 would fail here, since that is what a
        // reset leaves.
        Assert.Null(board.Stored("CustomPad1"));
        Assert.Equal(TestBoard.Silence(), board.HeardFromPad(1));
    }
}
