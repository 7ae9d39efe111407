/*
 * Checks which object, control or drop-down row HitTester.At finds under a canvas point. Each test
 * builds a scene in the Board callback, asks the board for its layout and probes points chosen to
 * lie in one rectangle or in the overlap of several. The order in which objects are added matters,
 * because it sets the drawing order and so which of two overlapping objects is on top.
 */
using System.Numerics;
using Lumtrax.Desktop.Input;
using Lumtrax.Platform.Controls;
using Lumtrax.Platform.Pictures;
using static Lumtrax.Tests.Desktop.Board;

namespace Lumtrax.Tests.Desktop.Input;

public class HitTesterTests
{
    /// <summary>
    /// Null covers two cases: nothing at the point, and a picture that catches the press without
    /// having a control. Tests that must tell them apart read Object from the hit itself.
    /// </summary>
    private static string? HitName(Board board, float x, float y) =>
        HitTester.At(board.Layout(), new Vector2(x, y)).Control?.Owner.Name;

    [Fact]
    public void Where_two_controls_overlap_the_one_drawn_last_wins()
    {
        var board = new Board(s =>
        {
            Pad(s, null, "A", 0, 0);
            Pad(s, null, "B", 50, 50);
        });
        Assert.Equal("A", HitName(board, 25, 25));
        // This point lies in both pads; B wins because it was added after A.
        Assert.Equal("B", HitName(board, 75, 75));
        Assert.Equal("B", HitName(board, 140, 140));
        Assert.Null(HitName(board, 300, 300));
    }

    [Fact]
    public void A_child_is_drawn_after_its_parent_and_so_lies_above_it()
    {
        var board = new Board(s =>
        {
            var panel = Pad(s, null, "Panel", 0, 0, 400, 400).Owner;
            Pad(s, panel, "Inner", 100, 100, 50, 50);
            Pad(s, null, "Later", 300, 300, 200, 200);
        });
        Assert.Equal("Inner", HitName(board, 120, 120));
        Assert.Equal("Panel", HitName(board, 20, 20));
        // Panel runs to 400 and Later starts at 300, so both cover this point. Panel's child is
        // drawn above Panel but does not lift it over a later sibling.
        Assert.Equal("Later", HitName(board, 350, 350));
    }

    [Fact]
    public void Hidden_objects_and_their_children_are_not_hit()
    {
        var board = new Board(s =>
        {
            Pad(s, null, "Under", 0, 0);
            var cover = Pad(s, null, "Cover", 0, 0).Owner;
            Pad(s, cover, "CoverChild", 0, 0, 50, 50);
            // Only the parent is hidden, yet (10, 10) also lies in CoverChild, so the child has to
            // go with it for Under to be found.
            cover.Hide();
        });
        Assert.Equal("Under", HitName(board, 10, 10));
    }

    [Fact]
    public void Switched_off_controls_and_pictures_are_not_hit()
    {
        var board = new Board(s =>
        {
            Pad(s, null, "Under", 0, 0);
            var off = Pad(s, null, "Off", 0, 0);
            off.Enabled = false;
            // A picture catches presses without any control, so leaving it on would still block
            // the pad underneath.
            off.Owner.Require<Image>().Enabled = false;
        });
        Assert.Equal("Under", HitName(board, 10, 10));
    }

    [Fact]
    public void A_panel_picture_without_a_control_catches_the_press_so_the_pad_under_it_gets_nothing()
    {
        var board = new Board(s =>
        {
            Pad(s, null, "Pad", 0, 0);
            var panel = Box(s, null, "Panel", 0, 0, 300, 300);
            panel.Add(new Image());
            var glass = Box(s, null, "Glass", 200, 200, 300, 300);
            glass.Add(new Image { RaycastTarget = false });
            Pad(s, null, "Pad2", 400, 400);
        });
        // Panel and Pad share this point. The panel's picture takes the hit, so Object names it
        // while Control stays null and the pad is not reached.
        var hit = HitTester.At(board.Layout(), new Vector2(10, 10));
        Assert.Equal("Panel", hit.Object?.Name);
        Assert.Null(hit.Control);
        Assert.Equal("Pad2", HitName(board, 450, 450));
    }

    [Fact]
    public void A_press_on_a_picture_inside_a_button_goes_to_the_button()
    {
        var board = new Board(s =>
        {
            var pad = Pad(s, null, "Pad", 0, 0).Owner;
            var icon = Box(s, pad, "Icon", 25, 25, 50, 50);
            icon.Add(new Image { Picture = new Picture("PauseIcon") { Icon = "pause" } });
        });
        // The icon covers 25 to 75 on both axes, so the press lands on the picture. Object stays
        // the icon, while Control is found on its parent.
        var hit = HitTester.At(board.Layout(), new Vector2(50, 50));
        Assert.Equal("Icon", hit.Object?.Name);
        Assert.Equal("Pad", hit.Control?.Owner.Name);
    }

    [Fact]
    public void A_name_label_across_a_pad_is_drawn_over_its_face_and_leaves_the_press_to_the_pad()
    {
        var board = new Board(s =>
        {
            var pad = Pad(s, null, "Pad", 0, 0).Owner;
            Box(s, pad, "PadName", 0, 60, 100, 30).Add(new TextLabel { Text = "Kick" });
        });
        var layout = board.Layout();
        Assert.Equal(["Pad", "PadName"], layout.Items.Select(i => i.Object.Name));
        // The label spans y 60 to 90, so this point is on it, and the item order above shows it is
        // drawn after the pad. Unlike an icon picture, it does not even become the hit's Object.
        var hit = HitTester.At(layout, new Vector2(50, 75));
        Assert.Equal("Pad", hit.Object?.Name);
        Assert.Equal("Pad", hit.Control?.Owner.Name);
    }

