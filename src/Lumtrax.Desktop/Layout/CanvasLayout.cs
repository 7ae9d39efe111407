using Lumtrax.Platform.Controls;
using Lumtrax.Platform.Scenes;

namespace Lumtrax.Desktop.Layout;

/// <summary>Where every shown 2-D object of a scene lies on the canvas this frame, in drawing order:
/// depth-first from the roots in listing order, children after their parent. Scrolled content is moved
/// and clipped to its scroll view; open drop-down lists come last, above everything. The renderer draws
/// from this list and the pointer is hit-tested against it, so both agree on what is on top.</summary>
internal sealed class CanvasLayout
{
    private readonly List<Item> _items = [];
    private readonly List<DropdownRow> _rows = [];
    private readonly Dictionary<SceneObject, Item> _byObject = [];

    /// <summary>One laid-out object: its rectangle after scrolling and the clip it is drawn within.</summary>
    public sealed record Item(SceneObject Object, Rect Rect, Rect Clip);

    /// <summary>One entry of an open drop-down list.</summary>
    public sealed record DropdownRow(Dropdown Dropdown, int Option, Rect Rect);

    private CanvasLayout(float width, float height)
    {
        Width = width;
        Height = height;
    }

    public float Width { get; }
    public float Height { get; }
    public IReadOnlyList<Item> Items => _items;
    public IReadOnlyList<DropdownRow> OpenLists => _rows;

    public Item? ItemOf(SceneObject obj) => _byObject.GetValueOrDefault(obj);

    /// <summary>The scroll offset, in canvas units, that a scroll view gives its content: none at the
    /// top (vertical position 1), the whole overhang at the bottom (0).</summary>
    public static float ScrollOffset(ScrollView view, float viewportHeight) =>
        (1f - view.VerticalPosition) * Math.Max(0f, view.ContentHeight - viewportHeight);

    public static CanvasLayout Build(Platform.Scenes.Scene? scene, float width = Letterbox.Width, float height = Letterbox.Height)
    {
        var layout = new CanvasLayout(width, height);
        if (scene is null) return layout;
        var scrolled = new Dictionary<SceneObject, ScrollView>();
        foreach (var view in scene.AllComponents<ScrollView>())
            if (view.IsActiveAndEnabled && view.Content is { IsDestroyed: false } content)
                scrolled.TryAdd(content, view);
        var canvas = new Rect(0, 0, width, height);
        foreach (var root in scene.Roots)
            layout.Walk(root, 0f, canvas, scrolled);
        layout.LayOutOpenLists();
        return layout;
    }

    private void Walk(SceneObject obj, float dy, Rect clip, Dictionary<SceneObject, ScrollView> scrolled)
    {
        if (!obj.Shown) return;
        if (scrolled.TryGetValue(obj, out var view))
        {
            var viewport = RectOfViewport(view);
            dy -= ScrollOffset(view, viewport.H);
            clip = clip.Intersect(viewport);
        }
        var rect = obj.Get<LayoutRect>();
        if (rect is not null)
        {
            var (x, y, w, h) = rect.CanvasRect(Width, Height);
            var item = new Item(obj, new Rect(x, y + dy, w, h), clip);
            _items.Add(item);
            _byObject[obj] = item;
        }
        foreach (var child in obj.Children)
            Walk(child, dy, clip, scrolled);
    }

    private Rect RectOfViewport(ScrollView view)
    {
        if (_byObject.TryGetValue(view.Owner, out var laidOut)) return laidOut.Rect;
        var rect = view.Owner.Get<LayoutRect>();
        if (rect is null) return new Rect(0, 0, Width, Height);
        var (x, y, w, h) = rect.CanvasRect(Width, Height);
        return new Rect(x, y, w, h);
    }

    private void LayOutOpenLists()
    {
        foreach (var item in _items)
        {
            var dropdown = item.Object.Get<Dropdown>();
            if (dropdown is not { IsOpen: true, Enabled: true } || dropdown.Options.Count == 0) continue;
            var r = item.Rect;
            int n = dropdown.Options.Count;
            // Open downwards when the list fits below the box, else upwards.
            bool down = r.Bottom + n * r.H <= Height || r.Y - n * r.H < 0;
            for (int i = 0; i < n; i++)
            {
                float y = down ? r.Bottom + i * r.H : r.Y - (n - i) * r.H;
                _rows.Add(new DropdownRow(dropdown, i, new Rect(r.X, y, r.W, r.H)));
            }
        }
    }
}
