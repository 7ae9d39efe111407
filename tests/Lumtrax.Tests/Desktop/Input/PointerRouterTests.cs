/*
 * Drives PointerRouter over small boards and checks what buttons, sliders, drop-downs and scroll
 * views make of it. Input goes in either as a PointerState through Update, one reading per frame,
 * or as separate PointerEvents through Handle, several of which can fall inside one frame. Both
 * take the layout the pointer is to be read against. A button's press is only queued by the
 * router, so the board must run a frame before its listeners fire. One router has to see a whole
 * gesture, because a hold or drag goes on from one call to the next.
 */
using System.Numerics;
using Lumtrax.Desktop.Input;
using Lumtrax.Platform.Controls;
using static Lumtrax.Tests.Desktop.Board;

namespace Lumtrax.Tests.Desktop.Input;

public class PointerRouterTests
{
    /// <summary>
    /// A mouse over one board, where each call is one reading followed by one frame. The router is
    /// kept for the mouse's whole life, so a hold begun by Press is still known to Move and
    /// Release.
    /// </summary>
    private sealed class Mouse(Board board)
    {
        private readonly PointerRouter _router = new(board.Engine, logPresses: true);

        /// <summary>
        /// The three flags stand for the button going down, being down and going up. A press sets
        /// the first two, a drag only the second, a release only the third, and turning the wheel
        /// none.
        /// </summary>
        public void Press(float x, float y) => Send(new PointerState(new Vector2(x, y), true, true, false, 0));
        public void Move(float x, float y) => Send(new PointerState(new Vector2(x, y), false, true, false, 0));
        public void Release(float x, float y) => Send(new PointerState(new Vector2(x, y), false, false, true, 0));
        public void Wheel(float x, float y, float notches) => Send(new PointerState(new Vector2(x, y), false, false, false, notches));

        /// <summary>
        /// Press and release are separate readings, so a click takes two frames.
        /// </summary>
        public void Click(float x, float y)
        {
            Press(x, y);
            Release(x, y);
        }

        // Like the window: the pointer is read against what was drawn, then one frame runs.
        private void Send(PointerState state)
        {
            _router.Update(board.Layout(), state);
            board.Host.Frames(1);
        }
    }

    [Fact]
    public void A_button_fires_on_press_in_the_next_frames_input_step_and_the_press_is_logged()
    {
        var presses = new List<string>();
        var board = new Board(s => { Pad(s, null, "Button1", 0, 0, presses: presses); Pad(s, null, "Button2", 200, 0, presses: presses); });
        var router = new PointerRouter(board.Engine, logPresses: true);

        router.Update(board.Layout(), new PointerState(new Vector2(250, 50), true, true, false, 0));
        // Update has only queued the press; the listener runs in the frame below.
        Assert.Empty(presses);
        board.Host.Frames(1);

        Assert.Equal(["Button2"], presses);
        Assert.Equal(["pressed Button2"], board.PressLines());
    }

    /// <summary>Events that all fall inside one frame, handled against one layout, then that frame.</summary>
    private static void OneFrame(Board board, PointerRouter router, params (PointerAction Action, float X, float Y)[] events)
    {
        var layout = board.Layout();
        foreach (var (action, x, y) in events) router.Handle(layout, new PointerEvent(action, new Vector2(x, y)));
        board.Host.Frames(1);
    }

    [Fact]
    public void Every_click_inside_one_frame_reaches_its_button_in_the_order_made()
    {
        var presses = new List<string>();
        var board = new Board(s => { Pad(s, null, "Left", 0, 0, presses: presses); Pad(s, null, "Right", 200, 0, presses: presses); });
        var router = new PointerRouter(board.Engine);
        var events = new List<(PointerAction, float, float)>();
        // Clicks go left, left, right and repeat, so a lost, merged or reordered click would
        // change the sequence. The 80 events are all handled before the single frame runs.
        for (int i = 0; i < 40; i++)
        {
            float x = i % 3 == 2 ? 250 : 50;
            events.Add((PointerAction.Press, x, 50));
            events.Add((PointerAction.Release, x, 50));
        }
        OneFrame(board, router, [.. events]);

        Assert.Equal(Enumerable.Range(0, 40).Select(i => i % 3 == 2 ? "Right" : "Left"), presses);
    }

