using System.Numerics;
using Lumtrax.Desktop.Layout;
using Raylib_cs;

namespace Lumtrax.Desktop.Rendering;

/// <summary>The vector icons a picture can name, drawn in a square of half the shorter side of the
/// picture, centred. Each is drawn in a unit box from (-1, -1) to (1, 1), y down.</summary>
internal static class Icons
{
    private delegate void Painter(Pen pen);

    private static readonly Dictionary<string, Painter> Table = new(StringComparer.Ordinal)
    {
        ["play"] = p => p.Triangle(new(-0.6f, -0.8f), new(-0.6f, 0.8f), new(0.8f, 0)),
        ["pause"] = p => { p.Box(-0.7f, -0.8f, -0.2f, 0.8f); p.Box(0.2f, -0.8f, 0.7f, 0.8f); },
        ["stop"] = p => p.Box(-0.7f, -0.7f, 0.7f, 0.7f),
        ["record"] = p => p.Circle(0, 0, 0.75f),
        ["plus"] = p => { p.Box(-0.8f, -0.15f, 0.8f, 0.15f); p.Box(-0.15f, -0.8f, 0.15f, 0.8f); },
        ["minus"] = p => p.Box(-0.8f, -0.15f, 0.8f, 0.15f),
        ["close"] = p => { p.Line(new(-0.7f, -0.7f), new(0.7f, 0.7f), 0.25f); p.Line(new(-0.7f, 0.7f), new(0.7f, -0.7f), 0.25f); },
        ["menu"] = p => { p.Box(-0.8f, -0.7f, 0.8f, -0.45f); p.Box(-0.8f, -0.125f, 0.8f, 0.125f); p.Box(-0.8f, 0.45f, 0.8f, 0.7f); },
        ["mixer"] = p =>
        {
            float[] knobs = [0.3f, -0.4f, 0.1f];
            for (int i = 0; i < 3; i++)
            {
                float x = -0.6f + i * 0.6f;
                p.Line(new(x, -0.85f), new(x, 0.85f), 0.12f);
                p.Box(x - 0.22f, knobs[i] - 0.12f, x + 0.22f, knobs[i] + 0.12f);
            }
        },
        ["pattern"] = p =>
        {
            for (int row = 0; row < 3; row++)
                for (int col = 0; col < 3; col++)
                {
                    float x = -0.8f + col * 0.575f, y = -0.8f + row * 0.575f;
                    if ((row + col) % 2 == 0) p.Box(x, y, x + 0.45f, y + 0.45f);
                    else p.Frame(x, y, x + 0.45f, y + 0.45f, 0.08f);
                }
        },
        ["trash"] = p =>
        {
            p.Box(-0.8f, -0.65f, 0.8f, -0.5f);
            p.Box(-0.25f, -0.85f, 0.25f, -0.65f);
            p.Box(-0.6f, -0.4f, 0.6f, 0.85f);
        },
        ["share"] = p =>
        {
            Vector2 a = new(0.55f, -0.6f), b = new(-0.55f, 0), c = new(0.55f, 0.6f);
            p.Line(a, b, 0.12f);
            p.Line(b, c, 0.12f);
            p.Circle(a.X, a.Y, 0.25f);
            p.Circle(b.X, b.Y, 0.25f);
            p.Circle(c.X, c.Y, 0.25f);
        },
        ["back"] = p => { p.Triangle(new(-0.85f, 0), new(-0.15f, -0.7f), new(-0.15f, 0.7f)); p.Box(-0.2f, -0.15f, 0.8f, 0.15f); },
        ["check"] = p => { p.Line(new(-0.75f, 0.05f), new(-0.2f, 0.6f), 0.22f); p.Line(new(-0.2f, 0.6f), new(0.8f, -0.6f), 0.22f); },
    };

    public static IEnumerable<string> Names => Table.Keys;

    /// <summary>Draws the named icon; returns false for a name the table does not hold.</summary>
    public static bool Draw(string name, Rect rect, Raylib_cs.Color color)
    {
        if (!Table.TryGetValue(name, out var painter)) return false;
        float half = Math.Min(rect.W, rect.H) * 0.25f;
        painter(new Pen(new Vector2(rect.X + rect.W / 2, rect.Y + rect.H / 2), half, color));
        return true;
    }

    private readonly record struct Pen(Vector2 Centre, float Half, Raylib_cs.Color Color)
    {
        private Vector2 At(Vector2 unit) => Centre + unit * Half;

        public void Box(float x0, float y0, float x1, float y1)
        {
            var a = At(new(x0, y0));
            var b = At(new(x1, y1));
            Raylib.DrawRectangleRec(new Rectangle(a.X, a.Y, b.X - a.X, b.Y - a.Y), Color);
        }

        public void Frame(float x0, float y0, float x1, float y1, float thickness)
        {
            var a = At(new(x0, y0));
            var b = At(new(x1, y1));
            Raylib.DrawRectangleLinesEx(new Rectangle(a.X, a.Y, b.X - a.X, b.Y - a.Y), thickness * Half, Color);
        }

        public void Circle(float x, float y, float r) => Raylib.DrawCircleV(At(new(x, y)), r * Half, Color);

        public void Line(Vector2 from, Vector2 to, float thickness) => Raylib.DrawLineEx(At(from), At(to), thickness * Half, Color);

        /// <summary>A filled triangle in either winding; raylib draws only one of them.</summary>
        public void Triangle(Vector2 a, Vector2 b, Vector2 c)
        {
            Vector2 pa = At(a), pb = At(b), pc = At(c);
            float cross = (pb.X - pa.X) * (pc.Y - pa.Y) - (pb.Y - pa.Y) * (pc.X - pa.X);
            if (cross > 0) (pb, pc) = (pc, pb);
            Raylib.DrawTriangle(pa, pb, pc, Color);
        }
    }
}
