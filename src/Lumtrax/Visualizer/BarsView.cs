using Lumtrax.Platform.Pictures;
using Lumtrax.Platform.Scenes;

namespace Lumtrax.Visualizer;

/// <summary>A small live picture of the visualizer's bars, drawn after they move each frame: what a
/// recording's thumbnail copies, so a thumbnail shows the bars as they stood when the take was saved.</summary>
public sealed class BarsView : Behaviour
{
    public const int Width = 192, Height = 108;

    // A bar this tall (in scale units) fills the picture; taller ones are cut at the top.
    private const float FullHeight = 20f;
    private static readonly Color Back = new(0.05f, 0.06f, 0.09f);

    private readonly Color[] _pixels = new Color[Width * Height];
    private int[] _drawn = [];
    private Color _drawnColour;

    public Vormelin? Bars { get; set; }

    /// <summary>The picture; rows run bottom to top, as the render targets' read-back gives them.</summary>
    public Texture View { get; } = new(Width, Height);

    protected override void Start()
    {
        Array.Fill(_pixels, Back);
        View.SetPixels(_pixels);
        View.Apply();
    }

    protected override void LateUpdate()
    {
        if (Bars is not { soundBars: { Length: > 0 } bars } visualizer) return;
        if (_drawn.Length != bars.Length) _drawn = new int[bars.Length];
        var colour = visualizer.BarColour;
        bool changed = colour != _drawnColour;
        Span<int> heights = bars.Length <= 1024 ? stackalloc int[bars.Length] : new int[bars.Length];
        for (int i = 0; i < bars.Length; i++)
        {
            float y = bars[i].Transform.LocalScale.Y / FullHeight;
            heights[i] = (int)(Math.Clamp(y, 0f, 1f) * (Height - 1)) + 1;
            changed |= heights[i] != _drawn[i];
        }
        // An unchanged picture keeps its version, so nothing downstream copies it again.
        if (!changed) return;

        Array.Fill(_pixels, Back);
        for (int i = 0; i < bars.Length; i++)
        {
            int x0 = i * Width / bars.Length, x1 = Math.Max(x0 + 1, (i + 1) * Width / bars.Length - 1);
            for (int y = 0; y < heights[i]; y++)
                _pixels.AsSpan(y * Width + x0, Math.Min(x1, Width) - x0).Fill(colour);
        }
        heights.CopyTo(_drawn);
        _drawnColour = colour;
        View.SetPixels(_pixels);
        View.Apply();
    }
}
