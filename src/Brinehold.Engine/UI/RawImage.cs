namespace Brinehold.Engine.UI;

/// <summary>Draws a texture (or plain colour) over its rectangle through a uv rectangle.</summary>
public sealed class RawImage : Graphic
{
    public Texture2D? Texture;

    /// <summary>The part of the texture shown, in 0..1 coordinates (beyond 1 repeats on repeating textures).</summary>
    public Rect UvRect = new(0f, 0f, 1f, 1f);

    public override Texture2D? MainTexture => Texture;

    protected override void OnPopulateMesh(VertexHelper vh)
    {
        vh.Clear();
        vh.AddRect(RectTransform.Rect, Color, UvRect);
    }
}
