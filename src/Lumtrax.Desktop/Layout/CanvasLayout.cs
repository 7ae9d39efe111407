using Lumtrax.Platform.Controls;
using Lumtrax.Platform.Scenes;

namespace Lumtrax.Desktop.Layout;

/// <summary>Where every shown 2-D object of a scene lies on the canvas this frame, in drawing order:
/// depth-first from the roots in listing order, children after their parent. Scrolled content is moved
/// and clipped to its scroll view; open drop-down lists come last, above everything. The renderer draws
/// from this list and the pointer is hit-tested against it, so both agree on what is on top. The window
/// rebuilds one layout in place every frame, which allocates nothing once its lists have grown.</summary>
internal sealed class CanvasLayout
{
    private readonly List<Item> _items = [];
    private readonly List<DropdownRow> _rows = [];
    private readonly Dictionary<SceneObject, int> _byObject = new(ReferenceEqualityComparer.Instance);
    private readonly Dictionary<SceneObject, ScrollView> _scrolled = new(ReferenceEqualityComparer.Instance);

    /// <summary>One laid-out object: its rectangle after scrolling and the clip it is drawn within.</summary>
    public readonly record struct Item(SceneObject Object, Rect Rect, Rect Clip)
    {
        /// <summary>The part that can show: inside its clip and on the canvas.</summary>
        public Rect Visible(CanvasLayout layout) => Rect.Intersect(Clip).Intersect(layout.Canvas);
    }

    /// <summary>One entry of an open drop-down list.</summary>
    public readonly record struct DropdownRow(Dropdown Dropdown, int Option, Rect Rect);

    public CanvasLayout(float width = Letterbox.Width, float height = Letterbox.Height)
    {
        Width = width;
        Height = height;
    }

    public float Width { get; }
    public float Height { get; }
    public Rect Canvas => new(0, 0, Width, Height);
    public IReadOnlyList<Item> Items => _items;
    public IReadOnlyList<DropdownRow> OpenLists => _rows;

    public Item? ItemOf(SceneObject obj) => _byObject.TryGetValue(obj, out int i) ? _items[i] : null;

    /// <summary>The scroll offset, in canvas units, that a scroll view gives its content: none at the
    /// top (vertical position 1), the whole overhang at the bottom (0).</summary>
    public static float ScrollOffset(ScrollView view, float viewportHeight) =>
        (1f - view.VerticalPosition) * Math.Max(0f, view.ContentHeight - viewportHeight);

    public static CanvasLayout Build(Platform.Scenes.Scene? scene, float width = Letterbox.Width, float height = Letterbox.Height)
    {
        var layout = new CanvasLayout(width, height);
        layout.Rebuild(scene);
        return layout;
    }

    /// <summary>Lays the scene out afresh.</summary>
    public void Rebuild(Platform.Scenes.Scene? scene)
    {
        _items.Clear();
        _rows.Clear();
        _byObject.Clear();
        _scrolled.Clear();
        if (scene is null) return;
        var objects = scene.Objects;
        for (int i = 0; i < objects.Count; i++)
            if (objects[i].Get<ScrollView>() is { IsActiveAndEnabled: true, Content: { IsDestroyed: false } content } view)
                _scrolled.TryAdd(content, view);
        for (int i = 0; i < objects.Count; i++)
            if (objects[i].Parent is null) Walk(objects[i], 0f, Canvas);
        LayOutOpenLists();
    }

    private void Walk(SceneObject obj, float dy, Rect clip)
    {
        if (!obj.Shown) return;
        if (_scrolled.TryGetValue(obj, out var view))
        {
            var viewport = RectOfViewport(view);
            dy -= ScrollOffset(view, viewport.H);
            clip = clip.Intersect(viewport);
        }
        var rect = obj.Get<LayoutRect>();
        if (rect is not null)
        {
            var (x, y, w, h) = rect.CanvasRect(Width, Height);
            _byObject[obj] = _items.Count;
            _items.Add(new Item(obj, new Rect(x, y + dy, w, h), clip));
        }
        var children = obj.Children;
        for (int i = 0; i < children.Count; i++)
            Walk(children[i], dy, clip);
    }

    private Rect RectOfViewport(ScrollView view)
    {
        if (_byObject.TryGetValue(view.Owner, out int laidOut)) return _items[laidOut].Rect;
        var rect = view.Owner.Get<LayoutRect>();
        if (rect is null) return Canvas;
        var (x, y, w, h) = rect.CanvasRect(Width, Height);
        return new Rect(x, y, w, h);
    }

    private void LayOutOpenLists()
    {
        for (int k = 0; k < _items.Count; k++)
        {
            var item = _items[k];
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
