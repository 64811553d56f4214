namespace Brinehold.UI;

/// <summary>
/// The cover that hides the location map while it opens: a 5 × 9 grid of dark notched tiles that
/// pop in one by one in a shuffled order, hold while the map comes up behind them, then dissolve
/// from the top row downward. It draws its own mesh and has no texture; the shuffle changes only
/// the look.
/// </summary>
public sealed class CleanMapOverlayGraphic : Graphic
{
    public const int TileColumns = 5;
    public const int TileRows = 9;
    public const int TileCount = TileColumns * TileRows;
    public const uint BaseSeed = 0x9E3779B9u;

    private Color _coverColor = new(0.008f, 0.025f, 0.045f, 0.94f);
    private Color _gridColor = new(0.16f, 0.74f, 0.86f, 0.16f);
    private readonly int[] _tileOrder = new int[TileCount];
    private uint _sequence;
    private float _phase;
    private float _elapsed;
    private int _meshVersion;

    public CleanMapOverlayGraphic()
    {
        BuildTileOrder(BaseSeed);
    }

    /// <summary>The order rank of each tile, indexed 5 × row + column with row 0 at the bottom.</summary>
    public IReadOnlyList<int> TileOrder => _tileOrder;
    public uint Sequence => _sequence;
    public float Phase => _phase;
    public float Elapsed => _elapsed;
    /// <summary>Counts the times the mesh was marked for rebuilding.</summary>
    public int MeshVersion => _meshVersion;

    /// <summary>Takes the map's colours and the first order.</summary>
    public void Configure(Color coverColor, Color gridColor)
    {
        _coverColor = coverColor;
        _gridColor = gridColor;
        BuildTileOrder(BaseSeed);
        _meshVersion++;
    }

    /// <summary>Starts an opening: a new order from the next seed, phase and time back to 0.</summary>
    public void BeginSequence()
    {
        unchecked
        {
            _sequence += 1u;
            BuildTileOrder((_sequence * 747796405u) ^ BaseSeed);
        }
        _phase = 0f;
        _elapsed = 0f;
        _meshVersion++;
    }

    public void SetTime(float phase, float elapsed)
    {
        phase = Math.Clamp(phase, 0f, 1f);
        if (_phase >= 1f && phase >= 1f) return;
        if (MathF.Abs(phase - _phase) < 0.001f && MathF.Abs(elapsed - _elapsed) < 0.008f) return;
        _phase = phase;
        _elapsed = elapsed;
        _meshVersion++;
    }

    /// <summary>A Fisher–Yates shuffle of 0..44 driven by a 32-bit linear congruential generator.</summary>
    public void BuildTileOrder(uint state)
    {
        for (int i = 0; i < TileCount; i++) _tileOrder[i] = i;
        unchecked
        {
            for (int i = TileCount - 1; i >= 1; i--)
            {
                state = state * 1664525u + 1013904223u;
                int j = (int)(state % (uint)(i + 1));
                (_tileOrder[i], _tileOrder[j]) = (_tileOrder[j], _tileOrder[i]);
            }
        }
    }

    protected override void OnPopulateMesh(VertexHelper vh)
    {
        vh.Clear();
        var rect = RectTransform.Rect;
        var snapped = new Rect(MathF.Round(rect.X), MathF.Round(rect.Y), MathF.Round(rect.Width), MathF.Round(rect.Height));
        if (snapped.Width > 0f && snapped.Height > 0f) DrawMosaic(vh, snapped);
    }

    private void DrawMosaic(VertexHelper vh, Rect rect)
    {
        float p = _phase;
        if (p >= 1f) return;
        float reveal = TileCount * SmoothRange(0.02f, 0.52f, p);
        float fade = SmoothRange(0.64f, 0.97f, p);
        float cellWidth = rect.Width / TileColumns;
        float cellHeight = rect.Height / TileRows;
        float gap = MathF.Max(1.5f, 0.025f * MathF.Min(cellWidth, cellHeight));
        var tint = new Color(
            _coverColor.R + (_gridColor.R - _coverColor.R) * 0.18f,
            _coverColor.G + (_gridColor.G - _coverColor.G) * 0.18f,
            _coverColor.B + (_gridColor.B - _coverColor.B) * 0.18f,
            1f);
        for (int r = 0; r < TileRows; r++)
        {
            for (int c = 0; c < TileColumns; c++)
            {
                int k = _tileOrder[TileColumns * r + c];
                float e = Math.Clamp(reveal - k, 0f, 1f);
                if (e <= 0f) continue;
                float t0 = 0.72f * (1f - 0.125f * r) + 0.18f * k / 44f;
                float f = SmoothRange(t0, t0 + 0.1f, fade);
                if (f >= 1f) continue;
                float inv = 1f - e;
                float size = Math.Clamp((1f - inv * inv * inv) * (1f - 0.12f * f), 0f, 1f);
                float x = rect.X + c * cellWidth + gap * 0.5f;
                float y = rect.Y + r * cellHeight + gap * 0.5f;
                float w = cellWidth - gap;
                float h = cellHeight - gap;
                float cx = x + w * 0.5f, cy = y + h * 0.5f;
                w *= size;
                h *= size;
                AddNotchedTile(vh, new Rect(cx - w * 0.5f, cy - h * 0.5f, w, h), tint.WithAlpha(1f - f));
            }
        }
    }

    private static void AddNotchedTile(VertexHelper vh, Rect box, Color colour)
    {
        float s = MathF.Min(box.Width, box.Height);
        float notch = MathF.Max(1.5f, 0.035f * s);
        float inset = MathF.Max(3f, 0.075f * s);
        AddQuad(vh, box.X, box.Y + notch, box.Width, box.Height - 2f * notch, colour);
        AddQuad(vh, box.X + inset, box.Y + box.Height - notch, box.Width - 2f * inset, notch, colour);
        AddQuad(vh, box.X + inset, box.Y, box.Width - 2f * inset, notch, colour);
    }

    private static void AddQuad(VertexHelper vh, float x, float y, float width, float height, Color colour)
    {
        if (width <= 0f || height <= 0f) return;
        int start = vh.CurrentVertCount;
        vh.AddVert(new Vector2(x, y), colour, Vector2.Zero);
        vh.AddVert(new Vector2(x, y + height), colour, new Vector2(0f, 1f));
        vh.AddVert(new Vector2(x + width, y + height), colour, Vector2.One);
        vh.AddVert(new Vector2(x + width, y), colour, new Vector2(1f, 0f));
        vh.AddTriangle(start, start + 1, start + 2);
        vh.AddTriangle(start + 2, start + 3, start);
    }

    /// <summary>A smoothstep of <paramref name="x"/> between <paramref name="a"/> and <paramref name="b"/>.</summary>
    public static float SmoothRange(float a, float b, float x)
    {
        float s = Math.Clamp((x - a) / MathF.Max(0.0001f, b - a), 0f, 1f);
        return s * s * (3f - 2f * s);
    }
}
