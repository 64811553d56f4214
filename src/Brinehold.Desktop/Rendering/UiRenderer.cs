using Brinehold.Desktop.Ui;
using Brinehold.Engine.UI;
using Brinehold.Text;
using Raylib_cs;
using EngineColor = Brinehold.Engine.Color;

namespace Brinehold.Desktop.Rendering;

/// <summary>
/// Draws the UI's draw list over the 3D picture, inside the letterboxed game area: meshes with
/// their textures and vertex colours, labels as text-pipeline bitmaps, clip rectangles as scissor
/// rectangles. The draw list's screen pixels count y from the bottom of the area; <see cref="ToWindow"/>
/// is the one place they are flipped to the window's y-down pixels. Labels are rasterised in white
/// and tinted when drawn, so fading or recolouring a label never rasterises it again; they share
/// one atlas texture, so a canvas's labels draw in few batches.
/// World-space canvases are drawn by <see cref="DrawWorld"/> instead, from inside each camera's 3D
/// pass: their world positions go through the same view matrix as the scene, tested against (but
/// never writing) its depth.
/// </summary>
internal sealed unsafe class UiRenderer : IDisposable
{
    // Straight-alpha blending for colour, and alpha that accumulates coverage (so an opaque picture stays opaque).
    private const int GlOne = 1, GlSrcAlpha = 0x0302, GlOneMinusSrcAlpha = 0x0303, GlFuncAdd = 0x8006;
    private const int TrianglesPerBatch = 256;

    private readonly TextureCache _textures;
    private readonly TextFontSet _fonts;
    private readonly int _textCapacity;
    private readonly Dictionary<TextLayoutEngine, TextRenderCache> _caches = new(ReferenceEqualityComparer.Instance);
    private readonly UiBatch _batch;
    // Before the atlas takes a new bitmap (or starts again), every quad that reads it must be drawn.
    private readonly Action _flushBatch;

    private readonly Dictionary<long, TextPlacement> _textTextures = new();
    // Small clamped UI images copied into the label atlas: where each is, for which of its versions and which atlas generation.
    private readonly Dictionary<Brinehold.Engine.Texture2D, (int Version, int Generation, Vector4 Uv)> _atlasImages = new(ReferenceEqualityComparer.Instance);

    private const int Changing = int.MinValue;

    /// <summary>The largest side of a UI image that is drawn from the label atlas instead of from a texture of its own.</summary>
    internal const int AtlasImageSide = 256;
    private readonly Dictionary<LabelOptionsKey, TextLayoutOptions> _options = new();
    private TextAtlas? _atlas;
    private readonly List<Texture2D> _unloadAfterFrame = new();
    private Letterbox _area;
    private (int X, int Y, int W, int H) _scissor;
    private (int X, int Y, int W, int H) _viewport;
    private float _renderScale = 1f;

    public UiRenderer(TextureCache textures, TextFontSet fonts, ShaderLibrary shaders, int textCapacity = 512)
    {
        _batch = new UiBatch(shaders, UploadAtlas);
        _textures = textures;
        _fonts = fonts;
        _textCapacity = textCapacity;
        _flushBatch = FlushBatch;
    }

    private void FlushBatch()
    {
        _batch.Flush();
        Rlgl.DrawRenderBatchActive();
    }

    // Labels placed since the last upload reach the atlas texture before anything samples it.
    private void UploadAtlas() => _atlas?.Upload();

    /// <summary>Label bitmaps on the GPU now (one per cached label bitmap, in the shared atlas or, when large, in a texture of its own).</summary>
    public int TextTextureCount => _textTextures.Count;

    /// <summary>Label bitmaps uploaded as textures so far.</summary>
    public int TextUploads { get; private set; }

    /// <summary>UI images drawn from the label atlas (placed there, in any of its generations).</summary>
    public int AtlasImageCount => _atlasImages.Count;

    /// <summary>Uploads to the shared label atlas so far (one carries every label placed since the one before).</summary>
    public int AtlasUploads => _atlas?.Uploads ?? 0;

