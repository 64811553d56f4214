namespace Brinehold.Gameplay;

/// <summary>
/// Shapes the ship models share, in world units with +z toward the bow, +x to starboard and y = 0 at
/// the waterline: hulls with a pointed bow and a transom stern, decks, a red boot-top at the
/// waterline, blocks, masts, guns and funnels. Everything goes into one builder so a ship is one mesh.
/// </summary>
internal sealed class ShipModelKit
{
    public readonly MeshBuilder Builder = new();

    /// <summary>
    /// The hull body, drawn apart with a material of the type's hull colour so the hit flash and
    /// the freeze tint show on it; its vertex colours are relative to that colour.
    /// </summary>
    public readonly MeshBuilder HullBuilder = new();

    /// <summary>The type's hull colour, which the hull body's material carries.</summary>
    public Color TypeHull = new(0.5f, 0.5f, 0.5f);

    /// <summary>Builds the burnt wreck: every colour charred, masts and antennas left out.</summary>
    public bool Wreck;

    /// <summary>
    /// Builds the far model: the same shapes and colours with round things cut to fewer sides
    /// (cylinders, cones and spheres at half their segments, at least three), blocks without the
    /// underside they stand on and stacks drawn as one block, for ships seen from farther than a
    /// few hull lengths, where a side is a pixel or two wide.
    /// </summary>
    public bool Far;

    private int _burn;

    /// <summary>The segments of a round shape in this model: as asked, or half as many (at least <paramref name="least"/>) for the far model.</summary>
    public int Segments(int segments, int least = 3) => Far ? Math.Max(least, segments / 2) : segments;

    /// <summary>The colour as painted: itself, or charred with the odd glowing ember on a wreck.</summary>
    public Color P(Color c)
    {
        if (!Wreck) return c;
        _burn++;
        return _burn % 11 == 5 ? Mix(c, Ember, 0.7f) : Mix(c, Char, 0.78f);
    }

    /// <summary>
    /// Moves the wreck's ember count past <paramref name="shapes"/> shapes a far model leaves out,
    /// so the shapes after them char or glow as in the near model.
    /// </summary>
    public void SkipPainted(int shapes)
    {
        if (Wreck) _burn += shapes;
    }

    public static readonly Color BootTop = new(0.5f, 0.11f, 0.09f);
    public static readonly Color Glass = new(0.12f, 0.18f, 0.26f);
    public static readonly Color Black = new(0.1f, 0.1f, 0.11f);
    public static readonly Color NavyGrey = new(0.62f, 0.65f, 0.68f);
    public static readonly Color LightGrey = new(0.78f, 0.8f, 0.82f);
    public static readonly Color White = new(0.93f, 0.93f, 0.9f);
    public static readonly Color DeckGrey = new(0.3f, 0.31f, 0.32f);
    public static readonly Color Char = new(0.09f, 0.08f, 0.08f);
    public static readonly Color Ember = new(0.55f, 0.2f, 0.06f);

    public static Color Shade(Color c, float k) => new(Math.Clamp(c.R * k, 0f, 1f), Math.Clamp(c.G * k, 0f, 1f), Math.Clamp(c.B * k, 0f, 1f), c.A);

    public static Color Mix(Color a, Color b, float t) => Color.LerpUnclamped(a, b, t);

    /// <summary>Top-view outline of a hull: transom stern, full body, tapering to a point at the bow.</summary>
    public static Vector2[] HullOutline(float length, float beam, float bowFraction = 0.32f, float sternWidth = 0.8f, float bluntBow = 0f)
    {
        float hl = length * 0.5f, hb = beam * 0.5f;
        float bowStart = hl - length * bowFraction;
        var port = new List<Vector2> { new(-hb * sternWidth, -hl), new(-hb, -hl + length * 0.12f), new(-hb, bowStart) };
        const int steps = 5;
        for (int i = 1; i < steps; i++)
        {
            float t = i / (float)steps;
            // A fine entry: the half-width falls off with the square root, a blunt bow keeps some of it to the stem.
            float w = hb * (MathF.Sqrt(1f - t * t) * (1f - bluntBow) + bluntBow * (1f - t * 0.5f));
            port.Add(new Vector2(-w, bowStart + (hl - bowStart) * t));
        }
        var pts = new List<Vector2>(port);
        pts.Add(new Vector2(0f, hl));
        for (int i = port.Count - 1; i >= 0; i--) pts.Add(new Vector2(-port[i].X, port[i].Y));
        return [.. pts];
    }

