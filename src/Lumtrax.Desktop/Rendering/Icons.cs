using System.Numerics;

namespace Lumtrax.Desktop.Rendering;

/// <summary>The vector icons a picture can name, each made of a few shapes in a unit box from (-1, -1) to
/// (1, 1), y down. An icon is drawn in a square of half the shorter side of its picture, centred, and
/// rasterised with smooth edges at the size it shows.</summary>
internal static class Icons
{
    private delegate float Shape(Vector2 p);

    private static Shape Box(float x0, float y0, float x1, float y1, float round = 0.12f) =>
        p => Sdf.RoundBox(p, new(x0, y0), new(x1, y1), round);

    private static Shape Line(float x0, float y0, float x1, float y1, float thickness) =>
        p => Sdf.Segment(p, new(x0, y0), new(x1, y1), thickness);

    private static Shape Dot(float x, float y, float r) => p => Sdf.Circle(p, new(x, y), r);

    private static Shape Tri(float ax, float ay, float bx, float by, float cx, float cy) =>
        p => Sdf.Triangle(p, new(ax, ay), new(bx, by), new(cx, cy));

    private static Shape Degrees(float radius, float thickness, float from, float to) =>
        p => Sdf.Arc(p, Vector2.Zero, radius, thickness, from * MathF.PI / 180, to * MathF.PI / 180);

    private static readonly Dictionary<string, Shape[]> Table = new(StringComparer.Ordinal)
    {
        ["play"] = [Tri(-0.55f, -0.8f, -0.55f, 0.8f, 0.85f, 0)],
        ["pause"] = [Box(-0.7f, -0.8f, -0.2f, 0.8f), Box(0.2f, -0.8f, 0.7f, 0.8f)],
        ["stop"] = [Box(-0.7f, -0.7f, 0.7f, 0.7f)],
        ["record"] = [Dot(0, 0, 0.75f)],
        ["plus"] = [Line(-0.75f, 0, 0.75f, 0, 0.28f), Line(0, -0.75f, 0, 0.75f, 0.28f)],
        ["minus"] = [Line(-0.75f, 0, 0.75f, 0, 0.28f)],
        ["close"] = [Line(-0.65f, -0.65f, 0.65f, 0.65f, 0.26f), Line(-0.65f, 0.65f, 0.65f, -0.65f, 0.26f)],
        ["menu"] = [Line(-0.75f, -0.6f, 0.75f, -0.6f, 0.24f), Line(-0.75f, 0, 0.75f, 0, 0.24f), Line(-0.75f, 0.6f, 0.75f, 0.6f, 0.24f)],
        ["mixer"] =
        [
            Line(-0.6f, -0.85f, -0.6f, 0.85f, 0.12f), Line(0, -0.85f, 0, 0.85f, 0.12f), Line(0.6f, -0.85f, 0.6f, 0.85f, 0.12f),
            Box(-0.82f, 0.18f, -0.38f, 0.42f, 0.08f), Box(-0.22f, -0.52f, 0.22f, -0.28f, 0.08f), Box(0.38f, -0.02f, 0.82f, 0.22f, 0.08f),
        ],
        // A loop with its arrow: the pad's pattern goes round.
        ["pattern"] = [Degrees(0.6f, 0.26f, -20, 250), Tri(0.02f, -0.98f, 0.02f, -0.22f, 0.52f, -0.6f)],
        ["trash"] = [Line(-0.75f, -0.6f, 0.75f, -0.6f, 0.16f), Box(-0.25f, -0.88f, 0.25f, -0.6f, 0.06f), Box(-0.55f, -0.4f, 0.55f, 0.85f, 0.12f)],
        ["share"] =
        [
            Line(0.5f, -0.55f, -0.5f, 0, 0.14f), Line(-0.5f, 0, 0.5f, 0.55f, 0.14f),
            Dot(0.5f, -0.55f, 0.26f), Dot(-0.5f, 0, 0.26f), Dot(0.5f, 0.55f, 0.26f),
        ],
        ["back"] = [Tri(-0.85f, 0, -0.15f, -0.7f, -0.15f, 0.7f), Line(-0.3f, 0, 0.8f, 0, 0.3f)],
        ["check"] = [Line(-0.7f, 0.05f, -0.2f, 0.55f, 0.24f), Line(-0.2f, 0.55f, 0.75f, -0.55f, 0.24f)],
        // The arrow of a drop-down box.
        ["dropdown"] = [Tri(-0.7f, -0.35f, 0.7f, -0.35f, 0, 0.45f)],
    };

    /// <summary>The side, in pixels, of the square an icon fills in a picture of this pixel size.</summary>
    public static int Side(float width, float height) => Math.Max(1, (int)MathF.Round(Math.Min(width, height) * 0.5f));

    /// <summary>The icon as white with coverage in alpha, <paramref name="side"/> pixels square, rows top
    /// first; null for a name the table does not hold.</summary>
    public static byte[]? Rasterise(string name, int side)
    {
        if (!Table.TryGetValue(name, out var shapes)) return null;
        var rgba = new byte[side * side * 4];
        float unitsPerPixel = 2f / side;
        for (int y = 0; y < side; y++)
            for (int x = 0; x < side; x++)
            {
                var p = new Vector2((x + 0.5f) * unitsPerPixel - 1, (y + 0.5f) * unitsPerPixel - 1);
                float d = float.MaxValue;
                foreach (var shape in shapes) d = Math.Min(d, shape(p));
                int i = (y * side + x) * 4;
                rgba[i] = rgba[i + 1] = rgba[i + 2] = 255;
                rgba[i + 3] = (byte)MathF.Round(Sdf.Coverage(d / unitsPerPixel) * 255);
            }
        return rgba;
    }
}
