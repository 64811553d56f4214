/*
 * Turns a rectangle and an optional sprite into coloured, textured geometry for a UI graphic.
 * OnPopulateMesh picks the rectangle and the texture coordinates, then hands them to a nine-slice,
 * fill or plain path that appends to the VertexHelper. Partial radial fills go through
 * RadialSetup, which gives a centre and an angle range, and AddFan, which walks the rectangle's
 * edge with Boundary and textures each point with MapUv. Angles are in degrees, counter-clockwise
 * from the right, with y upwards. The drawing helpers are static and work from their arguments
 * alone, while the layout sizes come straight from the sprite.
 */
using System.Numerics;

namespace Brinehold.Engine.UI;

/// <summary>
/// Draws a sprite (or plain colour without one): simple, nine-sliced or filled horizontally,
/// vertically or radially from an origin by <see cref="FillAmount"/>.
/// </summary>
public class Image : Graphic, ILayoutElement
{
    public Sprite? Sprite;
    public ImageType Type = ImageType.Simple;
    public FillMethod FillMethod = FillMethod.Radial360;
    /// <summary>See <see cref="UI.FillMethod"/> for what each origin means.</summary>
    public int FillOrigin;
    /// <summary>
    /// Read by the radial methods alone; horizontal and vertical fills take their direction from
    /// FillOrigin.
    /// </summary>
    public bool FillClockwise = true;
    /// <summary>
    /// False leaves out the middle cell of a nine-slice, so just the frame is drawn; other image
    /// types ignore it.
    /// </summary>
    public bool FillCenter = true;
    /// <summary>Simple and filled images keep the sprite's aspect inside the rectangle.</summary>
    public bool PreserveAspect;

    [SerializeField] private float _fillAmount = 1f;

    /// <summary>The drawn share, 0..1 (clamped).</summary>
    public float FillAmount
    {
        get => _fillAmount;
        // NaN, such as a progress ratio of 0/0, becomes 0 and so draws nothing instead of reaching
        // the mesh arithmetic.
        set => _fillAmount = float.IsNaN(value) ? 0f : Mathf.Clamp01(value);
    }

    public override Texture2D? MainTexture => Sprite?.Texture;

    public float MinWidth => 0f;
    /// <summary>
    /// One canvas unit per sprite texel; without a sprite the image asks for no space.
    /// </summary>
    public float PreferredWidth => Sprite?.Rect.Width ?? 0f;
    public float FlexibleWidth => -1f;
    public float MinHeight => 0f;
    public float PreferredHeight => Sprite?.Rect.Height ?? 0f;
    public float FlexibleHeight => -1f;
    public int LayoutPriority => 0;
    public void CalculateLayoutInputHorizontal() { }
    public void CalculateLayoutInputVertical() { }

    protected override void OnPopulateMesh(VertexHelper vh)
    {
        vh.Clear();
        var rect = RectTransform.Rect;
        var uv = Sprite is null ? new Rect(0f, 0f, 1f, 1f) : UvRect(Sprite);
        // A sliced image is left stretched, since its borders already keep their size while the
        // middle gives way. The fit comes before the switch, so a fill amount is a share of the
        // fitted rectangle, not of the whole one.
        if (PreserveAspect && Sprite is not null && Type != ImageType.Sliced) rect = FitAspect(rect, Sprite.Rect.Size, RectTransform.Pivot);
        switch (Type)
        {
            // A sliced image without a sprite or with an all-zero border fails this guard and
            // lands in the default case, as one stretched rectangle.
            case ImageType.Sliced when Sprite is not null && Sprite.Border != Vector4.Zero:
                AddSliced(vh, rect, Sprite, Color, FillCenter);
                break;
            case ImageType.Filled:
                AddFilled(vh, rect, uv, Color, FillMethod, FillOrigin, FillAmount, FillClockwise);
                break;
            default:
                vh.AddRect(rect, Color, uv);
                break;
        }
    }

    /// <summary>The sprite's texels in 0..1 texture coordinates.</summary>
    public static Rect UvRect(Sprite sprite)
    {
        // A sprite at (64, 0) sized 32 by 32 in a 128 by 128 texture gives (0.5, 0, 0.25, 0.25).
        var r = sprite.Rect;
        float w = sprite.Texture.Width, h = sprite.Texture.Height;
        return new Rect(r.X / w, r.Y / h, r.Width / w, r.Height / h);
    }