    [Fact]
    public void A_slider_let_go_and_a_button_pressed_in_the_same_frame_keep_the_value_let_go_at_and_press_the_button()
    {
        var presses = new List<string>();
        Slider slider = null!;
        var board = new Board(s =>
        {
            var obj = Box(s, null, "Volume", 100, 300, 400, 20);
            slider = obj.Add(new Slider());
            slider.Configure(0, 100, false, 50);
            Pad(s, null, "Pad", 600, 0, presses: presses);
        });
        var router = new PointerRouter(board.Engine);
        // The track runs from x 100 to 500 for values 0 to 100, so pressing at x 300 gives 50, the
        // value the slider already has.
        OneFrame(board, router, (PointerAction.Move, 300, 310), (PointerAction.Press, 300, 310));
        // The slider is let go at x 200, which is (200 − 100) / 400 × 100 = 25. The pointer then
        // moves on to x 650 before the frame runs; a value read from that last position would be
        // past the track's end.
        OneFrame(board, router, (PointerAction.Move, 200, 310), (PointerAction.Release, 200, 310),
            (PointerAction.Move, 650, 50), (PointerAction.Press, 650, 50), (PointerAction.Release, 650, 50));

        Assert.Equal(25, slider.Value, 3);
        Assert.Equal(["Pad"], presses);
    }

    [Theory]
    [InlineData(false)]
    [InlineData(true)]
    public void A_press_is_logged_by_name_only_when_asked_for(bool logPresses)
    {
        var board = new Board(s => Pad(s, null, "Button7", 0, 0));
        var router = new PointerRouter(board.Engine, logPresses);
        OneFrame(board, router, (PointerAction.Press, 50, 50), (PointerAction.Release, 50, 50));
        // Both cases make the same click, so only the flag can account for a difference in the
        // log.
        Assert.Equal(logPresses ? ["pressed Button7"] : [], board.PressLines());
    }

    [Fact]
    public void A_button_shows_its_pressed_look_only_while_held_over_it()
    {
        Button pad = null!;
        var board = new Board(s => pad = Pad(s, null, "Pad", 0, 0));
        var mouse = new Mouse(board);
        mouse.Press(50, 50);
        Assert.True(pad.IsHeldDown);
        // Leaving the pad drops the pressed look but not the hold: moving back with the button
        // still down brings the look back without a new press.
        mouse.Move(500, 500);
        Assert.False(pad.IsHeldDown);
        mouse.Move(60, 60);
        Assert.True(pad.IsHeldDown);
        mouse.Release(60, 60);
        Assert.False(pad.IsHeldDown);
    }

    [Fact]
    public void A_fire_on_release_button_fires_when_released_over_it_and_not_when_dragged_off()
    {
        var presses = new List<string>();
        var board = new Board(s => Pad(s, null, "Share", 0, 0, presses: presses).FireOnRelease = true);
        var mouse = new Mouse(board);

        mouse.Press(50, 50);
        Assert.Empty(presses);
        mouse.Release(50, 50);
        Assert.Equal(["Share"], presses);

        mouse.Press(50, 50);
        mouse.Move(400, 400);
        mouse.Release(400, 400);
        // The one entry is from the first click. Letting go away from the button adds no second
        // one, although the press began on it.
        Assert.Equal(["Share"], presses);
    }

    [Fact]
    public void A_button_that_cannot_be_pressed_neither_fires_nor_logs()
    {
        var presses = new List<string>();
        var board = new Board(s => Pad(s, null, "Locked", 0, 0, presses: presses).Interactable = false);
        new Mouse(board).Click(50, 50);
        Assert.Empty(presses);
        // Mouse has press logging switched on, so an empty log shows that the press was refused,
        // not merely left unlogged.
        Assert.Empty(board.PressLines());
    }

    [Fact]
    public void A_press_queued_on_a_button_hidden_before_its_frame_does_not_fire()
    {
        var presses = new List<string>();
        var board = new Board(s => Pad(s, null, "Pad", 0, 0, presses: presses));
        var router = new PointerRouter(board.Engine);
        // The press is queued while the pad still shows. Hiding the pad before the frame means its
        // state has to count when the press is carried out, not only when it is hit.
        router.Update(board.Layout(), new PointerState(new Vector2(50, 50), true, true, false, 0));
        board.Scene.FindRequired("Pad").Hide();
        board.Host.Frames(1);
        Assert.Empty(presses);
    }

