using System.Numerics;

namespace Brinehold.Engine;

/// <summary>Draws a sprite as a quad in its object's local x-y plane, tinted by <see cref="Color"/>.</summary>
public sealed class SpriteRenderer : Renderer
{
    public Sprite? Sprite;
    public Color Color = Color.White;
    public bool FlipX;
    public bool FlipY;

    public override bool HasGeometry => IsAlive(Sprite);

    protected override bool TransparentWithoutMaterial => true;

    /// <summary>The quad's corners in local space: bottom left, bottom right, top right, top left.</summary>
    public void GetLocalCorners(Span<Vector3> corners)
    {
        if (Sprite is null || corners.Length < 4) return;
        var size = Sprite.Size;
        float x0 = -Sprite.Pivot.X * size.X, y0 = -Sprite.Pivot.Y * size.Y;
        corners[0] = new Vector3(x0, y0, 0);
        corners[1] = new Vector3(x0 + size.X, y0, 0);
        corners[2] = new Vector3(x0 + size.X, y0 + size.Y, 0);
        corners[3] = new Vector3(x0, y0 + size.Y, 0);
    }

    public override Bounds Bounds
    {
        get
        {
            if (Sprite is null) return new Bounds(Transform.Position, Vector3.Zero);
            Span<Vector3> c = stackalloc Vector3[4];
            GetLocalCorners(c);
            var b = new Bounds(Transform.TransformPoint(c[0]), Vector3.Zero);
            for (int i = 1; i < 4; i++) b.Encapsulate(Transform.TransformPoint(c[i]));
            return b;
        }
    }
}
