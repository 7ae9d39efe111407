/*
 * Covers what a list of cloned rows needs: button bindings that follow the clone, a stack that
 * places the rows, and a scroll view that knows their height. Row and Board register named
 * handlers, which buttons bind to by target and name. The tests work on a bare scene, press
 * buttons directly and read rectangles without running frames.
 */
using System.Numerics;
using Lumtrax.Platform.Controls;
using Lumtrax.Platform.Scenes;

namespace Lumtrax.Tests.Platform.Controls;

/// <summary>Rows cloned from a template into a stacked, scrolled list.</summary>
public class ListRowTests
{
    private sealed class Row : Behaviour
    {
        public List<string> Pressed { get; } = [];

        public Row() => Handler("Play", () => Pressed.Add("play"));

        // A copy gets its own handler table.
        protected override Component CreateClone() => new Row();
    }

    private sealed class Board : Behaviour
    {
        public int Opened;

        public Board() => Handler("Open", () => Opened++);
    }

    [Fact]
    public void A_button_bound_to_its_rows_behaviour_calls_the_copys_handler_and_one_bound_outside_keeps_its_target()
    {
        var scene = TestScenes.Empty();
        var board = scene.CreateObject("Board").Add(new Board());
        var template = scene.CreateObject("Row");
        var row = template.Add(new Row());
        var play = template.AddChild("Play").Add(new Button());
        // Row is on the cloned object itself, so the copy's button must call the copy's Row. Board
        // lies outside the template, so both buttons go on calling the same one.
        play.OnClick.AddListener(row, "Play");
        play.OnClick.AddListener(board, "Open");

        var copy = scene.Clone(template, null, keepWorldPlacement: false);
        copy.FindInHierarchy<Button>()!.Press();

        Assert.Equal(["play"], copy.Require<Row>().Pressed);
        Assert.Empty(row.Pressed);
        Assert.Equal(1, board.Opened);
        play.Press();
        Assert.Equal(["play"], row.Pressed);
        Assert.Equal(2, board.Opened);
    }

    [Fact]
    public void A_binding_to_a_name_the_target_lacks_fails_when_it_is_made()
    {
        var scene = TestScenes.Empty();
        var row = scene.CreateObject("Row").Add(new Row());
        var button = scene.CreateObject("B").Add(new Button());
        // The name is checked while binding, so a misspelt handler shows up at once and not at the
        // first press.
        Assert.Throws<SceneContractException>(() => button.OnClick.AddListener(row, "Stop"));
    }

    [Fact]
    public void A_stack_lays_its_shown_children_top_down_and_a_hidden_one_takes_no_room()
    {
        var scene = TestScenes.Empty();
        var content = scene.CreateObject("Content");
        content.Add(new LayoutRect { Position = new Vector2(10, 100), Size = new Vector2(400, 900) });
        content.Add(new VerticalStack { Top = 4, Spacing = 12 });
        var rows = Enumerable.Range(0, 3).Select(i =>
        {
            var r = content.AddChild("Row" + i);
            // The Y of 777 is there to be ignored: the stack sets the vertical place, while X and
            // the size still count.
            r.Add(new LayoutRect { Position = new Vector2(5, 777), Size = new Vector2(390, 290) });
            return r.Require<LayoutRect>();
        }).ToArray();

        // X is 10 + 5 = 15 and Y is 100 + Top 4 = 104. Each further row lies 290 + 12 = 302 lower.
        Assert.Equal((15f, 104f, 390f, 290f), rows[0].CanvasRect(1280, 720));
        Assert.Equal(104f + 302f, rows[1].CanvasRect(1280, 720).Y);
        Assert.Equal(104f + 604f, rows[2].CanvasRect(1280, 720).Y);
        // No call to lay out again follows: the next read must already show the rows moved up by
        // 302.
        rows[0].Owner.Hide();
        Assert.Equal(104f, rows[1].CanvasRect(1280, 720).Y);
        Assert.Equal(104f + 302f, rows[2].CanvasRect(1280, 720).Y);
    }

    [Fact]
    public void A_scroll_view_scrolls_over_its_contents_own_height_unless_it_is_given_one()
    {
        var scene = TestScenes.Empty();
        var content = scene.CreateObject("Content");
        var rect = content.Add(new LayoutRect { Size = new Vector2(400, 906) });
        var view = scene.CreateObject("View").Add(new ScrollView { Content = content });
        Assert.Equal(906f, view.ContentHeight);
        // The height is read from the content each time until one is set, so a list that grows
        // needs no further call.
        rect.Size = new Vector2(400, 906 + 302);
        Assert.Equal(1208f, view.ContentHeight);
        view.ContentHeight = 50;
        Assert.Equal(50f, view.ContentHeight);
    }
}
