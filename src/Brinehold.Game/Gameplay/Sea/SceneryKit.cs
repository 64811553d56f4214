namespace Brinehold.Gameplay;

/// <summary>
/// Building blocks of the locations' scenery: height-field terrain coloured by height and slope,
/// child objects with a merged vertex-coloured mesh, and cloud sprites.
/// </summary>
internal static class SceneryKit
{
    public static readonly Color Sand = new(0.86f, 0.79f, 0.6f);
    public static readonly Color WetSand = new(0.62f, 0.58f, 0.46f);
    public static readonly Color Grass = new(0.4f, 0.52f, 0.28f);
    public static readonly Color DryGrass = new(0.66f, 0.62f, 0.38f);
    public static readonly Color Rock = new(0.42f, 0.39f, 0.35f);
    public static readonly Color DarkRock = new(0.27f, 0.25f, 0.23f);
    public static readonly Color Concrete = new(0.7f, 0.7f, 0.68f);
    public static readonly Color Steel = new(0.55f, 0.57f, 0.6f);
    public static readonly Color DarkSteel = new(0.3f, 0.32f, 0.35f);
    public static readonly Color Warning = new(0.95f, 0.72f, 0.1f);
    public static readonly Color SignalRed = new(0.78f, 0.14f, 0.1f);
    public static readonly Color White = new(0.93f, 0.93f, 0.9f);

    /// <summary>A lit, vertex-coloured material for a scenery template.</summary>
    public static Material SceneryMaterial(string name) => new("Lit") { Name = name };

    /// <summary>A child of <paramref name="parent"/> at a local position.</summary>
    public static GameObject Child(Transform parent, string name, Vector3 localPosition = default)
    {
        var go = new GameObject(name);
        go.Transform.SetParent(parent, worldPositionStays: false);
        go.Transform.LocalPosition = localPosition;
        return go;
    }

    /// <summary>A child drawing <paramref name="mesh"/> with <paramref name="material"/>.</summary>
    public static GameObject MeshChild(Transform parent, string name, Mesh mesh, Material material, Vector3 localPosition = default)
    {
        var go = Child(parent, name, localPosition);
        go.AddComponent<MeshFilter>().SharedMesh = mesh;
        go.AddComponent<MeshRenderer>().SharedMaterial = material;
        return go;
    }

    /// <summary>
    /// A height field over x0..x1 by z0..z1: sand near the waterline, wet below it, grass on gentle
    /// slopes and rock on steep ones or high up. Parts below the water hide under the sea sheet,
    /// so the shoreline moves with the waves.
    /// </summary>
    public static Mesh Terrain(string name, float x0, float x1, float z0, float z1, int nx, int nz,
        Func<float, float, float> height, float rockAbove = 24f) =>
        Terrain(name, Even(x0, x1, nx), Even(z0, z1, nz), height, rockAbove);

    /// <summary>The same over a grid whose columns stand at <paramref name="xs"/> and rows at <paramref name="zs"/> (both ascending).</summary>
    public static Mesh Terrain(string name, float[] xs, float[] zs, Func<float, float, float> height, float rockAbove = 24f)
    {
        int nx = xs.Length - 1, nz = zs.Length - 1;
        int row = nx + 1;
        var vertices = new Vector3[row * (nz + 1)];
        for (int j = 0; j <= nz; j++)
        {
            for (int i = 0; i <= nx; i++)
            {
                float x = xs[i], z = zs[j];
                vertices[j * row + i] = new Vector3(x, height(x, z), z);
            }
        }
        var triangles = new int[nx * nz * 6];
        int t = 0;
        for (int j = 0; j < nz; j++)
        {
            for (int i = 0; i < nx; i++)
            {
                int a = j * row + i, b = a + 1, c = a + row, d = c + 1;
                triangles[t++] = a; triangles[t++] = c; triangles[t++] = d;
                triangles[t++] = a; triangles[t++] = d; triangles[t++] = b;
            }
        }
        var mesh = new Mesh { Name = name, Vertices = vertices, Triangles = triangles };
        mesh.RecalculateNormals();
        var normals = mesh.Normals;
        var colors = new Color[vertices.Length];
        for (int k = 0; k < vertices.Length; k++)
        {
            float y = vertices[k].Y;
            float flat = normals[k].Y;
            float n = Mathf.PerlinNoise(vertices[k].X * 0.05f, vertices[k].Z * 0.05f);
            Color c;
            if (y < -0.6f) c = WetSand;
            else if (y < 2.2f + n * 1.5f) c = Sand;
            else if (flat < 0.72f || y > rockAbove + n * 8f) c = Color.Lerp(Rock, DarkRock, Mathf.Clamp01(n * 0.6f + (1f - flat) * 0.8f));
            else c = Color.Lerp(Grass, DryGrass, n * 0.8f);
            colors[k] = c;
        }
        mesh.Colors = colors;
        return mesh;
    }

