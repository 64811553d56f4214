namespace Brinehold.UI;

/// <summary>
/// A UI graphic that draws line art it builds itself: lines, rings, arcs and discs as untextured
/// coloured triangles. The mesh is rebuilt only when <see cref="RebuildMesh"/> is asked for; the
/// buffers are reused so a rebuild allocates nothing once they have grown.
/// </summary>
public abstract class HudMeshGraphic : Graphic
{
    private readonly List<UiVertex> _vertices = new();
    private readonly List<int> _indices = new();
    private bool _dirty = true;

    public int VertexCount => _vertices.Count;
    public IReadOnlyList<UiVertex> MeshVertices => _vertices;

    /// <summary>Asks for the mesh to be rebuilt at the next draw.</summary>
    public void SetMeshDirty() => _dirty = true;

    /// <summary>Rebuilds the mesh now.</summary>
    public void RebuildMesh()
    {
        _vertices.Clear();
        _indices.Clear();
        BuildLines();
        _dirty = false;
    }

    /// <summary>Adds this graphic's shapes through the helpers below.</summary>
    protected abstract void BuildLines();

    protected override void OnPopulateMesh(VertexHelper vh)
    {
        if (_dirty) RebuildMesh();
        vh.Clear();
        for (int i = 0; i < _vertices.Count; i++) vh.AddVert(_vertices[i]);
        for (int i = 0; i + 2 < _indices.Count; i += 3) vh.AddTriangle(_indices[i], _indices[i + 1], _indices[i + 2]);
    }

    protected void Quad(Vector2 a, Vector2 b, Vector2 c, Vector2 d, Color color)
    {
        int i = _vertices.Count;
        _vertices.Add(new UiVertex(a, color, Vector2.Zero));
        _vertices.Add(new UiVertex(b, color, Vector2.Zero));
        _vertices.Add(new UiVertex(c, color, Vector2.Zero));
        _vertices.Add(new UiVertex(d, color, Vector2.Zero));
        _indices.Add(i); _indices.Add(i + 1); _indices.Add(i + 2);
        _indices.Add(i); _indices.Add(i + 2); _indices.Add(i + 3);
    }

    /// <summary>A segment as a quad of <paramref name="width"/>; nothing for a degenerate or invisible one.</summary>
    protected void Segment(Vector2 a, Vector2 b, float width, Color color)
    {
        if (width <= 0f || color.A <= 0f) return;
        var d = b - a;
        if (d.LengthSquared() < 0.0001f) return;
        var n = Vector2.Normalize(new Vector2(-d.Y, d.X)) * (width * 0.5f);
        Quad(a - n, a + n, b + n, b - n, color);
    }

    /// <summary>A ring strip between <paramref name="radius"/> and radius − thickness.</summary>
    protected void Ring(Vector2 c, float radius, float thickness, int segments, Color color)
    {
        if (radius <= 0f || thickness <= 0f || color.A <= 0f || segments < 1) return;
        float inner = MathF.Max(0f, radius - thickness);
        int start = _vertices.Count;
        for (int s = 0; s <= segments; s++)
        {
            float a = MathF.Tau * s / segments;
            var dir = new Vector2(MathF.Cos(a), MathF.Sin(a));
            _vertices.Add(new UiVertex(c + dir * radius, color, Vector2.Zero));
            _vertices.Add(new UiVertex(c + dir * inner, color, Vector2.Zero));
        }
        for (int s = 0; s < segments; s++)
        {
            int o = start + s * 2;
            _indices.Add(o); _indices.Add(o + 2); _indices.Add(o + 1);
            _indices.Add(o + 1); _indices.Add(o + 2); _indices.Add(o + 3);
        }
    }

    /// <summary>A filled disc as a fan.</summary>
    protected void Disc(Vector2 c, float radius, int segments, Color color)
    {
        if (radius <= 0f || color.A <= 0f || segments < 3) return;
        int centre = _vertices.Count;
        _vertices.Add(new UiVertex(c, color, Vector2.Zero));
        for (int s = 0; s <= segments; s++)
        {
            float a = MathF.Tau * s / segments;
            _vertices.Add(new UiVertex(c + new Vector2(MathF.Cos(a), MathF.Sin(a)) * radius, color, Vector2.Zero));
        }
        for (int s = 0; s < segments; s++)
        {
            _indices.Add(centre); _indices.Add(centre + 1 + s); _indices.Add(centre + 2 + s);
        }
    }
}