    /// <summary>
    /// Rasterises and places every label of <paramref name="list"/> (screen and world space) and
    /// sends the new ones to the atlas in one upload. Call at the start of the frame, before the
    /// scene is drawn: an upload then finds no draw of this frame still reading the atlas, and the
    /// draws that follow find every label in place. A start-over of the atlas on the way places the
    /// frame's labels once more, so that those placed before it are in the atlas as it is now.
    /// </summary>
    public void Prepare(UiDrawList list)
    {
        int generation = _atlas?.Generation ?? 0;
        for (int pass = 0; pass < 2; pass++)
        {
            var commands = list.Commands;
            for (int i = 0; i < commands.Count; i++)
            {
                var cmd = commands[i];
                if (cmd.Kind == UiDrawKind.Mesh)
                {
                    PlaceImage(cmd.Texture);
                    continue;
                }
                if (cmd.Kind != UiDrawKind.Text || cmd.Text is not { } text) continue;
                if (cmd.WorldSpace) RasteriseWorld(text);
                else RasteriseScreen(text, out _);
            }
            if (_atlas is null || _atlas.Generation == generation) break;
            generation = _atlas.Generation;
        }
        _atlas?.Upload();
    }

    /// <summary>Draws <paramref name="list"/> into <paramref name="area"/>; call between BeginDrawing and EndDrawing.</summary>
    public void Draw(UiDrawList list, Letterbox area)
    {
        _area = area;
        Rlgl.DrawRenderBatchActive();
        Rlgl.SetBlendFactorsSeparate(GlSrcAlpha, GlOneMinusSrcAlpha, GlOne, GlOneMinusSrcAlpha, GlFuncAdd, GlFuncAdd);
        Raylib.BeginBlendMode(BlendMode.CustomSeparate);
        // Flipping y reverses the winding, and UI meshes may come either way round.
        Rlgl.DisableBackfaceCulling();
        _scissor = (-1, -1, -1, -1);
        try
        {
            var commands = list.Commands;
            for (int i = 0; i < commands.Count; i++)
            {
                var cmd = commands[i];
                if (cmd.WorldSpace) continue;
                if (!SetClip(cmd)) continue;
                if (cmd.Kind == UiDrawKind.Mesh) DrawMesh(list, cmd, world: false);
                else if (cmd.Text is { } text) DrawText(text);
            }
        }
        finally
        {
            _batch.Flush();
            Rlgl.DrawRenderBatchActive();
            Rlgl.SetTexture(0);
            Raylib.EndScissorMode();
            Raylib.EndBlendMode();
            Rlgl.EnableBackfaceCulling();
            // Evicted bitmaps may still be queued in the batch just drawn; only now is their texture free.
            for (int i = 0; i < _unloadAfterFrame.Count; i++) Raylib.UnloadTexture(_unloadAfterFrame[i]);
            _unloadAfterFrame.Clear();
        }
    }

    /// <summary>
    /// Draws the world-space draws of <paramref name="list"/> that <paramref name="camera"/> sees (its
    /// culling mask holds their layer), in list order. Call from the camera's 3D pass after the
    /// scene's opaque geometry, with its view and projection loaded and its depth buffer filled:
    /// the draws blend over the scene, hidden where the scene is nearer, and write no depth, so the
    /// graphics of one canvas (all in one plane) never fight each other. <paramref name="viewport"/>
    /// is the camera's viewport in render-target pixels (y up) and <paramref name="renderScale"/> the
    /// target's pixels per screen pixel, which places the clip rectangles of masks.
    /// </summary>
    public void DrawWorld(UiDrawList list, Engine.Camera camera, (int X, int Y, int W, int H) viewport, float renderScale)
    {
        var commands = list.Commands;
        bool begun = false;
        try
        {
            for (int i = 0; i < commands.Count; i++)
            {
                var cmd = commands[i];
                if (!cmd.WorldSpace || cmd.Layer is < 0 or > 31 || (camera.CullingMask & (1 << cmd.Layer)) == 0) continue;
                if (!begun)
                {
                    begun = true;
                    Rlgl.DrawRenderBatchActive();
                    _viewport = viewport;
                    _renderScale = renderScale > 0f && float.IsFinite(renderScale) ? renderScale : 1f;
                    _scissor = viewport;
                    Rlgl.SetBlendFactorsSeparate(GlSrcAlpha, GlOneMinusSrcAlpha, GlOne, GlOneMinusSrcAlpha, GlFuncAdd, GlFuncAdd);
                    Raylib.BeginBlendMode(BlendMode.CustomSeparate);
                    // A canvas may be seen from behind (a status bar over a ship the camera circles).
                    Rlgl.DisableBackfaceCulling();
                    Rlgl.EnableDepthTest();
                    Rlgl.DisableDepthMask();
                }
                if (!SetWorldClip(cmd)) continue;
                if (cmd.Kind == UiDrawKind.Mesh) DrawMesh(list, cmd, world: true);
                else if (cmd.Text is { } text) DrawWorldText(text);
            }
        }
        finally
        {
            if (begun)
            {
                _batch.Flush();
                Rlgl.DrawRenderBatchActive();
                Rlgl.SetTexture(0);
                Rlgl.Scissor(viewport.X, viewport.Y, viewport.W, viewport.H);
                Raylib.EndBlendMode();
            }
        }
    }

