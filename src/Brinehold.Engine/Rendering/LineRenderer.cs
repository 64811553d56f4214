using System.Numerics;

namespace Brinehold.Engine;

/// <summary>
/// A polyline drawn as a strip that always faces the camera, its width and colour running from
/// the start values at the first point to the end values at the last. Points are in world space
/// unless <see cref="UseWorldSpace"/> is off (then in the object's local space).
/// </summary>
public sealed class LineRenderer : Renderer
{
    [SerializeField] private Vector3[] _positions = new Vector3[2];
    private Vector3[] _pts = [];
    private float[] _widths = [];
    private Color[] _colors = [];

    public float StartWidth = 0.1f;
    public float EndWidth = 0.1f;
    /// <summary>Multiplies both widths.</summary>
    public float WidthMultiplier = 1f;
    public Color StartColor = Color.White;
    public Color EndColor = Color.White;
    public bool UseWorldSpace = true;
    /// <summary>Vertices that round each end (0 = square ends).</summary>
    public int NumCapVertices;
    /// <summary>Kept for scenes that set it; corners are mitred by the strip's averaged tangents.</summary>
    public int NumCornerVertices;
    /// <summary>Joins the last point back to the first.</summary>
    public bool Loop;

    public int PositionCount
    {
        get => _positions.Length;
        set => Array.Resize(ref _positions, Math.Max(0, value));
    }

    public void SetPosition(int index, Vector3 position)
    {
        if ((uint)index >= (uint)_positions.Length)
        {
            Log.Warning($"[Render] LineRenderer '{Name}': position {index} is outside its {_positions.Length} points.");
            return;
        }
        _positions[index] = position;
    }

    public Vector3 GetPosition(int index) => (uint)index < (uint)_positions.Length ? _positions[index] : Vector3.Zero;

    public void SetPositions(Vector3[] positions)
    {
        ArgumentNullException.ThrowIfNull(positions);
        _positions = (Vector3[])positions.Clone();
    }

    public override bool HasGeometry => _positions.Length >= 2;

    protected override bool TransparentWithoutMaterial => true;

    public override Bounds Bounds
    {
        get
        {
            if (_positions.Length == 0) return new Bounds(Transform.Position, Vector3.Zero);
            var b = new Bounds(World(0), Vector3.Zero);
            for (int i = 1; i < _positions.Length; i++) b.Encapsulate(World(i));
            b.Expand(MathF.Max(StartWidth, EndWidth) * WidthMultiplier);
            return b;
        }
    }

    private Vector3 World(int i) => UseWorldSpace ? _positions[i] : Transform.TransformPoint(_positions[i]);

    /// <summary>Appends this line's strip, facing <paramref name="eye"/>, to <paramref name="into"/>.</summary>
    public void BuildGeometry(Vector3 eye, RibbonGeometry into)
    {
        int n = _positions.Length;
        if (n < 2) return;
        int count = Loop ? n + 1 : n;
        if (_pts.Length < count)
        {
            _pts = new Vector3[count];
            _widths = new float[count];
            _colors = new Color[count];
        }
        var pts = _pts;
        var widths = _widths;
        var colors = _colors;
        for (int i = 0; i < count; i++)
        {
            pts[i] = World(i % n);
            float t = count > 1 ? i / (float)(count - 1) : 0f;
            widths[i] = Mathf.Lerp(StartWidth, EndWidth, t) * WidthMultiplier;
            colors[i] = Color.Lerp(StartColor, EndColor, t);
        }
        into.AddStrip(pts.AsSpan(0, count), widths.AsSpan(0, count), colors.AsSpan(0, count), eye, Loop ? 0 : NumCapVertices);
    }
}