    /// <summary>Most grid cells along either side of one terrain piece.</summary>
    public const int PieceCells = 12;

    /// <summary>
    /// A child of <paramref name="parent"/> holding the terrain over the grid <paramref name="xs"/>
    /// by <paramref name="zs"/> (as <see cref="Terrain(string, float[], float[], Func{float, float, float}, float)"/>
    /// makes it) cut into pieces, each its own renderer, so what the camera cannot see is dropped
    /// before it is drawn. The pieces share their border lines, with the whole terrain's normals and
    /// colours there, so the land looks exactly as one mesh would.
    /// </summary>
    public static GameObject TerrainChild(Transform parent, string name, string meshName, float[] xs, float[] zs,
        Func<float, float, float> height, Material material, float rockAbove = 24f)
    {
        var root = Child(parent, name);
        var pieces = Pieces(Terrain(meshName, xs, zs, height, rockAbove), xs.Length - 1, zs.Length - 1, PieceCells);
        for (int k = 0; k < pieces.Count; k++)
            MeshChild(root.Transform, name + " " + (k + 1), pieces[k], material);
        return root;
    }

    /// <summary>
    /// Cuts a grid mesh of <paramref name="nx"/> by <paramref name="nz"/> cells (laid out as
    /// <see cref="Terrain(string, float[], float[], Func{float, float, float}, float)"/> lays it out)
    /// into blocks of at most <paramref name="cells"/> cells a side, row by row from the first.
    /// Every cell lands in exactly one block, with its two triangles as they were.
    /// </summary>
    public static List<Mesh> Pieces(Mesh grid, int nx, int nz, int cells)
    {
        cells = Math.Max(1, cells);
        var vertices = grid.Vertices;
        var normals = grid.Normals;
        var colors = grid.Colors;
        int row = nx + 1;
        var pieces = new List<Mesh>();
        for (int j0 = 0; j0 < nz; j0 += cells)
        {
            int cz = Math.Min(cells, nz - j0);
            for (int i0 = 0; i0 < nx; i0 += cells)
            {
                int cx = Math.Min(cells, nx - i0);
                int prow = cx + 1;
                var v = new Vector3[prow * (cz + 1)];
                var n = new Vector3[v.Length];
                var c = new Color[v.Length];
                for (int j = 0; j <= cz; j++)
                    for (int i = 0; i <= cx; i++)
                    {
                        int from = (j0 + j) * row + i0 + i, to = j * prow + i;
                        v[to] = vertices[from];
                        n[to] = normals[from];
                        c[to] = colors[from];
                    }
                var t = new int[cx * cz * 6];
                int w = 0;
                for (int j = 0; j < cz; j++)
                    for (int i = 0; i < cx; i++)
                    {
                        int a = j * prow + i, b = a + 1, d0 = a + prow, d = d0 + 1;
                        t[w++] = a; t[w++] = d0; t[w++] = d;
                        t[w++] = a; t[w++] = d; t[w++] = b;
                    }
                pieces.Add(new Mesh { Name = grid.Name + " " + (pieces.Count + 1), Vertices = v, Normals = n, Colors = c, Triangles = t });
            }
        }
        return pieces;
    }

    private static float[] Even(float from, float to, int steps)
    {
        var at = new float[steps + 1];
        for (int i = 0; i <= steps; i++) at[i] = from + (to - from) * i / steps;
        return at;
    }

    /// <summary>
    /// Grid lines from <paramref name="near"/> to <paramref name="far"/> (either way round), ascending:
    /// <paramref name="step"/> apart for the first <paramref name="fineLength"/>, then each gap
    /// <paramref name="growth"/> times the one before. Land seen from far off needs far fewer
    /// triangles than the shore the battle is fought along, and a software renderer pays for each.
    /// </summary>
    public static float[] Graded(float near, float far, float fineLength, float step, float growth)
    {
        float dir = far >= near ? 1f : -1f, length = MathF.Abs(far - near);
        var at = new List<float> { 0f };
        float d = 0f, gap = step;
        while (d < length - 1e-3f)
        {
            if (d >= fineLength - 1e-3f) gap *= growth;
            // The last gap reaches the end exactly; a sliver left over joins the gap before it.
            if (d + gap * 1.5f > length) gap = length - d;
            d += gap;
            at.Add(d);
        }
        var lines = new float[at.Count];
        for (int i = 0; i < at.Count; i++) lines[i] = near + dir * at[i];
        if (dir < 0f) Array.Reverse(lines);
        return lines;
    }