    /// <summary>The scissor rectangle (render-target pixels, y up) for a clip rectangle in screen pixels (y up), cut to the viewport.</summary>
    internal static (int X, int Y, int W, int H) WorldScissorFor(bool hasClip, Engine.Rect clip, (int X, int Y, int W, int H) viewport, float renderScale)
    {
        if (!hasClip) return viewport;
        int x0 = Math.Max(viewport.X, (int)MathF.Floor(clip.XMin * renderScale));
        int y0 = Math.Max(viewport.Y, (int)MathF.Floor(clip.YMin * renderScale));
        int x1 = Math.Min(viewport.X + viewport.W, (int)MathF.Ceiling(clip.XMax * renderScale));
        int y1 = Math.Min(viewport.Y + viewport.H, (int)MathF.Ceiling(clip.YMax * renderScale));
        return (x0, y0, Math.Max(0, x1 - x0), Math.Max(0, y1 - y0));
    }

    private bool SetWorldClip(in UiDrawCommand cmd)
    {
        var s = WorldScissorFor(cmd.HasClip, cmd.ClipRect, _viewport, _renderScale);
        if (s.W == 0 || s.H == 0) return false;
        if (s != _scissor)
        {
            FlushBatch();
            Rlgl.Scissor(s.X, s.Y, s.W, s.H);
            _scissor = s;
        }
        return true;
    }

    /// <summary>
    /// Texels per canvas unit for a world-space label seen at <paramref name="pixelScale"/> screen
    /// pixels per canvas unit: the power of two at or above it, so a label moving towards or away
    /// from the camera is rasterised again only when its size on screen doubles or halves, and kept
    /// so the label's box stays within <paramref name="maxTexels"/> texels a side.
    /// </summary>
    internal static float WorldTexelScale(float pixelScale, Vector2 size, float maxTexels = 2048f)
    {
        float p = pixelScale > 0f && float.IsFinite(pixelScale) ? pixelScale : 1f;
        float s = MathF.Pow(2f, MathF.Ceiling(MathF.Log2(Math.Clamp(p, 1f / 256f, 256f))));
        float side = MathF.Max(size.X, size.Y);
        while (s > 1f / 256f && side * s > maxTexels) s *= 0.5f;
        return s;
    }

    private void DrawWorldText(UiTextDraw d)
    {
        // World corners: lower left, upper left, upper right, lower right.
        if (RasteriseWorld(d) is not { } label) return;
        var (bitmap, placement) = label;
        float texels = WorldTexelScale(d.PixelScale, d.Size);
        float width = d.Size.X * texels, height = d.Size.Y * texels;
        var uv = placement.Uv;
        var upperLeft = d.WorldCorners[1];
        // One bitmap pixel along the box's edges, in world units.
        var ex = (d.WorldCorners[2] - upperLeft) / width;
        var ey = (d.WorldCorners[0] - upperLeft) / height;
        var tl = upperLeft + ex * bitmap.OffsetX + ey * bitmap.OffsetY;
        var tr = tl + ex * bitmap.Width;
        var bl = tl + ey * bitmap.Height;
        var br = bl + ex * bitmap.Width;

        Quad(placement.Texture, d.Color, uv, tl, bl, br, tr);
    }

