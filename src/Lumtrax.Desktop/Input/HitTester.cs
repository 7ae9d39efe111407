using System.Numerics;
using Lumtrax.Desktop.Layout;
using Lumtrax.Platform.Controls;
using Lumtrax.Platform.Scenes;

namespace Lumtrax.Desktop.Input;

/// <summary>What the pointer lands on: the topmost (last drawn) object under it that catches the pointer,
/// and the control that receives the press, the nearest one on that object or above it.</summary>
internal readonly record struct Hit(SceneObject? Object, Component? Control, Dropdown? List = null, int Option = -1)
{
    public static readonly Hit Nothing = new(null, null);
}

internal static class HitTester
{
    public static Hit At(CanvasLayout layout, Vector2 point)
    {
        for (int i = layout.OpenLists.Count - 1; i >= 0; i--)
        {
            var row = layout.OpenLists[i];
            if (row.Rect.Contains(point)) return new Hit(row.Dropdown.Owner, row.Dropdown, row.Dropdown, row.Option);
        }
        for (int i = layout.Items.Count - 1; i >= 0; i--)
        {
            var item = layout.Items[i];
            if (!item.Clip.Contains(point) || !(item.Rect.Contains(point) || OnKnob(item, point)) || !CatchesPointer(item.Object)) continue;
            return new Hit(item.Object, ControlFor(item.Object));
        }
        return Hit.Nothing;
    }

    /// <summary>The scroll view that the wheel moves at this point: the nearest one above the object hit,
    /// counting a scroll view's content as lying inside it.</summary>
    public static ScrollView? ScrollViewAt(CanvasLayout layout, Vector2 point)
    {
        var hit = At(layout, point);
        if (hit.Object is null) return null;
        var contents = new Dictionary<SceneObject, ScrollView>();
        foreach (var item in layout.Items)
            if (item.Object.Get<ScrollView>() is { Enabled: true, Content: { } content } view)
                contents.TryAdd(content, view);
        for (var obj = hit.Object; obj is not null;)
        {
            if (obj.Get<ScrollView>() is { Enabled: true } own) return own;
            if (contents.TryGetValue(obj, out var outer)) return outer;
            obj = obj.Parent;
        }
        return null;
    }

    private static bool OnKnob(CanvasLayout.Item item, Vector2 point) =>
        item.Object.Get<Slider>() is { Enabled: true } slider && SliderKnob.Contains(item.Rect, slider, point);

    private static bool CatchesPointer(SceneObject obj)
    {
        foreach (var c in obj.Components)
        {
            if (!c.Enabled) continue;
            switch (c)
            {
                case Image { RaycastTarget: true }:
                case TextureImage { RaycastTarget: true }:
                case Button:
                case Slider:
                case Dropdown:
                case ScrollView:
                    return true;
            }
        }
        return false;
    }

    private static Component? ControlFor(SceneObject obj)
    {
        for (var o = obj; o is not null; o = o.Parent)
            foreach (var c in o.Components)
                if (c.Enabled && c is Button or Slider or Dropdown)
                    return c;
        return null;
    }
}