    [Fact]
    public void Dragging_a_slider_reports_down_then_values_then_up()
    {
        var events = new List<string>();
        var board = new Board(s =>
        {
            var obj = Box(s, null, "Volume", 100, 100, 400, 20);
            var slider = obj.Add(new Slider());
            slider.Configure(0, 10, false, 0);
            // The listeners are added after Configure, so the events hold only what the drag
            // causes.
            slider.OnPointerDown.AddListener(() => events.Add("down"));
            slider.OnValueChanged.AddListener(v => events.Add($"value {v}"));
            slider.OnPointerUp.AddListener(() => events.Add("up"));
        });
        var mouse = new Mouse(board);
        // With the track from x 100 to 500 and a range of 0 to 10, x 200 gives 2.5 and x 300 gives
        // 5. x 900 is held to the maximum of 10, and the drag goes on although y 300 is far off
        // the track. Letting go at the same place reports no further value, only the up.
        mouse.Press(200, 110);
        mouse.Move(300, 110);
        mouse.Move(900, 300);
        mouse.Release(900, 300);

        Assert.Equal(["down", "value 2.5", "value 5", "value 10", "up"], events);
    }

    [Fact]
    public void A_drop_down_opens_on_a_press_and_a_press_on_a_row_chooses_it_and_closes_the_list()
    {
        var chosen = new List<int>();
        Dropdown dropdown = null!;
        var board = new Board(s =>
        {
            var obj = Box(s, null, "Form", 100, 100, 200, 40);
            dropdown = obj.Add(new Dropdown());
            dropdown.Options.AddRange(["Line", "Circle", "Ring"]);
            dropdown.OnValueChanged.AddListener(chosen.Add);
        });
        var mouse = new Mouse(board);
        // The press opens the list, and the release of the same click must leave it open.
        mouse.Click(150, 120);
        Assert.True(dropdown.IsOpen);
        mouse.Click(150, 220); // the third row: 140 + 2 × 40 … 260
        Assert.False(dropdown.IsOpen);
        Assert.Equal([2], chosen);
    }

    [Fact]
    public void A_press_beside_an_open_list_closes_it_and_reaches_nothing_else()
    {
        var presses = new List<string>();
        Dropdown dropdown = null!;
        var board = new Board(s =>
        {
            var obj = Box(s, null, "Form", 100, 100, 200, 40);
            dropdown = obj.Add(new Dropdown());
            dropdown.Options.AddRange(["Line", "Circle"]);
            Pad(s, null, "Pad", 600, 100, presses: presses);
        });
        var mouse = new Mouse(board);
        mouse.Click(150, 120);
        // This click lies on the pad but is used up by closing the list. The same click again,
        // with the list closed, does reach the pad, so only the open list held it back.
        mouse.Click(650, 150);
        Assert.False(dropdown.IsOpen);
        Assert.Empty(presses);
        mouse.Click(650, 150);
        Assert.Equal(["Pad"], presses);
    }

    [Fact]
    public void The_wheel_scrolls_the_view_under_the_pointer_towards_the_top_when_turned_up()
    {
        ScrollView view = null!;
        var board = new Board(s =>
        {
            var list = Box(s, null, "List", 0, 0, 200, 200);
            list.Add(new Lumtrax.Platform.Controls.Image());
            var content = list.AddChild("Content");
            content.Add(new LayoutRect { Stretch = true });
            Pad(s, content, "Row", 0, 0, 200, 100);
            view = list.Add(new ScrollView { Content = content, ContentHeight = 800 });
            view.VerticalPosition = 0.5f;
        });
        var mouse = new Mouse(board);
        // Content of 800 in a view of 200 leaves an overhang of 600, so one notch changes the
        // position by WheelStep / 600. Position 1 is the top, so turning up adds. The two notches
        // down that follow lead from one step above 0.5 to one step below it.
        mouse.Wheel(50, 50, 1);
        Assert.Equal(0.5f + PointerRouter.WheelStep / 600f, view.VerticalPosition, 5);
        mouse.Wheel(50, 50, -2);
        Assert.Equal(0.5f - PointerRouter.WheelStep / 600f, view.VerticalPosition, 5);
        // The pointer is outside the list here, so the position must stay as it was.
        mouse.Wheel(500, 500, 5);
        Assert.Equal(0.5f - PointerRouter.WheelStep / 600f, view.VerticalPosition, 5);
    }

    [Fact]
    public void A_button_held_while_the_scene_reloads_is_let_go()
    {
        var board = new Board(s => Pad(s, null, "Pad", 0, 0));
        // Taken before the reload, so that the last check reads the button that was held and not
        // one looked up afterwards.
        var first = board.Scene.FindRequired("Pad").Require<Button>();
        var mouse = new Mouse(board);
        mouse.Press(50, 50);
        board.Engine.LoadScene(0);
        // The mouse button is still down in the same place; this gives the router a reading after
        // the reload, by which the old button must be let go.
        mouse.Move(50, 50);
        Assert.False(first.IsHeldDown);
    }
}