    /// <summary>A world-space label's bitmap at its texel scale; null when nothing shows.</summary>
    private (TextBitmap Bitmap, TextPlacement Placement)? RasteriseWorld(UiTextDraw d)
    {
        var size = d.Size;
        if (!(size.X > 0f) || !(size.Y > 0f)) return null;
        float texels = WorldTexelScale(d.PixelScale, size);
        return Rasterise(d, d.FontSize * texels, size.X * texels, size.Y * texels);
    }

    /// <summary>A label's quad, corners top left, bottom left, bottom right, top right; uv is (left, top, right, bottom).</summary>
    private void Quad(Texture2D texture, EngineColor color, Vector4 uv, Vector3 tl, Vector3 bl, Vector3 br, Vector3 tr)
    {
        float unit = _batch.Use(texture.Id, SamplerKind.Label(texture.Width, texture.Height));
        uint rgba = UiBatch.Pack(color);
        var v = _batch.Reserve(4, 6, out var index, out uint first);
        v[0] = new SlotVertex(tl, new Vector2(uv.X, uv.Y), rgba, unit);
        v[1] = new SlotVertex(bl, new Vector2(uv.X, uv.W), rgba, unit);
        v[2] = new SlotVertex(br, new Vector2(uv.Z, uv.W), rgba, unit);
        v[3] = new SlotVertex(tr, new Vector2(uv.Z, uv.Y), rgba, unit);
        VertexStream.Quad(index, first);
    }

    /// <summary>A draw-list point (area pixels, y up) in window pixels (y down).</summary>
    internal static Vector2 ToWindow(Vector2 screen, Letterbox area) => new(area.X + screen.X, area.Y + area.Height - screen.Y);

    /// <summary>The scissor rectangle (window pixels, y down) for a clip rectangle in area pixels (y up), cut to the area.</summary>
    internal static (int X, int Y, int W, int H) ScissorFor(bool hasClip, Engine.Rect clip, Letterbox area)
    {
        int x0 = 0, y0 = 0, x1 = area.Width, y1 = area.Height;
        if (hasClip)
        {
            x0 = Math.Max(x0, (int)MathF.Floor(clip.XMin));
            y0 = Math.Max(y0, (int)MathF.Floor(clip.YMin));
            x1 = Math.Min(x1, (int)MathF.Ceiling(clip.XMax));
            y1 = Math.Min(y1, (int)MathF.Ceiling(clip.YMax));
        }
        return (area.X + x0, area.Y + area.Height - y1, Math.Max(0, x1 - x0), Math.Max(0, y1 - y0));
    }

    private bool SetClip(in UiDrawCommand cmd)
    {
        var s = ScissorFor(cmd.HasClip, cmd.ClipRect, _area);
        if (s.W == 0 || s.H == 0) return false;
        if (s != _scissor)
        {
            _batch.Flush();
            Raylib.BeginScissorMode(s.X, s.Y, s.W, s.H); // flushes what was drawn under the previous one
            _scissor = s;
        }
        return true;
    }

    /// <summary>
    /// Copies a UI image into the label atlas when it is one that can be drawn from there exactly as
    /// from a texture of its own: small, clamped, filtered without mipmaps. Images and labels then
    /// share the atlas's draw; each switch between them and a texture of another kind was a draw.
    /// </summary>
    private void PlaceImage(Brinehold.Engine.Texture2D? texture)
    {
        if (!FitsAtlas(texture)) return;
        var atlas = _atlas ??= new TextAtlas();
        if (_atlasImages.TryGetValue(texture, out var placed))
        {
            // An image that is painted again after it was placed keeps to its own texture: placing
            // each new version would fill the atlas and make it start over again and again.
            if (placed.Version != texture.Version)
            {
                _atlasImages[texture] = (Changing, -1, default);
                return;
            }
            if (placed.Generation == atlas.Generation) return;
        }
        // Entries of destroyed images are dropped all at once, when there are many.
        if (_atlasImages.Count >= 1024) _atlasImages.Clear();
        var uv = atlas.Place(texture.RawPixels, texture.Width, texture.Height, _flushBatch, extendEdges: true);
        _atlasImages[texture] = (texture.Version, atlas.Generation, uv);
    }

