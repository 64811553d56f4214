namespace Brinehold.Engine.UI;

/// <summary>
/// One draw of the UI, in order. A mesh draws <see cref="IndexCount"/> indices from
/// <see cref="IndexStart"/> of <see cref="UiDrawList.Indices"/> (triangles into
/// <see cref="UiDrawList.Vertices"/>) sampling <see cref="Texture"/> (plain white when null);
/// a text draws <see cref="Text"/>. With <see cref="HasClip"/> everything outside
/// <see cref="ClipRect"/> (screen pixels, y from the bottom) is cut away.
/// </summary>
public struct UiDrawCommand
{
    public UiDrawKind Kind;
    public int IndexStart;
    public int IndexCount;
    public Texture2D? Texture;
    public string? MaterialKey;
    public UiTextDraw? Text;
    public bool HasClip;
    public Rect ClipRect;
    /// <summary>The sorting order of the canvas layer the draw belongs to.</summary>
    public int SortingOrder;
    /// <summary>
    /// The draw belongs to a world-space canvas: the host draws it with the 3D scene, from
    /// <see cref="UiDrawList.WorldPositions"/> (or <see cref="UiTextDraw.WorldCorners"/>), in the
    /// cameras whose culling mask holds <see cref="Layer"/>.
    /// </summary>
    public bool WorldSpace;
    /// <summary>The layer of the graphic's game object.</summary>
    public int Layer;
    public Graphic Source;
}