    /// <summary>Smooth 0..1 ramp between two edges.</summary>
    public static float Ramp(float from, float to, float x) => Mathf.SmoothStep(0f, 1f, Mathf.InverseLerp(from, to, x));

    /// <summary>Layered noise in 0..1 for terrain detail.</summary>
    public static float Noise(float x, float z, float scale) =>
        Mathf.PerlinNoise(x * scale + 31.7f, z * scale + 11.3f) * 0.65f + Mathf.PerlinNoise(x * scale * 3.1f, z * scale * 3.1f) * 0.35f;

    /// <summary>Soft cumulus puffs in a texture: white, alpha falling off from a few overlapping blobs.</summary>
    public static Texture2D CloudTexture(int seed)
    {
        const int w = 128, h = 64;
        var tex = new Texture2D(w, h) { Name = "Cloud Puff " + seed, WrapMode = TextureWrapMode.Clamp };
        var px = tex.RawPixels;
        uint state = (uint)(seed * 2654435761u) | 1u;
        float Next()
        {
            state ^= state << 13; state ^= state >> 17; state ^= state << 5;
            return (state & 0xFFFFFF) / 16777215f;
        }
        Span<Vector3> blobs = stackalloc Vector3[7];
        for (int i = 0; i < blobs.Length; i++)
            blobs[i] = new Vector3(0.18f + 0.64f * Next(), 0.3f + 0.25f * Next(), 0.12f + 0.12f * Next());
        for (int y = 0; y < h; y++)
        {
            for (int x = 0; x < w; x++)
            {
                float u = x / (float)(w - 1), v = y / (float)(h - 1);
                float a = 0f;
                foreach (var b in blobs)
                {
                    float dx = (u - b.X) / b.Z, dy = (v - b.Y) / (b.Z * 2f);
                    a = MathF.Max(a, 1f - (dx * dx + dy * dy));
                }
                a = Mathf.Clamp01(a * 1.6f) * (0.75f + 0.25f * Mathf.PerlinNoise(u * 9f + seed, v * 5f));
                // Flat, slightly shaded undersides read as clouds rather than blots.
                float shade = 0.82f + 0.18f * Mathf.Clamp01(v * 1.8f);
                int k = (y * w + x) * 4;
                px[k] = (byte)(255 * shade);
                px[k + 1] = (byte)(255 * shade);
                px[k + 2] = (byte)(255 * MathF.Min(1f, shade + 0.03f));
                px[k + 3] = (byte)(255 * Mathf.Clamp01(a));
            }
        }
        tex.Apply();
        return tex;
    }

    /// <summary>
    /// Cloud sprites (named "Cloud …", so the atmosphere controller finds and tints them) spread
    /// over an arc of the sky around <paramref name="centre"/>, each facing it.
    /// </summary>
    public static void AddClouds(Transform parent, Vector3 centre, float radius, float fromDegrees, float toDegrees,
        int count, float minHeight, float maxHeight, float width, int seed)
    {
        uint state = (uint)seed * 747796405u + 1u;
        float Next()
        {
            state ^= state << 13; state ^= state >> 17; state ^= state << 5;
            return (state & 0xFFFFFF) / 16777215f;
        }
        for (int i = 0; i < count; i++)
        {
            float t = count == 1 ? 0.5f : i / (float)(count - 1);
            float angle = (fromDegrees + (toDegrees - fromDegrees) * t + (Next() - 0.5f) * 10f) * Mathf.Deg2Rad;
            float r = radius * (0.85f + 0.3f * Next());
            var pos = centre + new Vector3(MathF.Sin(angle) * r, minHeight + (maxHeight - minHeight) * Next(), MathF.Cos(angle) * r);
            var go = Child(parent, "Cloud " + (i + 1), pos);
            go.Transform.Rotation = Rotation.LookRotation(new Vector3(pos.X - centre.X, 0f, pos.Z - centre.Z));
            var sprite = go.AddComponent<SpriteRenderer>();
            var tex = CloudTexture(seed + i);
            float w = width * (0.7f + 0.6f * Next());
            sprite.Sprite = Sprite.Create(tex, tex.Width / w);
            sprite.Color = new Color(1f, 1f, 1f, 0.92f);
        }
    }
}
