using System.Numerics;
using System.Runtime.InteropServices;

namespace Brinehold.Engine.UI;

/// <summary>
/// Everything the UI draws this frame, for the host: canvases in ascending sort order, graphics in
/// hierarchy order, as triangles in screen pixels (y from the bottom) with colour and texture
/// coordinates, and text labels for the text pipeline. Every vertex also keeps its world position
/// in <see cref="WorldPositions"/> (and every label its <see cref="UiTextDraw.WorldCorners"/>), so
/// the draws of a world-space canvas can be drawn inside the 3D scene, depth-tested against it.
/// Build it after the frame (after <see cref="EngineRuntime.FrameEnded"/>); the buffers are reused
/// from build to build.
/// </summary>
public sealed class UiDrawList
{
    private readonly List<UiVertex> _vertices = new(1024);
    private readonly List<Vector3> _worldPositions = new(1024);
    private readonly List<int> _indices = new(1536);
    private readonly List<UiDrawCommand> _commands = new(128);
    private readonly List<UiTextDraw> _textPool = new();
    private readonly Vector3[] _corners = new Vector3[4];
    private int _textUsed;

    public IReadOnlyList<UiVertex> Vertices => _vertices;
    /// <summary>
    /// The world position of each of <see cref="Vertices"/>, index for index: the graphic's rect
    /// transform applied to its mesh. For a screen-space canvas that is screen pixels at z 0; for a
    /// world-space canvas it is the point in the scene the camera's projection gave <see cref="UiVertex.Position"/> from.
    /// </summary>
    public IReadOnlyList<Vector3> WorldPositions => _worldPositions;
    public IReadOnlyList<int> Indices => _indices;
    public IReadOnlyList<UiDrawCommand> Commands => _commands;

    // The same lists as spans, for a host that walks every vertex each frame; valid until the next build.
    public ReadOnlySpan<UiVertex> VertexSpan => CollectionsMarshal.AsSpan(_vertices);
    public ReadOnlySpan<Vector3> WorldPositionSpan => CollectionsMarshal.AsSpan(_worldPositions);
    public ReadOnlySpan<int> IndexSpan => CollectionsMarshal.AsSpan(_indices);

    /// <summary>Lays out the canvases of <paramref name="runtime"/> (the current engine when null) and fills the lists.</summary>
    /// <remarks>
    /// Compiled optimised at its first call (the first frame, behind the loading screen): it runs every
    /// frame with long loops, and left to tiering the JIT replaced its quick first version mid-loop
    /// on the frame thread, a compile of 17–24 ms seconds into a battle.
    /// </remarks>
    [System.Runtime.CompilerServices.MethodImpl(System.Runtime.CompilerServices.MethodImplOptions.AggressiveOptimization)]
    public void Build(EngineRuntime? runtime = null)
    {
        runtime ??= EngineRuntime.CurrentOrDefault;
        _vertices.Clear();
        _worldPositions.Clear();
        _indices.Clear();
        _commands.Clear();
        _textUsed = 0;
        var ui = UiSystem.For(runtime);
        ui.UpdateCanvases();
        foreach (var layer in ui.CollectLayers())
        {
            var camera = layer.Canvas.EffectiveCamera;
            bool world = !layer.Canvas.IsScreenSpace;
            if (world && camera is null) continue;
            // The camera does not move while the list is built: its projection is worked out once a layer.
            var projection = camera?.CurrentScreenProjection() ?? default;
            foreach (var e in layer.Entries)
            {
                if (e.Alpha <= 0f) continue;
                var g = e.Graphic;
                var cmd = new UiDrawCommand
                {
                    SortingOrder = layer.SortingOrder,
                    WorldSpace = world,
                    Layer = g.GameObject.Layer,
                    HasClip = e.Clip.HasValue,
                    ClipRect = e.Clip ?? default,
                    MaterialKey = g.MaterialKey,
                    Source = g,
                };
                var tint = g.TintColor.WithAlpha(g.TintColor.A * e.Alpha);
                if (g is UiText text)
                {
                    if (text.Text.Length == 0 || text.VisibleTextElementCount == 0) continue;
                    cmd.Kind = UiDrawKind.Text;
                    cmd.Text = FillText(text, tint, projection, world ? 1f : layer.Canvas.RootCanvas.ScaleFactor);
                    _commands.Add(cmd);
                    continue;
                }
                var mesh = g.BuildMesh();
                if (mesh.CurrentIndexCount == 0) continue;
                var m = g.RectTransform.LocalToWorldMatrix;
                int baseVertex = _vertices.Count;
                // By index: the mesh hands out read-only lists, and foreach over one boxes its enumerator.
                var vertices = mesh.Vertices;
                for (int k = 0; k < vertices.Count; k++)
                {
                    var v = vertices[k];
                    var w = Vector3.Transform(new Vector3(v.Position, 0f), m);
                    _vertices.Add(new UiVertex(RectTransformUtility.WorldToScreenPoint(projection, w), v.Color * tint, v.Uv));
                    _worldPositions.Add(w);
                }
                cmd.Kind = UiDrawKind.Mesh;
                cmd.IndexStart = _indices.Count;
                cmd.IndexCount = mesh.CurrentIndexCount;
                cmd.Texture = g.MainTexture;
                var indices = mesh.Indices;
                for (int k = 0; k < indices.Count; k++) _indices.Add(baseVertex + indices[k]);
                _commands.Add(cmd);
            }
        }
    }

    private UiTextDraw FillText(UiText text, Color tint, in ScreenProjection projection, float canvasPixelScale)
    {
        if (_textUsed == _textPool.Count) _textPool.Add(new UiTextDraw());
        var d = _textPool[_textUsed++];
        var rt = text.RectTransform;
        rt.GetWorldCorners(_corners);
        for (int i = 0; i < 4; i++)
        {
            d.WorldCorners[i] = _corners[i];
            d.Corners[i] = RectTransformUtility.WorldToScreenPoint(projection, _corners[i]);
        }
        var size = rt.Rect.Size;
        d.Size = size;
        d.PixelScale = size.X > 0f ? Vector2.Distance(d.Corners[0], d.Corners[3]) / size.X
            : size.Y > 0f ? Vector2.Distance(d.Corners[0], d.Corners[1]) / size.Y : 1f;
        d.CanvasPixelScale = canvasPixelScale;
        d.Text = text.Text;
        d.Font = text.Font;
        d.FontSize = text.ResolvedFontSize;
        d.Alignment = text.Alignment;
        d.RightToLeft = text.RightToLeft;
        d.PreserveNumbers = text.PreserveNumbers;
        d.Wrap = text.WrapText;
        d.LineSpacing = text.LineSpacing;
        d.VisibleTextElements = text.VisibleTextElementCount;
        d.Color = text.Color * tint;
        return d;
    }
}
