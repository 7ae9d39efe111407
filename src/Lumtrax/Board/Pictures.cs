/*
 * Holds the colours and the ready-made pictures that the board's builders draw with. Colors
 * supplies the shared tones, and Pictures combines them with fills, corner radii, outlines and
 * icons into static instances made once. Builders pass these to the controls, and MainScene hands
 * some of them to the controller as well, so a change here shows wherever the picture is used.
 */
using Lumtrax.Platform.Pictures;

namespace Lumtrax.Board;

/// <summary>The board's palette: dark, with cyan for what is live and orange for what is set. Panels are
/// opaque, so nothing of the board shows through them, and every text colour keeps at least 4.5 : 1
/// contrast on every face it is drawn on.</summary>
internal static class Colors
{
    public static readonly Color Background = new(0.055f, 0.06f, 0.08f);
    public static readonly Color Bar = new(0.09f, 0.1f, 0.13f);
    public static readonly Color Panel = new(0.11f, 0.12f, 0.16f);
    public static readonly Color PadFace = new(0.16f, 0.18f, 0.24f);
    public static readonly Color PadEdge = new(0.3f, 0.36f, 0.48f);
    /// <summary>
    /// The bass and drum strips in PadGrid repeat the values of Cyan and Orange as literals, so
    /// they do not follow a change made here.
    /// </summary>
    public static readonly Color Cyan = new(0.22f, 0.74f, 0.74f);
    public static readonly Color Orange = new(1f, 0.56f, 0.16f);
    public static readonly Color Text = new(0.88f, 0.9f, 0.94f);
    /// <summary>
    /// Used for text on PadFace too, as in the ON labels of the effects panel, where the contrast
    /// is about 5.2 : 1. That leaves little room to darken this or lighten PadFace before the 4.5 :
    /// 1 rule breaks.
    /// </summary>
    public static readonly Color Dim = new(0.6f, 0.63f, 0.7f);
}

/// <summary>The pictures the scene makes and the controller swaps.</summary>
internal static class Pictures
{
    public static readonly Picture Backdrop = new("Backdrop") { Fill = Colors.Background };
    public static readonly Picture Bar = new("Bar") { Fill = Colors.Bar };
    public static readonly Picture Panel = new("Panel") { Fill = Colors.Panel, CornerRadius = 10, Outline = 1, OutlineColor = Colors.PadEdge };
    public static readonly Picture Visualizer = new("Visualizer") { Fill = Color.Clear };

    /// <summary>
    /// Pad and PadPrsd share corner radius and outline width, so swapping one for the other changes
    /// a pad's colours but not its shape.
    /// </summary>
    public static readonly Picture Pad = new("Pad") { Fill = Colors.PadFace, CornerRadius = 14, Outline = 2, OutlineColor = Colors.PadEdge };
    public static readonly Picture PadPrsd = new("PadPrsd") { Fill = Colors.Cyan, CornerRadius = 14, Outline = 2, OutlineColor = Color.White };
    public static readonly Picture PauseIcon = new("PauseIcon") { Fill = Color.Clear, Icon = "pause", IconColor = Colors.Orange };
    public static readonly Picture PatternIcon = new("PatternIcon") { Fill = Color.Clear, Icon = "pattern", IconColor = Colors.Cyan };

    public static readonly Picture Green = new("Green") { Fill = new Color(0.2f, 0.86f, 0.36f), CornerRadius = 3 };
    public static readonly Picture Blue = new("Blue") { Fill = new Color(0.16f, 0.34f, 0.8f), CornerRadius = 3 };
    public static readonly Picture DeepBlue = new("DeepBlue") { Fill = new Color(0.05f, 0.1f, 0.4f), CornerRadius = 3 };
    public static readonly Picture SeqPressed = new("SeqPressed") { Fill = Colors.Orange, CornerRadius = 6 };
    /// <summary>
    /// Keeps the radius of SeqPressed, so the button's corners stay put when the two are swapped.
    /// </summary>
    public static readonly Picture SeqReleased = new("SeqReleased") { Fill = Colors.PadFace, CornerRadius = 6, Outline = 1, OutlineColor = Colors.PadEdge };

    // Stopped: a dim red dot a user can find on the dark button; recording: the bright one.
    public static readonly Picture Black = new("Black") { Fill = Color.Clear, Icon = "record", IconColor = new Color(0.55f, 0.2f, 0.23f) };
    /// <summary>
    /// Differs from Black only in the icon's colour, so a swap leaves the dot itself the same.
    /// </summary>
    public static readonly Picture Red = new("Red") { Fill = Color.Clear, Icon = "record", IconColor = new Color(0.92f, 0.16f, 0.2f) };

    /// <summary>
    /// Laid over the ON button after its label, so the fill has to stay clear for the text to show
    /// through the ring.
    /// </summary>
    public static readonly Picture Glow = new("Glow") { Fill = Color.Clear, CornerRadius = 10, Outline = 3, OutlineColor = Colors.Cyan };
    public static readonly Picture BarButton = new("BarButton") { Fill = Colors.PadFace, CornerRadius = 10 };
    public static readonly Picture MenuButton = new("MenuButton") { Fill = Colors.PadFace, CornerRadius = 10, Icon = "menu" };
    public static readonly Picture MixerButton = new("MixerButton") { Fill = Colors.PadFace, CornerRadius = 10, Icon = "mixer" };
    public static readonly Picture PauseButton = new("PauseButton") { Fill = Colors.PadFace, CornerRadius = 10, Icon = "pause" };
    public static readonly Picture Flat = new("Flat") { Fill = Colors.PadFace, CornerRadius = 8 };
    public static readonly Picture Mark = new("Mark") { Fill = Color.Clear, Icon = "check", IconColor = Colors.Cyan };
    public static readonly Picture SliderTrack = new("SliderTrack") { Fill = Colors.PadFace, CornerRadius = 4 };
    public static readonly Picture Row = new("Row") { Fill = Colors.Bar, CornerRadius = 6 };

    /// <summary>
    /// Makes a new picture on every call, so callers should keep the result, as PadGrid does with
    /// its four row strips. The given colour's alpha is replaced by 0.8, which lets a little of the
    /// pad face through.
    /// </summary>
    public static Picture Strip(string name, Color color) => new(name) { Fill = color.WithAlpha(0.8f), CornerRadius = 2 };
}
