/*
 * Puts together the scene objects that the board's panels are made of. Rect and Fill add a named
 * child with a LayoutRect, and the other builders place an image, button, label or slider on such
 * an object. These return the component rather than the object, so a caller that wants to add
 * children goes through its Owner. Nothing is bound to a handler here; that is left to the caller.
 */
using System.Numerics;
using Lumtrax.Platform.Controls;
using Lumtrax.Platform.Pictures;
using Lumtrax.Platform.Scenes;

namespace Lumtrax.Board;

/// <summary>Small builders for the canvas: rectangles by their top-left corner in the parent, images,
/// buttons, labels and sliders.</summary>
internal static class Ui
{
    public static SceneObject Rect(SceneObject parent, string name, float x, float y, float w, float h)
    {
        var obj = parent.AddChild(name);
        obj.Add(new LayoutRect { Position = new Vector2(x, y), Size = new Vector2(w, h) });
        return obj;
    }

    /// <summary>A rectangle that fills its parent.</summary>
    public static SceneObject Fill(SceneObject parent, string name, float padding = 0)
    {
        var obj = parent.AddChild(name);
        obj.Add(new LayoutRect { Stretch = true, Padding = padding });
        return obj;
    }

    public static Image Picture(SceneObject obj, Picture picture) => obj.Add(new Image { Picture = picture });

    /// <summary>A child that carries one image, filling its parent.</summary>
    public static Image Layer(SceneObject parent, string name, Picture picture, float padding = 0) =>
        Picture(Fill(parent, name, padding), picture);

    /// <summary>
    /// The face and the Button share one object, so layers added under Owner later are children of
    /// both.
    /// </summary>
    public static Button Button(SceneObject parent, string name, float x, float y, float w, float h, Picture face)
    {
        var obj = Rect(parent, name, x, y, w, h);
        Picture(obj, face);
        return obj.Add(new Button());
    }

    /// <summary>A button with a caption on a child object.</summary>
    public static Button Button(SceneObject parent, string name, float x, float y, float w, float h, Picture face, string caption, float fontSize = 18)
    {
        var button = Button(parent, name, x, y, w, h, face);
        // The caption gets a child of its own that fills the button, named after it:
        // "SeqClearButton" carries "SeqClearButtonText".
        Label(Fill(button.Owner, name + "Text"), caption, fontSize, Colors.Text);
        return button;
    }

    /// <summary>
    /// Adds the text to an object that exists already and creates no rectangle, so the caller must
    /// have given it one; the overload below does both.
    /// </summary>
    public static TextLabel Label(SceneObject obj, string text, float fontSize, Color color, TextAlign align = TextAlign.Center) =>
        obj.Add(new TextLabel { Text = text, FontSize = fontSize, Color = color, Align = align });

    public static TextLabel Label(SceneObject parent, string name, float x, float y, float w, float h, string text, float fontSize, Color color, TextAlign align = TextAlign.Center) =>
        Label(Rect(parent, name, x, y, w, h), text, fontSize, color, align);

    public static Slider Slider(SceneObject parent, string name, float x, float y, float w, float h, float min, float max, bool wholeNumbers, float value)
    {
        var obj = Rect(parent, name, x, y, w, h);
        var slider = obj.Add(new Slider());
        // The range and the start value are set before the slider is returned, so no listener of
        // the caller can run for the start value.
        slider.Configure(min, max, wholeNumbers, value);
        Picture(obj, Pictures.SliderTrack);
        return slider;
    }
}
