/*
 * Checks how Letterbox fits the 1280 × 720 canvas into a window, with one scale for both axes and
 * equal bars where there is room to spare, and how it maps points between the two.
 */
using System.Numerics;
using Lumtrax.Desktop.Layout;

namespace Lumtrax.Tests.Desktop.Layout;

public class LetterboxTests
{
    [Theory]
    // window w, h; expected scale, offset x, offset y
    [InlineData(1280, 720, 1.0, 0, 0)]
    [InlineData(1920, 1080, 1.5, 0, 0)]
    [InlineData(640, 360, 0.5, 0, 0)]
    [InlineData(1280, 1024, 1.0, 0, 152)]
    [InlineData(2000, 720, 1.0, 360, 0)]
    [InlineData(1000, 1000, 0.78125, 0, 218.75)]
    public void The_canvas_fills_the_window_as_far_as_it_can_and_is_centred(float w, float h, double scale, double ox, double oy)
    {
        var box = new Letterbox(w, h);
        // The scale is the smaller of w / 1280 and h / 720. For 1000 × 1000 that is 0.78125, so
        // the canvas is 562.5 tall and half of the remaining 437.5 gives the offset 218.75.
        Assert.Equal(scale, box.Scale, 5);
        Assert.Equal(ox, box.OffsetX, 3);
        Assert.Equal(oy, box.OffsetY, 3);
        // The canvas corners land on the box's corners and back.
        Assert.Equal(new Vector2((float)ox, (float)oy), box.ToWindow(Vector2.Zero));
        var far = box.ToWindow(new Vector2(1280, 720));
        Assert.Equal(w - ox, far.X, 2);
        Assert.Equal(h - oy, far.Y, 2);
        var back = box.ToCanvas(box.ToWindow(new Vector2(321, 123)));
        Assert.Equal(321, back.X, 2);
        Assert.Equal(123, back.Y, 2);
    }

    [Fact]
    public void A_point_on_the_bars_lies_outside_the_canvas()
    {
        var box = new Letterbox(1280, 1024);
        var canvas = new Rect(0, 0, 1280, 720);
        // The bars are 152 tall, so the canvas covers window y 152 to 872; 100 and 900 fall
        // outside that.
        Assert.False(canvas.Contains(box.ToCanvas(new Vector2(640, 100))));
        Assert.False(canvas.Contains(box.ToCanvas(new Vector2(640, 900))));
        Assert.True(canvas.Contains(box.ToCanvas(new Vector2(640, 500))));
    }

    [Fact]
    public void A_window_of_no_size_maps_nothing_onto_the_canvas()
    {
        var box = new Letterbox(0, 0);
        Assert.False(new Rect(0, 0, 1280, 720).Contains(box.ToCanvas(new Vector2(0, 0))));
    }
}
