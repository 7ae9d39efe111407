using System.Runtime.CompilerServices;
using Lumtrax.Desktop.Layout;
using Lumtrax.Platform.Controls;
using Lumtrax.Platform.Scenes;

namespace Lumtrax.Desktop.Rendering;

/// <summary>What changed on the canvas since the frame last drawn: every laid-out object's look is reduced
/// to a signature (its place and everything its components draw from), and an object whose signature or
/// place changed, or that appeared or went, marks where it was and where it is. Nearby marks are merged
/// into a few regions; a frame with none need not be drawn at all. Allocates only for objects it has not
/// seen before.</summary>
internal sealed class Damage
{
    private const int MostRegions = 8;

    private sealed class Seen
    {
        public Rect Bounds;
        public int Signature;
        public int Frame;
    }

    private readonly Dictionary<SceneObject, Seen> _seen = new(ReferenceEqualityComparer.Instance);
    private readonly List<SceneObject> _gone = [];
    private readonly List<Rect> _regions = [];
    private Rect _lists;
    private int _listsSignature, _frame;

    /// <summary>The canvas regions to redraw, after the last <see cref="Update"/>.</summary>
    public IReadOnlyList<Rect> Regions => _regions;

    /// <param name="paintBounds">The canvas area an object's drawing reaches.</param>
    public void Update(CanvasLayout layout, Func<CanvasLayout.Item, Rect> paintBounds)
    {
        _regions.Clear();
        _frame++;
        var canvas = layout.Canvas;
        var items = layout.Items;
        for (int i = 0; i < items.Count; i++)
        {
            var item = items[i];
            var bounds = paintBounds(item).Intersect(item.Clip).Intersect(canvas);
            if (bounds.IsEmpty) continue;
            int signature = Signature(item);
            if (!_seen.TryGetValue(item.Object, out var seen))
            {
                _seen[item.Object] = seen = new Seen();
                Mark(bounds);
            }
            else if (seen.Bounds != bounds || seen.Signature != signature)
            {
                Mark(seen.Bounds);
                Mark(bounds);
            }
            seen.Bounds = bounds;
            seen.Signature = signature;
            seen.Frame = _frame;
        }
        foreach (var (obj, seen) in _seen)
        {
            if (seen.Frame == _frame) continue;
            Mark(seen.Bounds);
            _gone.Add(obj);
        }
        foreach (var obj in _gone) _seen.Remove(obj);
        _gone.Clear();
        UpdateLists(layout);
    }

    private void UpdateLists(CanvasLayout layout)
    {
        var hash = new HashCode();
        var bounds = default(Rect);
        var rows = layout.OpenLists;
        for (int i = 0; i < rows.Count; i++)
        {
            var row = rows[i];
            hash.Add(row.Rect);
            hash.Add(row.Option == row.Dropdown.Value);
            hash.Add(row.Dropdown.Options[row.Option]);
            bounds = i == 0 ? row.Rect : bounds.Union(row.Rect);
        }
        int signature = hash.ToHashCode();
        if (signature == _listsSignature && bounds == _lists) return;
        Mark(_lists);
        Mark(bounds);
        _lists = bounds;
        _listsSignature = signature;
    }

    /// <summary>Everything an object's drawing is made from, in one number.</summary>
    private static int Signature(CanvasLayout.Item item)
    {
        var hash = new HashCode();
        hash.Add(item.Rect);
        var components = item.Object.Components;
        for (int i = 0; i < components.Count; i++)
        {
            var c = components[i];
            hash.Add(c.Enabled);
            if (!c.Enabled) continue;
            switch (c)
            {
                case Image image:
                    hash.Add(image.Picture);
                    hash.Add(image.Color);
                    break;
                case TextureImage shown:
                    hash.Add(RuntimeHelpers.GetHashCode(shown.Texture));
                    hash.Add(shown.Texture?.Version ?? 0);
                    hash.Add(shown.Color);
                    break;
                case TextLabel label:
                    hash.Add(label.Text);
                    hash.Add(label.Color);
                    hash.Add(label.FontSize);
                    hash.Add(label.Align);
                    break;
                case Slider slider:
                    hash.Add(slider.NormalizedValue);
                    hash.Add(slider.Interactable);
                    break;
                case Dropdown dropdown:
                    hash.Add(dropdown.Value);
                    hash.Add(dropdown.Options.Count);
                    hash.Add(dropdown.Options.Count > 0 ? dropdown.Options[Math.Clamp(dropdown.Value, 0, dropdown.Options.Count - 1)] : null);
                    break;
                case Button button:
                    hash.Add(button.IsHeldDown);
                    break;
            }
        }
        return hash.ToHashCode();
    }

    /// <summary>Adds a changed area, merged with any region it touches; past the most regions kept, with
    /// the one it grows least.</summary>
    private void Mark(Rect r)
    {
        if (r.IsEmpty) return;
        // A unit around for the smoothed edges.
        r = new Rect(r.X - 1, r.Y - 1, r.W + 2, r.H + 2);
        for (int i = 0; i < _regions.Count; i++)
        {
            if (!_regions[i].Touches(r)) continue;
            r = r.Union(_regions[i]);
            _regions.RemoveAt(i);
            i = -1;
        }
        if (_regions.Count == MostRegions)
        {
            int best = 0;
            float growth = float.MaxValue;
            for (int i = 0; i < _regions.Count; i++)
            {
                var u = _regions[i].Union(r);
                float g = u.W * u.H - _regions[i].W * _regions[i].H;
                if (g < growth) (best, growth) = (i, g);
            }
            r = r.Union(_regions[best]);
            _regions.RemoveAt(best);
        }
        _regions.Add(r);
    }
}