    private static bool FitsAtlas([System.Diagnostics.CodeAnalysis.NotNullWhen(true)] Brinehold.Engine.Texture2D? t) =>
        t is not null && Brinehold.Engine.EngineObject.IsAlive(t) && !t.MipMaps && t.WrapMode == Brinehold.Engine.TextureWrapMode.Clamp
        && t.FilterMode != Brinehold.Engine.FilterMode.Point && t.Width is > 0 and <= AtlasImageSide && t.Height is > 0 and <= AtlasImageSide;

    /// <summary>Where <paramref name="texture"/> is in the atlas now (u0, v0, u1, v1); false when it is not there in this version.</summary>
    private bool TryAtlasImage(Brinehold.Engine.Texture2D? texture, out Vector4 uv)
    {
        uv = default;
        if (_atlas is null || texture is null || !_atlasImages.TryGetValue(texture, out var placed)) return false;
        uv = placed.Uv;
        return placed.Version == texture.Version && placed.Generation == _atlas.Generation && Brinehold.Engine.EngineObject.IsAlive(texture);
    }

    private void DrawMesh(UiDrawList list, in UiDrawCommand cmd, bool world)
    {
        var vertices = list.VertexSpan;
        var positions = list.WorldPositionSpan;
        var indices = list.IndexSpan;
        int end = cmd.IndexStart + cmd.IndexCount - cmd.IndexCount % 3;
        int count = end - cmd.IndexStart;
        if (count <= 0) return;
        // The command's triangles index one stretch of the list's vertices: send that stretch once.
        int low = int.MaxValue, high = -1;
        for (int k = cmd.IndexStart; k < end; k++)
        {
            int i = indices[k];
            if ((uint)i >= (uint)vertices.Length) continue;
            if (i < low) low = i;
            if (i > high) high = i;
        }
        if (high < low) return;
        // An image in the atlas is drawn from there while its coordinates stay inside it (clamping
        // beyond its edge would read its neighbours).
        bool fromAtlas = TryAtlasImage(cmd.Texture, out var rect);
        for (int i = low; fromAtlas && i <= high; i++)
        {
            var uv = vertices[i].Uv;
            fromAtlas = uv.X >= 0f && uv.X <= 1f && uv.Y >= 0f && uv.Y <= 1f;
        }
        float unit;
        if (fromAtlas)
        {
            var atlas = _atlas!.Texture;
            unit = _batch.Use(atlas.Id, SamplerKind.Label(atlas.Width, atlas.Height));
        }
        else
        {
            var texture = _textures.Get(cmd.Texture, out int kind);
            // Untextured graphics sample the white texture: the same colour with no lookup at all.
            unit = texture.Id == _textures.White.Id ? _batch.UsePlain() : _batch.Use(texture.Id, kind);
        }
        var v = _batch.Reserve(high - low + 1, count, out var index, out uint first);
        for (int i = low; i <= high; i++)
        {
            ref readonly var source = ref vertices[i];
            var p = world ? positions[i] : new Vector3(ToWindow(source.Position, _area), 0f);
            var uv = fromAtlas ? new Vector2(rect.X + source.Uv.X * (rect.Z - rect.X), rect.Y + source.Uv.Y * (rect.W - rect.Y)) : source.Uv;
            *v++ = new SlotVertex(p, uv, UiBatch.Pack(source.Color), unit);
        }
        for (int k = cmd.IndexStart; k < end; k++)
        {
            int i = indices[k];
            *index++ = first + (uint)((uint)i < (uint)vertices.Length ? i - low : 0);
        }
    }

    /// <summary>
    /// Bitmap pixels per canvas unit for a screen label seen at <paramref name="pixelScale"/>: exactly
    /// that for a label at its canvas's scale (<paramref name="canvasScale"/>), so resting labels stay
    /// pixel-sharp; for a scaled label the next step up of a ladder of quarter octaves from the
    /// canvas's scale, so a label that grows or shrinks (a popping damage number) is rasterised
    /// again only every fifth of its size instead of every frame, and drawn at most that much reduced.
    /// </summary>
    internal static float ScreenTexelScale(float pixelScale, float canvasScale)
    {
        if (!(pixelScale > 0f) || !float.IsFinite(pixelScale)) return 1f;
        if (!(canvasScale > 0f) || !float.IsFinite(canvasScale)) return pixelScale;
        float ratio = pixelScale / canvasScale;
        if (MathF.Abs(ratio - 1f) < 1e-3f) return pixelScale;
        float steps = MathF.Ceiling(MathF.Log2(Math.Clamp(ratio, 1f / 256f, 256f)) * 4f - 1e-3f);
        return canvasScale * MathF.Pow(2f, steps / 4f);
    }

