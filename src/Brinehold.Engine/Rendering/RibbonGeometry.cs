using System.Numerics;

namespace Brinehold.Engine;

/// <summary>
/// Camera-facing strips built for one camera: world positions, colours, uvs and triangle indices.
/// Line and trail renderers fill it; the host streams it as it is (both sides visible).
/// </summary>
public sealed class RibbonGeometry
{
    public List<Vector3> Positions { get; } = new(64);
    public List<Color> Colors { get; } = new(64);
    public List<Vector2> Uvs { get; } = new(64);
    public List<int> Indices { get; } = new(192);

    public void Clear()
    {
        Positions.Clear(); Colors.Clear(); Uvs.Clear(); Indices.Clear();
    }

    /// <summary>
    /// Appends a strip through <paramref name="points"/> facing <paramref name="eye"/>: point i gets
    /// width <paramref name="widths"/>[i] and colour <paramref name="colors"/>[i]; u runs 0..1 along
    /// the strip. <paramref name="capVertices"/> &gt; 0 rounds both ends with that many extra vertices.
    /// </summary>
    public void AddStrip(ReadOnlySpan<Vector3> points, ReadOnlySpan<float> widths, ReadOnlySpan<Color> colors,
        Vector3 eye, int capVertices)
    {
        int n = points.Length;
        if (n < 2) return;
        float total = 0f;
        for (int i = 1; i < n; i++) total += Vector3.Distance(points[i - 1], points[i]);
        int first = Positions.Count;
        float run = 0f;
        Vector3 lastSide = Vector3.UnitX;
        for (int i = 0; i < n; i++)
        {
            if (i > 0) run += Vector3.Distance(points[i - 1], points[i]);
            var tangent = points[Math.Min(i + 1, n - 1)] - points[Math.Max(i - 1, 0)];
            var side = Vector3.Cross(tangent, eye - points[i]);
            // Seen end-on the strip has no width direction; keep the previous one so it does not flip.
            side = side.LengthSquared() > 1e-12f ? Vector3.Normalize(side) : lastSide;
            lastSide = side;
            float half = MathF.Max(0f, widths[i]) * 0.5f;
            float u = total > 0f ? run / total : 0f;
            Positions.Add(points[i] - side * half);
            Positions.Add(points[i] + side * half);
            Colors.Add(colors[i]); Colors.Add(colors[i]);
            Uvs.Add(new Vector2(u, 0f)); Uvs.Add(new Vector2(u, 1f));
            if (i == 0) continue;
            int a = first + (i - 1) * 2;
            Indices.Add(a); Indices.Add(a + 2); Indices.Add(a + 1);
            Indices.Add(a + 1); Indices.Add(a + 2); Indices.Add(a + 3);
        }
        if (capVertices <= 0) return;
        AddCap(points[0], points[0] - points[1], first, widths[0], colors[0], capVertices, 0f);
        int lastPair = first + (n - 1) * 2;
        AddCap(points[n - 1], points[n - 1] - points[n - 2], lastPair, widths[n - 1], colors[n - 1], capVertices, 1f);
    }

    private void AddCap(Vector3 center, Vector3 outward, int pair, float width, Color color, int count, float u)
    {
        if (outward.LengthSquared() < 1e-12f) return;
        var left = Positions[pair];
        var dir = Vector3.Normalize(outward) * (MathF.Max(0f, width) * 0.5f);
        int c = Positions.Count;
        Positions.Add(center); Colors.Add(color); Uvs.Add(new Vector2(u, 0.5f));
        int prev = pair;
        for (int k = 1; k <= count; k++)
        {
            // Sweep a half circle from the left edge through the outward tip to the right edge.
            float a = MathF.PI * k / (count + 1);
            var p = center + (left - center) * MathF.Cos(a) + dir * MathF.Sin(a);
            Positions.Add(p); Colors.Add(color); Uvs.Add(new Vector2(u, 0.5f));
            int idx = Positions.Count - 1;
            Indices.Add(c); Indices.Add(prev); Indices.Add(idx);
            prev = idx;
        }
        Indices.Add(c); Indices.Add(prev); Indices.Add(pair + 1);
    }
}