    /// <summary>A hull from <paramref name="draft"/> below the water to <paramref name="freeboard"/> above, with deck and boot-top.</summary>
    public void Hull(Vector2[] outline, float draft, float freeboard, Color hull, Color deck, bool bootTop = true)
    {
        HullBody(outline, draft + freeboard, hull, Matrix4x4.CreateTranslation(0f, -draft, 0f));
        var inset = Scale(outline, 0.97f, 0.985f);
        Builder.AddExtrusion(inset, 0.04f, P(deck), Matrix4x4.CreateTranslation(0f, freeboard, 0f), caps: true);
        if (bootTop && !Wreck)
        {
            var band = Scale(outline, 1.012f, 1.004f);
            Builder.AddExtrusion(band, MathF.Min(0.35f, draft * 0.5f + 0.12f), BootTop, Matrix4x4.CreateTranslation(0f, -draft * 0.3f, 0f), caps: false);
        }
    }

    /// <summary>An extruded part of the hull body: charred on a wreck, else on the tinted hull mesh.</summary>
    public void HullBody(Vector2[] outline, float height, Color color, Matrix4x4 transform)
    {
        if (Wreck) Builder.AddExtrusion(outline, height, P(color), transform, caps: true);
        else HullBuilder.AddExtrusion(outline, height, Relative(color), transform, caps: true);
    }

    /// <summary>A colour as a vertex colour under the hull material: itself divided by the hull colour, at most 1.</summary>
    public Color Relative(Color c) => new(Div(c.R, TypeHull.R), Div(c.G, TypeHull.G), Div(c.B, TypeHull.B), c.A);

    private static float Div(float a, float b) => b <= 0.001f ? 1f : Math.Clamp(a / b, 0f, 1f);

    /// <summary>A raised part of the outline (a forecastle or poop deck) between two z values.</summary>
    public void RaisedDeck(Vector2[] outline, float fromZ, float toZ, float baseY, float height, Color side, Color deck)
    {
        var part = Clip(outline, fromZ, toZ);
        if (part.Length < 3) return;
        HullBody(part, height, side, Matrix4x4.CreateTranslation(0f, baseY, 0f));
        Builder.AddExtrusion(Scale(part, 0.96f, 0.98f), 0.03f, P(deck), Matrix4x4.CreateTranslation(0f, baseY + height, 0f), caps: true);
    }

    /// <summary>A block standing at height <paramref name="y"/>; the far model leaves out its underside, which is never seen.</summary>
    public void Box(float x, float y, float z, float sx, float sy, float sz, Color c) =>
        Builder.AddBox(new Vector3(x, y + sy * 0.5f, z), new Vector3(sx, sy, sz), P(c), null, bottom: !Far);

    /// <summary>A block with a band of windows along its upper part on the four sides.</summary>
    public void Bridge(float x, float y, float z, float sx, float sy, float sz, Color c)
    {
        Box(x, y, z, sx, sy, sz, c);
        float wy = y + sy * 0.62f, wh = sy * 0.22f;
        Builder.AddBox(new Vector3(x, wy + wh * 0.5f, z), new Vector3(sx + 0.04f, wh, sz + 0.04f), P(Glass));
    }

    public void Cylinder(float x, float y, float z, float radius, float height, Color c, int segments = 10) =>
        Builder.AddCylinder(new Vector3(x, y, z), radius, height, Segments(segments), P(c));

    public void Frustum(float x, float y, float z, float bottom, float top, float height, Color c, int segments = 10) =>
        Builder.AddFrustum(new Vector3(x, y, z), bottom, top, height, Segments(segments), P(c));

    public void Sphere(float x, float y, float z, float radius, Color c) =>
        Builder.AddSphere(new Vector3(x, y, z), radius, Segments(10), Segments(6, 3), P(c));