    private void DrawText(UiTextDraw d)
    {
        // Corners: lower left, upper left, upper right, lower right (area pixels, y up).
        if (RasteriseScreen(d, out float stretch) is not { } label) return;
        var (bitmap, placement) = label;
        var upperLeft = d.Corners[1];
        var across = d.Corners[2] - upperLeft;
        var down = d.Corners[0] - upperLeft;
        float width = across.Length(), height = down.Length();
        var uv = placement.Uv;

        // Steps of one bitmap pixel along the box's edges (they turn and scale with the canvas).
        var ex = width > 0f ? across / width * stretch : Vector2.UnitX * stretch;
        var ey = height > 0f ? down / height * stretch : -Vector2.UnitY * stretch;
        var origin = upperLeft + ex * bitmap.OffsetX + ey * bitmap.OffsetY;
        // An unturned, unscaled label lands on whole pixels, so its glyphs stay as sharp as they were rasterised.
        if (stretch == 1f && MathF.Abs(ex.Y) < 1e-4f && MathF.Abs(ey.X) < 1e-4f) origin = new Vector2(MathF.Round(origin.X), MathF.Round(origin.Y));
        var tl = ToWindow(origin, _area);
        var tr = ToWindow(origin + ex * bitmap.Width, _area);
        var bl = ToWindow(origin + ey * bitmap.Height, _area);
        var br = ToWindow(origin + ex * bitmap.Width + ey * bitmap.Height, _area);

        // Bitmap rows run top to bottom and were uploaded in that order: the smaller v is the top row.
        // Labels that follow one another keep the atlas, so they stay in one draw.
        Quad(placement.Texture, d.Color, uv, new Vector3(tl, 0f), new Vector3(bl, 0f), new Vector3(br, 0f), new Vector3(tr, 0f));
    }

    /// <summary>
    /// A screen label's bitmap and <paramref name="stretch"/>, the screen pixels per bitmap pixel:
    /// 1 unless the label is scaled and drawn from a stepped size. Null when nothing shows.
    /// </summary>
    private (TextBitmap Bitmap, TextPlacement Placement)? RasteriseScreen(UiTextDraw d, out float stretch)
    {
        var upperLeft = d.Corners[1];
        float width = (d.Corners[2] - upperLeft).Length(), height = (d.Corners[0] - upperLeft).Length();
        float texels = ScreenTexelScale(d.PixelScale, d.CanvasPixelScale);
        stretch = d.PixelScale > 0f && float.IsFinite(d.PixelScale) && texels != d.PixelScale ? d.PixelScale / texels : 1f;
        float boxW = width / stretch, boxH = height / stretch;
        if (stretch != 1f)
        {
            // Whole bitmap pixels, so that the small changes of an animated box do not make new bitmaps.
            boxW = MathF.Ceiling(boxW - 1e-3f);
            boxH = MathF.Ceiling(boxH - 1e-3f);
        }
        return Rasterise(d, d.FontSize * d.PixelScale / stretch, boxW, boxH);
    }

    /// <summary>The label laid out at <paramref name="pixelSize"/> into a box of the given pixels, and its texture; null when nothing shows.</summary>
    private (TextBitmap Bitmap, TextPlacement Placement)? Rasterise(UiTextDraw d, float pixelSize, float width, float height)
    {
        if (!(pixelSize > 0f) || !float.IsFinite(pixelSize) || d.Color.A <= 0f) return null;
        // A label that moves gets its size from corners that differ in the last bits from frame to
        // frame; a 64th of a pixel is far below what shows, and keeps it one bitmap.
        pixelSize = Snap(pixelSize);
        width = Snap(width);
        height = Snap(height);
        var (h, v) = Split(d.Alignment);
        var engine = _fonts.EngineFor(d.Font);
        var key = new LabelOptionsKey(pixelSize, width, height, d.Wrap,
            d.LineSpacing > 0f && float.IsFinite(d.LineSpacing) ? d.LineSpacing : 1f, h, v, d.RightToLeft);
        var bitmap = CacheFor(engine).GetOrRender(d.Text, OptionsFor(key), TextColor.White, Math.Max(0, d.VisibleTextElements));
        if (bitmap.RevealedTextElements == 0) return null;
        return (bitmap, TextureFor(bitmap));
    }

