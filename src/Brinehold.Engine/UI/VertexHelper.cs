using System.Numerics;

namespace Brinehold.Engine.UI;

/// <summary>The mesh a graphic fills: vertices in its local space and triangles by vertex index.</summary>
public sealed class VertexHelper
{
    private readonly List<UiVertex> _vertices = new(16);
    private readonly List<int> _indices = new(24);

    public int CurrentVertCount => _vertices.Count;
    public int CurrentIndexCount => _indices.Count;
    public IReadOnlyList<UiVertex> Vertices => _vertices;
    public IReadOnlyList<int> Indices => _indices;

    public void Clear()
    {
        _vertices.Clear();
        _indices.Clear();
    }

    public void AddVert(Vector2 position, Color color, Vector2 uv) => _vertices.Add(new UiVertex(position, color, uv));

    public void AddVert(UiVertex vertex) => _vertices.Add(vertex);

    public void AddTriangle(int a, int b, int c)
    {
        int n = _vertices.Count;
        if ((uint)a >= (uint)n || (uint)b >= (uint)n || (uint)c >= (uint)n)
            throw new ArgumentOutOfRangeException(nameof(a), "Triangle index beyond the vertices added so far.");
        _indices.Add(a); _indices.Add(b); _indices.Add(c);
    }

    /// <summary>Adds a quad from four corners in order (lower left, upper left, upper right, lower right).</summary>
    public void AddQuad(Vector2 p0, Vector2 p1, Vector2 p2, Vector2 p3, Color color, Vector2 uv0, Vector2 uv1, Vector2 uv2, Vector2 uv3)
    {
        int i = _vertices.Count;
        _vertices.Add(new UiVertex(p0, color, uv0));
        _vertices.Add(new UiVertex(p1, color, uv1));
        _vertices.Add(new UiVertex(p2, color, uv2));
        _vertices.Add(new UiVertex(p3, color, uv3));
        AddTriangle(i, i + 1, i + 2);
        AddTriangle(i + 2, i + 3, i);
    }

    /// <summary>An axis-aligned quad over <paramref name="rect"/> with the uv rectangle <paramref name="uv"/>.</summary>
    public void AddRect(Rect rect, Color color, Rect uv) =>
        AddQuad(new(rect.XMin, rect.YMin), new(rect.XMin, rect.YMax), new(rect.XMax, rect.YMax), new(rect.XMax, rect.YMin), color,
            new(uv.XMin, uv.YMin), new(uv.XMin, uv.YMax), new(uv.XMax, uv.YMax), new(uv.XMax, uv.YMin));

    /// <summary>Twice the signed area is summed over the triangles; used by tests and hit tests.</summary>
    public float Area()
    {
        float sum = 0f;
        for (int i = 0; i + 2 < _indices.Count; i += 3)
        {
            var a = _vertices[_indices[i]].Position;
            var b = _vertices[_indices[i + 1]].Position;
            var c = _vertices[_indices[i + 2]].Position;
            sum += MathF.Abs((b.X - a.X) * (c.Y - a.Y) - (c.X - a.X) * (b.Y - a.Y)) * 0.5f;
        }
        return sum;
    }
}