    /// <summary>
    /// Ten rows of 100 units in a view 200 tall at (100, 100), so two whole rows show at the
    /// positions used here. Position 1 is the top of the content and 0 the bottom. Behind fills the
    /// canvas, so a point outside the view still has a name to report.
    /// </summary>
    private static Board ScrolledList(float verticalPosition)
    {
        return new Board(s =>
        {
            Pad(s, null, "Behind", 0, 0, 1280, 720);
            var list = Box(s, null, "List", 100, 100, 200, 200);
            list.Add(new Image());
            var content = list.AddChild("Content");
            content.Add(new LayoutRect { Stretch = true });
            for (int i = 0; i < 10; i++) Pad(s, content, "Row" + i, 0, i * 100, 200, 100);
            var view = list.Add(new ScrollView { Content = content, ContentHeight = 1000 });
            view.VerticalPosition = verticalPosition;
        });
    }

    // Track 300 × 20 from (100, 100); the knob's radius is 9 at either end.
    [Theory]
    [InlineData(1f, 400, 110, "Volume")]
    [InlineData(1f, 407, 112, "Volume")]
    [InlineData(0f, 93, 110, "Volume")]
    [InlineData(1f, 411, 110, null)]
    [InlineData(0f, 407, 110, null)]
    [InlineData(1f, 400, 122, null)]
    public void A_sliders_knob_takes_the_press_wherever_it_is_drawn_even_past_the_ends_of_the_track(float value, float x, float y, string? hit)
    {
        // The knob's centre is at (400, 110) for value 1 and (100, 110) for value 0. (407, 112) is
        // about 7.3 from the centre and hits; (411, 110) is 11 away and misses. With value 0,
        // (407, 110) misses too, as the knob is then at the other end.
        var board = new Board(s => Box(s, null, "Volume", 100, 100, 300, 20).Add(new Slider()).Configure(0, 1, false, value));
        Assert.Equal(hit, HitName(board, x, y));
    }

    [Fact]
    public void Rows_scrolled_outside_the_view_are_clipped_and_not_hit()
    {
        // At the top nothing is scrolled away: Row0 covers y 100 to 200 and Row1 y 200 to 300,
        // where the view ends.
        var top = ScrolledList(1f);
        Assert.Equal("Row0", HitName(top, 150, 150));
        Assert.Equal("Row1", HitName(top, 150, 250));
        // Row 2 lies below the view: the press lands beside the list, on what is behind.
        Assert.Equal("Behind", HitName(top, 150, 350));
    }

    [Fact]
    public void Scrolling_moves_the_rows_by_the_position_times_the_overhang()
    {
        // Overhang 1000 − 200 = 800; position 0.5 scrolls 400 units down the content.
        var half = ScrolledList(0.5f);
        // 400 units are four rows, which puts Row4 at the view's upper edge.
        Assert.Equal("Row4", HitName(half, 150, 150));
        Assert.Equal("Row5", HitName(half, 150, 250));
        // Position 0 scrolls the whole overhang of 800, leaving rows 8 and 9 in view. y 299 is
        // just inside its lower edge; y 90 is above the view, where the scrolled rows must not be
        // hit.
        var bottom = ScrolledList(0f);
        Assert.Equal("Row8", HitName(bottom, 150, 150));
        Assert.Equal("Row9", HitName(bottom, 150, 299));
        Assert.Equal("Behind", HitName(bottom, 150, 90));
    }

    [Fact]
    public void The_rows_of_an_open_drop_down_lie_above_everything_and_name_their_option()
    {
        var board = new Board(s =>
        {
            var box = Box(s, null, "Form", 100, 100, 200, 40);
            var dropdown = box.Add(new Dropdown());
            dropdown.Options.AddRange(["Line", "Circle", "Ring"]);
            dropdown.IsOpen = true;
            Pad(s, null, "Later", 100, 140, 200, 200);
        });
        // The box ends at y 140 and rows are 40 tall, so option 1 covers y 180 to 220. Later
        // covers this point as well and was added afterwards, but the open list still comes first.
        var hit = HitTester.At(board.Layout(), new Vector2(150, 190));
        Assert.NotNull(hit.List);
        Assert.Equal(1, hit.Option);
        // Three rows end at y 260, so this point is clear of the list and goes to the pad.
        Assert.Equal("Later", HitName(board, 150, 300));
    }

    [Fact]
    public void A_drop_down_near_the_bottom_opens_upwards()
    {
        var board = new Board(s =>
        {
            var box = Box(s, null, "Form", 100, 660, 200, 40);
            var dropdown = box.Add(new Dropdown());
            dropdown.Options.AddRange(["Line", "Circle"]);
            dropdown.IsOpen = true;
        });
        // Two rows of 40 below the box would run from 700 to 780, past the canvas height of 720.
        // They go above it instead, from 660 − 80 = 580, and the first option stays uppermost.
        var rows = board.Layout().OpenLists;
        Assert.Equal(580, rows[0].Rect.Y);
        Assert.Equal(620, rows[1].Rect.Y);
    }
}