    internal static float Snap(float pixels) => MathF.Round(pixels * 64f) / 64f;

    // Labels drawn the same way every frame reuse one options object instead of making one per draw.
    private TextLayoutOptions OptionsFor(in LabelOptionsKey key)
    {
        if (_options.TryGetValue(key, out var options)) return options;
        if (_options.Count >= 4096) _options.Clear();
        options = new TextLayoutOptions
        {
            FontSize = key.FontSize,
            BoxWidth = key.BoxWidth,
            BoxHeight = key.BoxHeight,
            Wrap = key.Wrap,
            LineSpacing = key.LineSpacing,
            HorizontalAlignment = key.Horizontal,
            VerticalAlignment = key.Vertical,
            RightToLeft = key.RightToLeft,
        };
        _options[key] = options;
        return options;
    }

    private TextRenderCache CacheFor(TextLayoutEngine engine)
    {
        if (_caches.TryGetValue(engine, out var cache)) return cache;
        cache = new TextRenderCache(engine, _textCapacity);
        cache.Evicted += OnEvicted;
        _caches[engine] = cache;
        return cache;
    }

    private TextPlacement TextureFor(TextBitmap bitmap)
    {
        var atlas = _atlas ??= new TextAtlas();
        if (_textTextures.TryGetValue(bitmap.Id, out var placed) && (placed.OwnTexture || placed.Generation == atlas.Generation)) return placed;
        TextUploads++;
        FrameEvents.LabelsUploaded++;
        if (bitmap.Width <= atlas.MaxSide && bitmap.Height <= atlas.MaxSide)
        {
            var uv = atlas.Place(bitmap.Pixels, bitmap.Width, bitmap.Height, _flushBatch);
            placed = new TextPlacement(atlas.Texture, uv, atlas.Generation, OwnTexture: false);
            _textTextures[bitmap.Id] = placed;
            return placed;
        }
        Texture2D t;
        fixed (byte* p = bitmap.Pixels)
        {
            var img = new Raylib_cs.Image
            {
                Data = p,
                Width = bitmap.Width,
                Height = bitmap.Height,
                Mipmaps = 1,
                Format = PixelFormat.UncompressedR8G8B8A8,
            };
            t = Raylib.LoadTextureFromImage(img);
        }
        Raylib.SetTextureFilter(t, TextureFilter.Bilinear);
        Raylib.SetTextureWrap(t, TextureWrap.Clamp);
        placed = new TextPlacement(t, new Vector4(0f, 0f, 1f, 1f), 0, OwnTexture: true);
        _textTextures[bitmap.Id] = placed;
        return placed;
    }

    private void OnEvicted(TextBitmap bitmap)
    {
        if (_textTextures.Remove(bitmap.Id, out var placed) && placed.OwnTexture) _unloadAfterFrame.Add(placed.Texture);
    }

    internal static (HorizontalTextAlignment, VerticalTextAlignment) Split(TextAnchor anchor)
    {
        int a = (int)anchor;
        if (a is < 0 or > 8) return (HorizontalTextAlignment.Left, VerticalTextAlignment.Top);
        var h = (a % 3) switch { 0 => HorizontalTextAlignment.Left, 1 => HorizontalTextAlignment.Center, _ => HorizontalTextAlignment.Right };
        var v = (a / 3) switch { 0 => VerticalTextAlignment.Top, 1 => VerticalTextAlignment.Middle, _ => VerticalTextAlignment.Bottom };
        return (h, v);
    }

    public void Dispose()
    {
        _batch.Dispose();
        foreach (var cache in _caches.Values)
        {
            cache.Evicted -= OnEvicted;
            cache.Clear();
        }
        _caches.Clear();
        foreach (var placed in _textTextures.Values)
            if (placed.OwnTexture) Raylib.UnloadTexture(placed.Texture);
        _textTextures.Clear();
        _atlasImages.Clear();
        _atlas?.Dispose();
        _atlas = null;
        foreach (var t in _unloadAfterFrame) Raylib.UnloadTexture(t);
        _unloadAfterFrame.Clear();
    }
}
