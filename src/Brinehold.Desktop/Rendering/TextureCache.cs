/*
 * Keeps one GPU texture per engine texture and brings it up to date lazily, when it is asked for.
 * A lookup first compares versions and uploads the pixels if they differ, then compares filter and
 * wrap and sets the sampler state if those differ, so a plain settings change uploads nothing.
 * Null or destroyed textures resolve to the shared white one. Copies of destroyed textures stay on
 * the GPU until a sweep or disposal frees them.
 */
using Raylib_cs;
using EngineTexture = Brinehold.Engine.Texture2D;

namespace Brinehold.Desktop.Rendering;

/// <summary>GPU copies of the engine's generated textures, uploaded again when their version changes.</summary>
internal sealed unsafe class TextureCache : IDisposable
{
    private sealed class Entry
    {
        public Texture2D Gpu;
        public int Version;
        public Brinehold.Engine.FilterMode Filter;
        public Brinehold.Engine.TextureWrapMode Wrap;
        public int Kind;
    }

    /// <summary>
    /// Keyed by object identity, so two textures with equal content still get separate copies.
    /// </summary>
    private readonly Dictionary<EngineTexture, Entry> _entries = new(ReferenceEqualityComparer.Instance);
    private readonly List<EngineTexture> _stale = new();
    private Texture2D _white;

    /// <summary>A 1×1 white texture for untextured draws.</summary>
    public Texture2D White
    {
        get
        {
            if (_white.Id == 0)
            {
                var img = Raylib.GenImageColor(1, 1, Raylib_cs.Color.White);
                _white = Raylib.LoadTextureFromImage(img);
                Raylib.UnloadImage(img);
            }
            return _white;
        }
    }

    /// <summary>The GPU copy of <paramref name="texture"/> and its <see cref="SamplerKind"/>.</summary>
    public Texture2D Get(EngineTexture? texture, out int kind)
    {
        var gpu = Get(texture);
        // The id check catches a destroyed texture whose entry has not been swept: the call above
        // returned white, so the kind must describe the 1×1 white texture and not the old copy.
        kind = texture is not null && _entries.TryGetValue(texture, out var e) && e.Gpu.Id == gpu.Id ? e.Kind : SamplerKind.Of(1, 1, 1, TextureFilter.Point, TextureWrap.Repeat);
        return gpu;
    }

    public Texture2D Get(EngineTexture? texture)
    {
        if (texture is null || !Brinehold.Engine.EngineObject.IsAlive(texture)) return White;
        if (!_entries.TryGetValue(texture, out var e))
        {
            e = new Entry { Version = -1 };
            _entries[texture] = e;
        }
        // A zero id means there is no GPU copy yet, or that the last upload failed; the upload is
        // then tried again on the next call.
        if (e.Version != texture.Version || e.Gpu.Id == 0)
        {
            if (e.Gpu.Id != 0) Raylib.UnloadTexture(e.Gpu);
            var pixels = texture.RawPixels;
            fixed (byte* p = pixels)
            {
                // Row 0 is the bottom row, which OpenGL also stores first: uv (0, 0) stays bottom left.
                var img = new Image
                {
                    Data = p,
                    Width = texture.Width,
                    Height = texture.Height,
                    Mipmaps = 1,
                    Format = PixelFormat.UncompressedR8G8B8A8,
                };
                // The image only borrows the pinned managed pixels, so it is not passed to
                // UnloadImage.
                e.Gpu = Raylib.LoadTextureFromImage(img);
                FrameEvents.TexturesUploaded++;
            }
            if (texture.MipMaps) Raylib.GenTextureMipmaps(ref e.Gpu);
            e.Version = texture.Version;
            // A new GPU texture starts with default sampler state. This value matches no real
            // filter mode, so the block below runs even if the settings are unchanged.
            e.Filter = (Brinehold.Engine.FilterMode)(-1);
        }
        if (e.Filter != texture.FilterMode || e.Wrap != texture.WrapMode)
        {
            // Trilinear without mipmaps falls back to bilinear, as there are no levels to blend
            // between.
            var filter = texture.FilterMode switch
            {
                Brinehold.Engine.FilterMode.Point => TextureFilter.Point,
                Brinehold.Engine.FilterMode.Trilinear when texture.MipMaps => TextureFilter.Trilinear,
                _ => TextureFilter.Bilinear,
            };
            var wrap = texture.WrapMode == Brinehold.Engine.TextureWrapMode.Clamp ? TextureWrap.Clamp : TextureWrap.Repeat;
            Raylib.SetTextureFilter(e.Gpu, filter);
            Raylib.SetTextureWrap(e.Gpu, wrap);
            e.Kind = SamplerKind.Of(e.Gpu.Width, e.Gpu.Height, e.Gpu.Mipmaps, filter, wrap);
            e.Filter = texture.FilterMode;
            e.Wrap = texture.WrapMode;
        }
        return e.Gpu;
    }

    /// <summary>Frees the copies of textures that were destroyed.</summary>
    public void Sweep()
    {
        _stale.Clear();
        foreach (var (texture, entry) in _entries)
        {
            if (Brinehold.Engine.EngineObject.IsAlive(texture)) continue;
            if (entry.Gpu.Id != 0) Raylib.UnloadTexture(entry.Gpu);
            // Removal waits until the loop ends, so the dictionary is not changed while it is
            // enumerated.
            _stale.Add(texture);
        }
        for (int i = 0; i < _stale.Count; i++) _entries.Remove(_stale[i]);
    }

    public void Dispose()
    {
        foreach (var e in _entries.Values)
            if (e.Gpu.Id != 0) Raylib.UnloadTexture(e.Gpu);
        _entries.Clear();
        if (_white.Id != 0) Raylib.UnloadTexture(_white);
        _white = default;
    }
}
