using Lumtrax.Desktop.Layout;
using Lumtrax.Desktop.Rendering;
using MainBoard = Lumtrax.Tests.TestSupport.TestBoard;

namespace Lumtrax.Tests.Desktop.Rendering;

/// <summary>Which parts of the real board a frame must redraw: nothing when nothing changed, and no more
/// than the objects that did.</summary>
public class DamageTests
{
    private sealed class Watch(MainBoard board)
    {
        private readonly CanvasLayout _layout = new();
        private readonly Damage _damage = new();

        public CanvasLayout Layout => _layout;

        /// <summary>Runs frames, then says what the next draw would have to redraw.</summary>
        public IReadOnlyList<Rect> After(int frames)
        {
            board.Frames(frames);
            _layout.Rebuild(board.Host.Scene);
            _damage.Update(_layout, item => item.Rect);
            return _damage.Regions;
        }
    }

    private static float Area(IEnumerable<Rect> regions) => regions.Sum(r => r.W * r.H);

    [Fact]
    public void The_first_frame_is_drawn_whole_and_an_idle_board_after_it_needs_nothing_redrawn()
    {
        using var board = new MainBoard();
        var watch = new Watch(board);
        Assert.True(Area(watch.After(1)) >= 1280 * 720);
        for (int i = 0; i < 30; i++) Assert.Empty(watch.After(1));
    }

    [Fact]
    public void A_running_pattern_redraws_only_its_flashing_pad_and_the_step_lights()
    {
        using var board = new MainBoard();
        board.Program(5, 1, 2, 3, 4, 5, 6, 7, 8, 9, 10);
        var watch = new Watch(board);
        watch.After(60);
        var pad = watch.Layout.ItemOf(board.Host.Object("Button5"))!.Value.Rect;
        var marked = new List<Rect>();
        for (int i = 0; i < 120; i++) marked.AddRange(watch.After(1));

        Assert.NotEmpty(marked);
        // Every region lies about the flashing pad: a unit of smoothing around it, no further.
        var around = new Rect(pad.X - 2, pad.Y - 2, pad.W + 4, pad.H + 4);
        Assert.All(marked, r => Assert.Equal(r, r.Intersect(around)));
    }

    [Fact]
    public void A_menu_sliding_in_marks_where_it_was_and_where_it_is_and_nothing_once_it_rests()
    {
        using var board = new MainBoard();
        var watch = new Watch(board);
        watch.After(1);
        board.Click("MenuButton");
        var seen = new List<Rect>();
        int frames = 0;
        for (; frames < 120; frames++)
        {
            var regions = watch.After(1);
            if (regions.Count == 0 && seen.Count > 0) break;
            seen.AddRange(regions);
        }
        var menu = watch.Layout.ItemOf(board.Host.Object("MainMenu"))!.Value.Rect;
        Assert.True(frames < 120, "the menu never came to rest");
        Assert.Contains(seen, r => r.Intersect(menu) == menu);
        // The board right of the menu was never redrawn.
        Assert.All(seen, r => Assert.True(r.Right <= menu.Right + 4, $"{r} reaches past the menu at {menu.Right}"));
        Assert.Empty(watch.After(1));
    }
}