    /// <summary>A cylinder from <paramref name="from"/> to <paramref name="to"/> (gun barrels, booms, stays).</summary>
    public void Rod(Vector3 from, Vector3 to, float radius, Color c, int segments = 6)
    {
        var d = to - from;
        float len = d.Length();
        if (len < 1e-4f) return;
        var dir = d / len;
        var rot = FromUp(dir);
        Builder.AddCylinder(Vector3.Zero, radius, len, Segments(segments), P(c), Matrix4x4.CreateFromQuaternion(rot) * Matrix4x4.CreateTranslation(from));
    }

    /// <summary>A mast with a yard and an optional top.</summary>
    public void Mast(float x, float y, float z, float height, float radius, Color c, float yard = 0f)
    {
        if (Wreck) return;
        Cylinder(x, y, z, radius, height, c, 6);
        if (yard > 0f) Box(x, y + height * 0.78f, z, yard, radius * 1.6f, radius * 1.6f, c);
    }

    /// <summary>A gun turret: a squat frustum with a barrel toward +z (or -z when <paramref name="aft"/>).</summary>
    public void Turret(float x, float y, float z, float radius, float barrel, Color c, bool aft = false, int barrels = 1)
    {
        Frustum(x, y, z, radius, radius * 0.75f, radius * 0.7f, c, 12);
        float by = y + radius * 0.38f, dz = aft ? -1f : 1f;
        for (int i = 0; i < barrels; i++)
        {
            float bx = x + (barrels == 1 ? 0f : (i - (barrels - 1) * 0.5f) * radius * 0.45f);
            Rod(new Vector3(bx, by, z + dz * radius * 0.5f), new Vector3(bx, by + barrel * 0.05f, z + dz * (radius * 0.5f + barrel)), radius * 0.12f, Black);
        }
    }

    /// <summary>A funnel leaning aft with a dark cap.</summary>
    public void Funnel(float x, float y, float z, float width, float length, float height, Color c)
    {
        Builder.AddBox(new Vector3(x, y + height * 0.5f, z), new Vector3(width, height, length), P(c),
            Matrix4x4.CreateTranslation(-x, -y, -z) * Matrix4x4.CreateRotationX(-0.12f) * Matrix4x4.CreateTranslation(x, y, z));
        Builder.AddBox(new Vector3(x, y + height + 0.06f, z - height * 0.12f), new Vector3(width * 1.04f, 0.14f, length * 1.04f), P(Black));
    }

    public Mesh ToMesh(string name) => Builder.ToMesh(name);

    public static Quaternion FromUp(Vector3 dir)
    {
        float d = Vector3.Dot(Vector3.UnitY, dir);
        if (d > 0.9999f) return Quaternion.Identity;
        if (d < -0.9999f) return Quaternion.CreateFromAxisAngle(Vector3.UnitX, MathF.PI);
        var axis = Vector3.Normalize(Vector3.Cross(Vector3.UnitY, dir));
        return Quaternion.CreateFromAxisAngle(axis, MathF.Acos(Math.Clamp(d, -1f, 1f)));
    }

    public static Vector2[] Scale(Vector2[] pts, float sx, float sz)
    {
        var r = new Vector2[pts.Length];
        for (int i = 0; i < pts.Length; i++) r[i] = new Vector2(pts[i].X * sx, pts[i].Y * sz);
        return r;
    }

    /// <summary>The part of a convex outline between two z values (Sutherland–Hodgman against two lines).</summary>
    public static Vector2[] Clip(Vector2[] pts, float fromZ, float toZ)
    {
        var a = ClipHalf(pts, fromZ, keepAbove: true);
        return ClipHalf(a, toZ, keepAbove: false);
    }

    private static Vector2[] ClipHalf(Vector2[] pts, float z, bool keepAbove)
    {
        var result = new List<Vector2>(pts.Length + 2);
        for (int i = 0; i < pts.Length; i++)
        {
            var p = pts[i];
            var q = pts[(i + 1) % pts.Length];
            bool pin = keepAbove ? p.Y >= z : p.Y <= z;
            bool qin = keepAbove ? q.Y >= z : q.Y <= z;
            if (pin) result.Add(p);
            if (pin != qin)
            {
                float t = (z - p.Y) / (q.Y - p.Y);
                result.Add(new Vector2(p.X + (q.X - p.X) * t, z));
            }
        }
        return [.. result];
    }
}
