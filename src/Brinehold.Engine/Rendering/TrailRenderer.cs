using System.Numerics;

namespace Brinehold.Engine;

/// <summary>
/// A trail left behind a moving object: while <see cref="Emitting"/>, a point is dropped each
/// frame the object moved at least <see cref="MinVertexDistance"/>; each point lives
/// <see cref="Time"/> seconds of game time. Widths and colours run from the start values at the
/// object to the end values at the oldest point. Sampling runs after every other late update.
/// </summary>
[ExecutionOrder(10_000)]
public sealed class TrailRenderer : Renderer
{
    private readonly List<(Vector3 Position, float Age)> _points = new(64);
    private Vector3[] _pts = [];
    private float[] _widths = [];
    private Color[] _colors = [];

    /// <summary>Seconds a point lives.</summary>
    public float Time = 5f;
    public float StartWidth = 0.2f;
    public float EndWidth;
    public float WidthMultiplier = 1f;
    public Color StartColor = Color.White;
    public Color EndColor = new(1f, 1f, 1f, 0f);
    public float MinVertexDistance = 0.1f;
    public bool Emitting = true;
    public int NumCapVertices;

    /// <summary>Dropped points still alive (the live head at the object is not counted).</summary>
    public int PositionCount => _points.Count;

    public Vector3 GetPosition(int index) => (uint)index < (uint)_points.Count ? _points[index].Position : Vector3.Zero;

    /// <summary>Removes every point at once.</summary>
    public void Clear() => _points.Clear();

    public override bool HasGeometry => _points.Count >= 1;

    protected override bool TransparentWithoutMaterial => true;

    public override Bounds Bounds
    {
        get
        {
            var b = new Bounds(Transform.Position, Vector3.Zero);
            foreach (var p in _points) b.Encapsulate(p.Position);
            b.Expand(MathF.Max(StartWidth, EndWidth) * WidthMultiplier);
            return b;
        }
    }

    protected override void OnDisable()
    {
        base.OnDisable();
        _points.Clear();
    }

    protected override void LateUpdate()
    {
        float dt = Runtime.Clock.DeltaTime;
        float life = MathF.Max(0f, Time);
        for (int i = _points.Count - 1; i >= 0; i--)
        {
            var p = _points[i];
            p.Age += dt;
            if (p.Age >= life) _points.RemoveAt(i);
            else _points[i] = p;
        }
        if (!Emitting || life <= 0f) return;
        var pos = Transform.Position;
        // Newest point first.
        if (_points.Count == 0 || Vector3.Distance(_points[0].Position, pos) >= MathF.Max(1e-4f, MinVertexDistance))
            _points.Insert(0, (pos, 0f));
    }

    /// <summary>Appends the trail's strip, from the object back to its oldest point, facing <paramref name="eye"/>.</summary>
    public void BuildGeometry(Vector3 eye, RibbonGeometry into)
    {
        var head = Transform.Position;
        bool withHead = Emitting && (_points.Count == 0 || Vector3.DistanceSquared(_points[0].Position, head) > 1e-10f);
        int n = _points.Count + (withHead ? 1 : 0);
        if (n < 2) return;
        if (_pts.Length < n)
        {
            // A trail gains a point most frames while it grows: room for twice as many, not one more.
            int room = Math.Max(n, Math.Max(16, _pts.Length * 2));
            _pts = new Vector3[room];
            _widths = new float[room];
            _colors = new Color[room];
        }
        var pts = _pts;
        var widths = _widths;
        var colors = _colors;
        float life = MathF.Max(1e-4f, Time);
        for (int i = 0; i < n; i++)
        {
            int k = withHead ? i - 1 : i;
            var (p, age) = k < 0 ? (head, 0f) : _points[k];
            float t = Mathf.Clamp01(age / life);
            pts[i] = p;
            widths[i] = Mathf.Lerp(StartWidth, EndWidth, t) * WidthMultiplier;
            colors[i] = Color.Lerp(StartColor, EndColor, t);
        }
        into.AddStrip(pts.AsSpan(0, n), widths.AsSpan(0, n), colors.AsSpan(0, n), eye, NumCapVertices);
    }
}
