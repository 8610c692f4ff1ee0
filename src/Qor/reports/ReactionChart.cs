using System.Numerics;
using Qor.Engine;

namespace Qor.Reports;

/// <summary>
/// Lines through points in the object's rectangle, each point a fraction of its width and
/// height (0 at the bottom): the reaction times of a few categories week by week.
/// </summary>
public sealed class ReactionChart : Graphic
{
    public List<(Color Colour, IReadOnlyList<Vector2> Points)> Lines { get; } = [];
    public Color AxisColour { get; set; } = Color.FromBytes(0xC8, 0xCE, 0xD8);

    public override void Draw(IRenderer renderer)
    {
        var r = Transform.WorldRect;
        renderer.FillRect(new Rect(r.X, r.Bottom - 2, r.Width, 2), AxisColour);
        renderer.FillRect(new Rect(r.X, r.Y, 2, r.Height), AxisColour);
        foreach (var (colour, points) in Lines)
        {
            Vector2 At(Vector2 p) => new(r.X + p.X * r.Width, r.Bottom - p.Y * r.Height);
            // Without line drawing in the renderer, a segment is a row of touching dots.
            for (int i = 1; i < points.Count; i++)
            {
                Vector2 a = At(points[i - 1]), b = At(points[i]);
                int steps = Math.Max(1, (int)(Vector2.Distance(a, b) / 1.5f));
                for (int s = 0; s <= steps; s++) renderer.FillCircle(Vector2.Lerp(a, b, (float)s / steps), 2.2f, colour);
            }
            foreach (var p in points) renderer.FillCircle(At(p), 6, colour);
        }
    }
}
