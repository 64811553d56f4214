namespace Brinehold.Gameplay;

/// <summary>
/// The sea scene's own objects, for the scene builders: the water surface, the rain that the
/// atmosphere controller starts and stops, and the boundary grid with its two materials.
/// </summary>
public static class SeaSceneParts
{
    /// <summary>The sea's rest height: the water surface height of the ship and weapon definitions.</summary>
    public const float SeaLevel = 15f;

    public const string WaterName = "Water";
    public const string RainName = "Rain";
    public const string BoundaryGridName = "Map Boundary Grid";

    /// <summary>
    /// The sea: a water surface with the default water of <paramref name="assets"/>, its sheet at the
    /// world height <paramref name="seaLevel"/> whatever height <paramref name="parent"/> stands at.
    /// </summary>
    public static WaterSurface CreateWater(IAtmosphereAssetSource assets, Transform? parent = null, float seaLevel = SeaLevel)
    {
        var go = new GameObject(WaterName);
        PlaceAtWorldHeight(go.Transform, parent, seaLevel);
        go.AddComponent<MeshFilter>();
        var renderer = go.AddComponent<MeshRenderer>();
        var surface = go.AddComponent<WaterSurface>();
        surface.material = assets.FindMaterial(AtmosphereAssetLibrary.DefaultWaterKey);
        renderer.SharedMaterial = surface.material;
        return surface;
    }

    /// <summary>
    /// Rain falling ahead of the main camera wherever it flies; stopped until an atmosphere asks for
    /// it (give it to <see cref="SeasonAtmosphereController.rainParticles"/>).
    /// </summary>
    public static ParticleSystem CreateRain(Transform? parent = null)
    {
        var go = new GameObject(RainName);
        if (parent is not null) go.Transform.SetParent(parent, worldPositionStays: false);
        go.Transform.Rotation = Rotation.Euler(90f, 0f, 0f);
        go.AddComponent<FollowMainCamera>().offset = new Vector3(0f, 50f, 75f);
        var rain = go.AddComponent<ParticleSystem>();
        rain.PlayOnAwake = false;
        rain.Looping = true;
        rain.Shape = ParticleShape.Cone;
        rain.ShapeRadius = 55f;
        rain.ShapeAngle = 4f;
        rain.StartSpeed = new ParticleRange(55f, 70f);
        rain.StartLifetime = new ParticleRange(1f, 1.4f);
        rain.StartSize = new ParticleRange(0.9f, 1.4f);
        rain.StartColor = new Color(0.8f, 0.85f, 0.9f, 0.55f);
        rain.EmissionRate = 1400f;
        rain.MaxParticles = 2200;
        rain.RandomSeed = 9173;
        var material = new Material("Particles/Unlit") { Name = "Rain Streaks" };
        material.MainTexture = RainStreakTexture();
        rain.Material = material;
        return rain;
    }

    /// <summary>
    /// The boundary grid just above the water's rest height (<paramref name="seaLevel"/>, a world
    /// height), a dark veil outside and bright cell edges in the fade ring.
    /// </summary>
    public static MapBoundaryGridMesh CreateBoundaryGrid(Transform? parent = null, float seaLevel = SeaLevel)
    {
        var go = new GameObject(BoundaryGridName);
        PlaceAtWorldHeight(go.Transform, parent, seaLevel + 0.3f);
        go.AddComponent<MeshFilter>();
        var renderer = go.AddComponent<MeshRenderer>();
        var outer = new Material("Unlit") { Name = "Boundary Outer", Color = new Color(0.03f, 0.1f, 0.18f, 0.18f) };
        outer.SetFloat("_Surface", 1f);
        outer.SetFloat("_Cull", 0f);
        var fade = new Material("Unlit") { Name = "Boundary Fade", Color = new Color(0.75f, 0.9f, 1f, 0.45f), MainTexture = GridCellTexture() };
        fade.SetFloat("_Surface", 1f);
        fade.SetFloat("_Cull", 0f);
        renderer.SharedMaterials = [outer, fade];
        return go.AddComponent<MapBoundaryGridMesh>();
    }

    // Under the parent's x and z, at a world height: a parent that already stands at the sea's
    // height must not lift the sheet a second time over the ships that float at that height.
    private static void PlaceAtWorldHeight(Transform child, Transform? parent, float worldHeight)
    {
        if (parent is not null) child.SetParent(parent, worldPositionStays: false);
        var origin = parent?.Position ?? Vector3.Zero;
        child.Position = new Vector3(origin.X, worldHeight, origin.Z);
    }

    /// <summary>One cell of the grid: clear inside, a thin bright border.</summary>
    private static Texture2D GridCellTexture()
    {
        const int size = 64;
        var tex = new Texture2D(size, size, mipMaps: true) { Name = "Boundary Cell" };
        var px = tex.RawPixels;
        for (int y = 0; y < size; y++)
        {
            for (int x = 0; x < size; x++)
            {
                int edge = Math.Min(Math.Min(x, size - 1 - x), Math.Min(y, size - 1 - y));
                float a = edge < 2 ? 1f : edge < 4 ? 0.35f : 0.08f;
                int k = (y * size + x) * 4;
                px[k] = 255; px[k + 1] = 255; px[k + 2] = 255; px[k + 3] = (byte)(a * 255);
            }
        }
        tex.Apply();
        return tex;
    }

    /// <summary>A thin vertical streak, for rain drops drawn as camera-facing quads.</summary>
    private static Texture2D RainStreakTexture()
    {
        const int size = 32;
        var tex = new Texture2D(size, size) { Name = "Rain Streak", WrapMode = TextureWrapMode.Clamp };
        var px = tex.RawPixels;
        for (int y = 0; y < size; y++)
        {
            for (int x = 0; x < size; x++)
            {
                float across = 1f - MathF.Abs(x - 15.5f) / 1.6f;
                float along = MathF.Sin(MathF.PI * y / (size - 1f));
                int k = (y * size + x) * 4;
                px[k] = 215; px[k + 1] = 225; px[k + 2] = 235;
                px[k + 3] = (byte)(255 * Mathf.Clamp01(across) * along * 0.8f);
            }
        }
        tex.Apply();
        return tex;
    }
}
