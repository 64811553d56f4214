/*
 * Builds a fixed, repeatable rendering load on top of the ordinary test scene. Register only hands
 * the registry a builder; the work happens when Build is called. Build first runs TestScene.Build
 * for the camera, sun and sky, then adds the mesh grid, the particle clouds and the label canvas
 * in turn. The placement, shape and colour of what it adds follow from the loop index, with no
 * random choice made here, so one run can be compared with the next.
 */
using Brinehold.Engine;
using Brinehold.Engine.UI;

namespace Brinehold.Desktop.Scenes;

/// <summary>
/// A load for the render bridge well past a busy battle: 2,000 meshes of twelve kinds sharing four
/// materials (some behind the camera or off to the sides, for culling; some half-transparent among
/// the particles), ten particle systems of 500 particles each, and 200 Persian labels on a canvas.
/// </summary>
public static class StressScene
{
    public const string Name = "StressScene";
    /// <summary>
    /// At 40 columns to a row this gives 50 rows, the last at z = 188; a larger number deepens the
    /// field rather than widening it.
    /// </summary>
    public const int Meshes = 2000;
    public const int ParticleSystems = 10;
    public const int ParticlesPerSystem = 500;
    public const int Labels = 200;

    public static void Register(SceneRegistry scenes) => scenes.Register(Name, Build);

    public static void Build()
    {
        TestScene.Build(0, 0);
        var kinds = new[]
        {
            MeshBuilder.Box(new Vector3(1f, 1f, 2f), new Color(0.7f, 0.7f, 0.75f)),
            MeshBuilder.Box(new Vector3(0.5f, 2f, 0.5f), new Color(0.6f, 0.5f, 0.4f)),
            MeshBuilder.Cylinder(0.4f, 1.5f, 12, new Color(0.8f, 0.4f, 0.2f)),
            MeshBuilder.Cylinder(0.2f, 2.5f, 8, new Color(0.3f, 0.3f, 0.35f)),
            MeshBuilder.Sphere(0.6f, 12, 8, new Color(0.5f, 0.6f, 0.8f)),
            MeshBuilder.Sphere(0.35f, 8, 6, new Color(0.9f, 0.9f, 0.9f)),
            MeshBuilder.Cone(0.5f, 1.2f, 12, new Color(0.9f, 0.8f, 0.3f)),
            MeshBuilder.Cone(0.3f, 0.8f, 8, new Color(0.2f, 0.7f, 0.3f)),
            new MeshBuilder().AddBox(Vector3.Zero, new Vector3(1.6f, 0.4f, 3f), new Color(0.4f, 0.42f, 0.45f))
                .AddBox(new Vector3(0f, 0.5f, -0.4f), new Vector3(0.8f, 0.6f, 1f), new Color(0.85f, 0.85f, 0.88f)).ToMesh("Boat"),
            new MeshBuilder().AddCylinder(Vector3.Zero, 0.35f, 0.6f, 12, new Color(0.95f, 0.55f, 0.1f))
                .AddCone(new Vector3(0, 0.6f, 0), 0.3f, 0.5f, 12, new Color(0.9f, 0.9f, 0.9f)).ToMesh("Buoy"),
            new MeshBuilder().AddBox(Vector3.Zero, new Vector3(2f, 0.2f, 2f), new Color(0.55f, 0.55f, 0.6f))
                .AddCylinder(new Vector3(0f, 0.2f, 0f), 0.15f, 1.8f, 8, new Color(0.7f, 0.7f, 0.7f)).ToMesh("Pad"),
            MeshBuilder.Plane(new Vector2(1.5f, 1.5f), 2, 2, new Color(0.3f, 0.5f, 0.6f)),
        };
        // As 3 divides 12, a given mesh meets the same opaque material each time, which leaves
        // twelve opaque pairs of mesh and material rather than 36.
        var materials = new[]
        {
            new Material("Lit") { Name = "Stress Grey" },
            new Material("Lit") { Name = "Stress Warm", Color = new Color(1f, 0.85f, 0.7f) },
            new Material("Unlit") { Name = "Stress Glow", Color = new Color(0.9f, 1f, 0.9f) },
        };
        var glass = new Material("Lit") { Name = "Stress Glass", Color = new Color(0.6f, 0.8f, 1f, 0.45f), RenderQueue = 3000 };

        var root = new GameObject("Stress");
        for (int i = 0; i < Meshes; i++)
        {
            // Forty columns over a wide field: the outer columns and the first three rows (behind the
            // camera) fall outside the view.
            int column = i % 40, row = i / 40;
            // Rows 0 to 2 land at z = -30, -26 and -22, behind the camera at z = -14; row 3 jumps
            // to z = 4 and later rows follow 4 apart. Item 130 is column 10, row 3, so x = -28.5
            // and z = 4.
            float z = row < 3 ? -30f + row * 4f : row * 4f - 8f;
            var position = new Vector3((column - 19.5f) * 3f, 0.6f + (i % 3) * 0.8f, z);
            var go = new GameObject("Stress " + i);
            go.Transform.SetParent(root.Transform, worldPositionStays: false);
            go.Transform.LocalPosition = position;
            go.Transform.LocalRotation = Rotation.Euler(0f, i * 37f % 360f, 0f);
            go.AddComponent<MeshFilter>().SharedMesh = kinds[i % kinds.Length];
            // Every 25th mesh, 80 in all, is glass. 25 and 12 share no factor, so the glass ones
            // run through all twelve shapes.
            go.AddComponent<MeshRenderer>().SharedMaterial = i % 25 == 0 ? glass : materials[i % materials.Length];
        }

        for (int i = 0; i < ParticleSystems; i++)
        {
            // The clouds stand at x = -18 to 18 in steps of 4 and cycle through the depths 14, 24
            // and 34.
            TestScene.AddLoadCloud("Stress Particles " + i, new Vector3(-18f + i * 4f, 2f, 14f + (i % 3) * 10f), ParticlesPerSystem,
                new ParticleRange(0.1f, 0.6f), new ParticleRange(0.2f, 0.5f), 2f,
                i % 2 == 0 ? new Color(1f, 0.7f, 0.3f, 0.8f) : new Color(0.6f, 0.6f, 0.65f, 0.6f));
        }

        var canvas = UiFactory.CreateScreenCanvas("Stress Labels");
        for (int i = 0; i < Labels; i++)
        {
            var rt = UiFactory.CreateRect("Label " + i, canvas.Transform);
            // Anchors and pivot at zero make the position below count from the canvas's lower-left
            // corner.
            rt.AnchorMin = rt.AnchorMax = Vector2.Zero;
            rt.Pivot = Vector2.Zero;
            // Eight labels to a row, 130 apart and 125 wide, in 25 rows 70 apart and 60 high, so
            // neighbours do not overlap. Index 199 falls at (930, 1760).
            rt.AnchoredPosition = new Vector2(20f + i % 8 * 130f, 80f + i / 8 * 70f);
            rt.SizeDelta = new Vector2(125f, 60f);
            var text = rt.GameObject.AddComponent<UiText>();
            text.Text = "ناو " + (i + 1).ToString(System.Globalization.CultureInfo.InvariantCulture);
            text.FontSize = 34;
            text.RightToLeft = true;
            text.Alignment = TextAnchor.MiddleCenter;
            text.Color = Color.White;
        }
    }
}
