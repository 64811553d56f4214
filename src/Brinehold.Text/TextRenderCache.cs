namespace Brinehold.Text;

/// <summary>
/// Text bitmaps by (text, font, size, colour, box, alignment, wrap, reveal count), least recently
/// used dropped first, so the host turns each distinct text into a texture once. Listen to
/// <see cref="Evicted"/> to free the texture of a dropped bitmap. Thread-safe.
/// </summary>
public sealed class TextRenderCache
{
    private readonly LruCache<TextRenderKey, TextBitmap> _bitmaps;
    private long _hits;
    private long _misses;

    /// <param name="engine">Lays the texts out.</param>
    /// <param name="capacity">Most bitmaps kept.</param>
    public TextRenderCache(TextLayoutEngine engine, int capacity = 256)
    {
        ArgumentNullException.ThrowIfNull(engine);
        ArgumentOutOfRangeException.ThrowIfLessThan(capacity, 1);
        Engine = engine;
        _bitmaps = new(capacity);
    }

    /// <summary>Raised with each bitmap the cache drops (on overflow or <see cref="Clear"/>).</summary>
    public event Action<TextBitmap>? Evicted;

    /// <summary>The layout engine.</summary>
    public TextLayoutEngine Engine { get; }

    /// <summary>Most bitmaps kept.</summary>
    public int Capacity => _bitmaps.Capacity;

    /// <summary>Bitmaps held now.</summary>
    public int Count => _bitmaps.Count;

    /// <summary>Requests answered from the cache.</summary>
    public long Hits => Interlocked.Read(ref _hits);

    /// <summary>Requests that had to draw.</summary>
    public long Misses => Interlocked.Read(ref _misses);

    /// <summary>
    /// The bitmap of <paramref name="text"/> laid out with <paramref name="options"/> in
    /// <paramref name="color"/>, showing its first <paramref name="maxVisibleTextElements"/> text
    /// elements. Reveal counts at or above the text's length share one bitmap.
    /// </summary>
    public TextBitmap GetOrRender(string? text, TextLayoutOptions options, TextColor color, int maxVisibleTextElements = TextLayout.RevealAll)
    {
        ArgumentNullException.ThrowIfNull(options);
        var layout = Engine.Layout(text, options);
        var key = new TextRenderKey(layout.Text, Engine.Font.Key, layout.Options, color, layout.ClampReveal(maxVisibleTextElements));
        if (_bitmaps.TryGet(key, out var bitmap))
        {
            Interlocked.Increment(ref _hits);
            return bitmap;
        }

        Interlocked.Increment(ref _misses);
        var drawn = TextRasterizer.Rasterize(layout, color, key.Revealed);
        var stored = _bitmaps.Add(key, drawn, out var evicted, out var hasEvicted);
        if (hasEvicted) RaiseEvicted(evicted!);
        return stored;
    }

    /// <summary>Drops every bitmap (raising <see cref="Evicted"/> for each).</summary>
    public void Clear()
    {
        foreach (var bitmap in _bitmaps.Clear()) RaiseEvicted(bitmap);
    }

    private void RaiseEvicted(TextBitmap bitmap)
    {
        var handlers = Evicted;
        if (handlers is null) return;
        foreach (var handler in handlers.GetInvocationList())
        {
            try { ((Action<TextBitmap>)handler)(bitmap); }
            catch (Exception e) { TextLog.Warning("[Text] A text cache eviction handler failed: " + e.Message); }
        }
    }
}