    /// <summary>
    /// Shrinks one side to the sprite's ratio and shares the spare room by the pivot. A 200 by 100
    /// sprite in a 100 by 100 rectangle has ratio 2 against 1, so the height becomes 50, and a
    /// pivot y of 0.5 lifts it by 25. Empty sizes return unchanged, which avoids dividing by zero.
    /// </summary>
    private static Rect FitAspect(Rect r, Vector2 spriteSize, Vector2 pivot)
    {
        if (spriteSize.X <= 0 || spriteSize.Y <= 0 || r.Width <= 0 || r.Height <= 0) return r;
        float spriteRatio = spriteSize.X / spriteSize.Y, rectRatio = r.Width / r.Height;
        if (spriteRatio > rectRatio)
        {
            float h = r.Width / spriteRatio;
            return new Rect(r.X, r.Y + (r.Height - h) * pivot.Y, r.Width, h);
        }
        float w = r.Height * spriteRatio;
        return new Rect(r.X + (r.Width - w) * pivot.X, r.Y, w, r.Height);
    }

    private static void AddSliced(VertexHelper vh, Rect r, Sprite sprite, Color color, bool fillCenter)
    {
        var b = sprite.Border; // left, bottom, right, top
        // Local copies, because the shrinking below must not touch the texture cuts, which keep
        // using the full border in b. Borders of 30 and 30 in a width of 40 scale by 2/3 to 20
        // each, with the whole border texture squeezed into them.
        float l = b.X, bo = b.Y, ri = b.Z, t = b.W;
        // Borders larger than the rectangle shrink together so the corners still meet.
        if (l + ri > r.Width && l + ri > 0) { float k = r.Width / (l + ri); l *= k; ri *= k; }
        if (bo + t > r.Height && bo + t > 0) { float k = r.Height / (bo + t); bo *= k; t *= k; }
        ReadOnlySpan<float> xs = [r.XMin, r.XMin + l, r.XMax - ri, r.XMax];
        ReadOnlySpan<float> ys = [r.YMin, r.YMin + bo, r.YMax - t, r.YMax];
        var tex = sprite.Rect;
        float tw = sprite.Texture.Width, th = sprite.Texture.Height;
        ReadOnlySpan<float> us = [tex.XMin / tw, (tex.XMin + b.X) / tw, (tex.XMax - b.Z) / tw, tex.XMax / tw];
        ReadOnlySpan<float> vs = [tex.YMin / th, (tex.YMin + b.Y) / th, (tex.YMax - b.W) / th, tex.YMax / th];
        for (int x = 0; x < 3; x++)
        {
            for (int y = 0; y < 3; y++)
            {
                if (!fillCenter && x == 1 && y == 1) continue;
                // Skips cells without area, such as a side with no border or a middle squeezed out
                // by shrunken borders.
                if (xs[x + 1] - xs[x] <= 0f || ys[y + 1] - ys[y] <= 0f) continue;
                vh.AddRect(Rect.MinMaxRect(xs[x], ys[y], xs[x + 1], ys[y + 1]), color, Rect.MinMaxRect(us[x], vs[y], us[x + 1], vs[y + 1]));
            }
        }
    }

    internal static void AddFilled(VertexHelper vh, Rect r, Rect uv, Color color, FillMethod method, int origin, float amount, bool clockwise)
    {
        if (amount <= 0f || r.Width <= 0f || r.Height <= 0f) return;
        switch (method)
        {
            case FillMethod.Horizontal:
            {
                // Position and texture are cut by the same share, so the sprite is uncovered
                // rather than squashed as the amount grows.
                float w = r.Width * amount, uw = uv.Width * amount;
                var pr = origin == 1 ? new Rect(r.XMax - w, r.Y, w, r.Height) : new Rect(r.X, r.Y, w, r.Height);
                var pu = origin == 1 ? new Rect(uv.XMax - uw, uv.Y, uw, uv.Height) : new Rect(uv.X, uv.Y, uw, uv.Height);
                vh.AddRect(pr, color, pu);
                return;
            }
            case FillMethod.Vertical:
            {
                float h = r.Height * amount, uh = uv.Height * amount;
                var pr = origin == 1 ? new Rect(r.X, r.YMax - h, r.Width, h) : new Rect(r.X, r.Y, r.Width, h);
                var pu = origin == 1 ? new Rect(uv.X, uv.YMax - uh, uv.Width, uh) : new Rect(uv.X, uv.Y, uv.Width, uh);
                vh.AddRect(pr, color, pu);
                return;
            }
        }
        if (amount >= 1f && method == FillMethod.Radial360)
        {
            vh.AddRect(r, color, uv);
            return;
        }
        // The mask keeps the origin within 0..3, so 5 acts as 1.
        RadialSetup(r, method, origin & 3, out var centre, out float lo, out float span);
        float sweep = span * amount;
        // Clockwise sweeps begin at the upper end of the range and count down. For Radial90 at
        // origin 0 that is from 90 towards 0 degrees.
        float start = clockwise ? lo + span : lo;
        float dir = clockwise ? -1f : 1f;
        AddFan(vh, r, uv, color, centre, start, dir, sweep);
    }

