namespace Brinehold.Engine;

/// <summary>
/// The art port: turns <see cref="SpriteDrawing"/>s into textures and sprites through the host's
/// <see cref="Painter"/>, and keeps named art (recipes registered by id, painted once on first use).
/// Without a painter textures come out transparent at the drawing's size, so layouts and tests see
/// the same sizes as the desktop. Painted sprites are forgotten at each launch; recipes stay.
/// </summary>
public static class SpriteArt
{
    private static readonly Lock s_gate = new();
    private static readonly Dictionary<string, Func<SpriteDrawing>> s_recipes = new(StringComparer.Ordinal);
    private static readonly Dictionary<string, Sprite> s_painted = new(StringComparer.Ordinal);
    private static readonly HashSet<string> s_warned = new(StringComparer.Ordinal);
    private static Sprite? s_missing;

    /// <summary>The host's rasteriser; null paints nothing.</summary>
    public static ISpritePainter? Painter { get; set; }

    /// <summary>A texture of the drawing's size with the drawing painted in (transparent without a painter).</summary>
    public static Texture2D Paint(SpriteDrawing drawing)
    {
        ArgumentNullException.ThrowIfNull(drawing);
        var texture = new Texture2D(drawing.Width, drawing.Height)
        {
            Name = "Painted",
            WrapMode = TextureWrapMode.Clamp,
        };
        texture.RawPixels.Clear();
        var painter = Painter;
        if (painter is not null)
        {
            try { painter.Paint(drawing, texture); }
            catch (Exception e)
            {
                Log.Exception(e, "[Render] Painting a sprite failed; it stays blank");
                texture.RawPixels.Clear();
            }
        }
        texture.Apply();
        return texture;
    }

    /// <summary>A sprite of the whole painted drawing, nine-sliced when the drawing has a border.</summary>
    public static Sprite CreateSprite(SpriteDrawing drawing, string? name = null)
    {
        var texture = Paint(drawing);
        if (name is not null) texture.Name = name;
        var rect = new Rect(0, 0, texture.Width, texture.Height);
        var sprite = drawing.Border == System.Numerics.Vector4.Zero
            ? Sprite.Create(texture, drawing.PixelsPerUnit)
            : Sprite.CreateSliced(texture, rect, drawing.Border, drawing.PixelsPerUnit);
        if (name is not null) sprite.Name = name;
        return sprite;
    }

    /// <summary>Registers (or replaces) the recipe of the art named <paramref name="id"/>.</summary>
    public static void Register(string id, Func<SpriteDrawing> recipe)
    {
        ArgumentException.ThrowIfNullOrWhiteSpace(id);
        ArgumentNullException.ThrowIfNull(recipe);
        lock (s_gate)
        {
            s_recipes[id] = recipe;
            s_painted.Remove(id);
        }
    }

    public static bool IsRegistered(string? id)
    {
        if (string.IsNullOrEmpty(id)) return false;
        lock (s_gate) return s_recipes.ContainsKey(id);
    }

    /// <summary>
    /// The sprite of the art named <paramref name="id"/>, painted on first use. An unknown id (or a
    /// recipe that fails) logs one warning per id and gives a small transparent stand-in.
    /// </summary>
    public static Sprite Get(string? id)
    {
        if (TryGet(id, out var sprite)) return sprite;
        lock (s_gate)
        {
            if (s_warned.Add(id ?? "")) Log.Warning($"[Render] No art named '{id}'; a blank stand-in is used.");
            return s_missing ??= CreateSprite(new SpriteDrawing(4, 4), "Missing");
        }
    }

    /// <summary>The sprite of the art named <paramref name="id"/>, or false when no recipe has that name.</summary>
    public static bool TryGet(string? id, out Sprite sprite)
    {
        sprite = null!;
        if (string.IsNullOrEmpty(id)) return false;
        Func<SpriteDrawing>? recipe;
        lock (s_gate)
        {
            if (s_painted.TryGetValue(id, out var cached) && EngineObject.IsAlive(cached) && EngineObject.IsAlive(cached.Texture))
            {
                sprite = cached;
                return true;
            }
            if (!s_recipes.TryGetValue(id, out recipe)) return false;
        }
        SpriteDrawing drawing;
        try { drawing = recipe(); }
        catch (Exception e)
        {
            Log.Exception(e, $"[Render] The recipe of art '{id}' failed");
            return false;
        }
        var painted = CreateSprite(drawing, id);
        lock (s_gate)
        {
            // Another thread may have painted it meanwhile; keep one so callers share a texture.
            if (s_painted.TryGetValue(id, out var first) && EngineObject.IsAlive(first)) painted = first;
            else s_painted[id] = painted;
        }
        sprite = painted;
        return true;
    }

    /// <summary>Forgets the painted sprites (recipes stay), so the next launch paints with its own engine and painter.</summary>
    [LaunchHook(LaunchPhase.BeforeFirstScene)]
    public static void ForgetPainted()
    {
        lock (s_gate)
        {
            s_painted.Clear();
            s_warned.Clear();
            s_missing = null;
        }
    }
}