    private static void RadialSetup(Rect r, FillMethod method, int origin, out Vector2 centre, out float lo, out float span)
    {
        switch (method)
        {
            case FillMethod.Radial90:
                span = 90f;
                (centre, lo) = origin switch
                {
                    1 => (new Vector2(r.XMin, r.YMax), 270f),
                    2 => (new Vector2(r.XMax, r.YMax), 180f),
                    3 => (new Vector2(r.XMax, r.YMin), 90f),
                    _ => (new Vector2(r.XMin, r.YMin), 0f),
                };
                return;
            case FillMethod.Radial180:
                span = 180f;
                (centre, lo) = origin switch
                {
                    1 => (new Vector2(r.XMin, r.Center.Y), -90f),
                    2 => (new Vector2(r.Center.X, r.YMax), 180f),
                    3 => (new Vector2(r.XMax, r.Center.Y), 90f),
                    _ => (new Vector2(r.Center.X, r.YMin), 0f),
                };
                return;
            default:
                span = 360f;
                centre = r.Center;
                // A full turn: clockwise and counter-clockwise sweeps both start at the origin's side.
                lo = origin switch { 1 => 0f, 2 => 90f, 3 => 180f, _ => 270f };
                return;
        }
    }

    /// <summary>
    /// Builds triangles around the centre through the start point, the corners swept over and the
    /// end point. A clockwise quarter of a square from origin 0 starts at 630 degrees (straight
    /// down), passes the bottom-left corner at 45 and ends at the left middle: two triangles.
    /// </summary>
    private static void AddFan(VertexHelper vh, Rect r, Rect uv, Color color, Vector2 centre, float startDeg, float dir, float sweepDeg)
    {
        var points = new List<(float Rel, Vector2 P)>(8) { (0f, Boundary(r, centre, startDeg)) };
        Span<Vector2> corners = [new(r.XMin, r.YMin), new(r.XMin, r.YMax), new(r.XMax, r.YMax), new(r.XMax, r.YMin)];
        foreach (var c in corners)
        {
            var d = c - centre;
            // A corner that is itself the centre, as in Radial90, has no direction to measure.
            if (d.LengthSquared() < 1e-6f) continue;
            float ang = MathF.Atan2(d.Y, d.X) * Mathf.Rad2Deg;
            float rel = Mathf.Repeat((ang - startDeg) * dir, 360f);
            // Corners at either end of the sweep are dropped, as the start and end points already
            // stand there.
            if (rel > 1e-3f && rel < sweepDeg - 1e-3f) points.Add((rel, c));
        }
        // The corners were added in a fixed order; the fan needs them in sweep order or its
        // triangles would overlap.
        points.Sort(static (a, b) => a.Rel.CompareTo(b.Rel));
        points.Add((sweepDeg, Boundary(r, centre, startDeg + dir * sweepDeg)));
        int ci = vh.CurrentVertCount;
        vh.AddVert(centre, color, MapUv(r, uv, centre));
        foreach (var (_, p) in points) vh.AddVert(p, color, MapUv(r, uv, p));
        for (int i = 1; i < points.Count; i++) vh.AddTriangle(ci, ci + i, ci + i + 1);
    }

    /// <summary>
    /// Follows a ray from the centre to the nearer of the two edges it heads for.
    /// </summary>
    private static Vector2 Boundary(Rect r, Vector2 c, float deg)
    {
        float rad = deg * Mathf.Deg2Rad;
        float dx = MathF.Cos(rad), dy = MathF.Sin(rad);
        // The cosine of 90 degrees comes out as a tiny non-zero float. With the centre on the left
        // edge, a tiny negative dx would give a distance of 0 and collapse the point onto the
        // centre.
        if (MathF.Abs(dx) < 1e-6f) dx = 0f;
        if (MathF.Abs(dy) < 1e-6f) dy = 0f;
        float tx = dx > 0 ? (r.XMax - c.X) / dx : dx < 0 ? (r.XMin - c.X) / dx : float.PositiveInfinity;
        float ty = dy > 0 ? (r.YMax - c.Y) / dy : dy < 0 ? (r.YMin - c.Y) / dy : float.PositiveInfinity;
        float t = MathF.Max(0f, MathF.Min(tx, ty));
        return new Vector2(Math.Clamp(c.X + dx * t, r.XMin, r.XMax), Math.Clamp(c.Y + dy * t, r.YMin, r.YMax));
    }

    /// <summary>
    /// Divides by the rectangle's size, which AddFilled has already checked to be above zero.
    /// </summary>
    private static Vector2 MapUv(Rect r, Rect uv, Vector2 p) =>
        new(uv.X + (p.X - r.X) / r.Width * uv.Width, uv.Y + (p.Y - r.Y) / r.Height * uv.Height);
}
