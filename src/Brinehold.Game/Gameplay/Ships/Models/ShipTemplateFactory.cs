namespace Brinehold.Gameplay;

/// <summary>
/// Builds the ship templates of a scene from the ship types: per type one template object with the
/// <see cref="Ship"/> and a box collider fitted to the hull on its root, the intact model and the
/// wreck (one merged vertex-coloured mesh each, moving parts apart), the damage and destruction
/// effects, the intercept origin, a status bar anchor, the wake ribbon and stern point of surface
/// ships and the sea shadow of flyers. Also the enemy bullet template and the hull materials.
/// </summary>
public sealed class ShipTemplateFactory
{
    private readonly ShipEffects _effects = new();
    private readonly Dictionary<string, ShipModel> _models = new(StringComparer.Ordinal);

    /// <summary>The white lit material the vertex colours of the details show through (each hull body has its own in its colour).</summary>
    public Material HullMaterial { get; } = new("Lit") { Name = "Ship Hull" };

    /// <summary>Template of the hostile hull copies.</summary>
    public Material HostileMaterialTemplate { get; } = new("Lit") { Name = "Ship Hull Hostile" };

    public Material WakeMaterial { get; }

    public Material ShadowMaterial { get; }

    public ShipTemplateFactory()
    {
        WakeMaterial = new Material("Particles/Unlit") { Name = "Ship Wake", RenderQueue = Material.TransparentQueue, Color = new Color(1f, 1f, 1f, 0.8f) };
        ShadowMaterial = new Material("Unlit") { Name = "Ship Shadow", RenderQueue = Material.TransparentQueue, Color = new Color(0f, 0.02f, 0.05f, 0.35f) };
        ShadowMaterial.SetFloat("_Surface", 1f);
    }

    /// <summary>A template per type, keyed by the type's id.</summary>
    public ShipTemplateLibrary BuildLibrary(IEnumerable<ShipData> types)
    {
        var library = new ShipTemplateLibrary();
        foreach (var type in types)
        {
            if (type is null || string.IsNullOrWhiteSpace(type.Name)) continue;
            library.Add(type.Name, CreateTemplate(type));
        }
        return library;
    }

    /// <summary>The template of one ship type; an id without a model of its own gets the generic warship.</summary>
    public Ship CreateTemplate(ShipData type)
    {
        ArgumentNullException.ThrowIfNull(type);
        var size = Sanitize(type.VisualScale);
        var model = GetModel(type.Name, size, type.HullColor);
        var root = GameObject.CreateTemplate("Ship " + type.Name);
        root.Transform.LocalScale = size;
        var inverse = new Vector3(1f / size.X, 1f / size.Y, 1f / size.Z);

        var collider = root.AddComponent<BoxCollider>();
        var half = model.HullHalfSize;
        collider.Center = new Vector3(0f, model.HullCenterY, 0f) * inverse;
        collider.Size = half * 2f * inverse;

        var ship = root.AddComponent<Ship>();

        var intact = Child(root.Transform, "Intact", Vector3.Zero, inverse);
        var details = AddMesh(intact, model.Intact, HullMaterial);
        details.FarMesh = model.IntactFar;
        details.FarDistance = model.IntactFar is null ? 0f : ShipModel.FarLengths * size.Z;
        var hullMaterial = new Material("Lit") { Name = "Hull " + type.Name, Color = type.HullColor.WithAlpha(1f) };
        var hull = AddMesh(Child(intact.Transform, "Hull", Vector3.Zero, Vector3.One), model.HullBody, hullMaterial);
        foreach (var part in model.Parts)
        {
            var go = Child(intact.Transform, part.Name, part.Pivot, Vector3.One);
            AddMesh(go, part.Mesh, HullMaterial);
            var spin = go.AddComponent<ShipPartSpinner>();
            spin.axis = part.Axis;
            spin.degreesPerSecond = part.DegreesPerSecond;
        }
        var wreck = Child(root.Transform, "Wreck", Vector3.Zero, inverse);
        var wreckRenderer = AddMesh(wreck, model.Wreck, HullMaterial);
        wreckRenderer.FarMesh = model.WreckFar;
        wreckRenderer.FarDistance = details.FarDistance;
        wreck.SetActive(false);

        var fx = Child(root.Transform, "Effects", Vector3.Zero, inverse);
        float scale = MathF.Max(0.6f, MathF.Sqrt(size.Z / 10f));
        ship.hullRenderer = hull;
        ship.intactModel = intact;
        ship.destroyedModel = wreck;
        ship.smokeFx = _effects.Smoke(fx.Transform, model.SmokePoint, scale);
        ship.fireFx = _effects.Fire(fx.Transform, model.FirePoint, scale, model.Flying ? 0f : half.Z * 0.6f);
        ship.explosionFx = _effects.Explosion(fx.Transform, new Vector3(0f, model.HullCenterY + half.Y * 0.5f, 0f), scale);
        ship.explosionFx.GameObject.SetActive(false);

        var origin = Child(root.Transform, "InterceptOrigin", model.InterceptPoint * inverse, Vector3.One);
        ship.interceptOrigin = origin.Transform;
        Child(root.Transform, "StatusBarAnchor", new Vector3(0f, model.HullCenterY + half.Y + 2.5f, 0f) * inverse, Vector3.One);

        if (model.Flying)
        {
            ship.waterImpactFx = _effects.Splash(fx.Transform, Vector3.Zero, scale * 1.3f);
            ship.waterImpactFx.GameObject.SetActive(false);
            var shadow = Child(root.Transform, "ShadowBlob", Vector3.Zero, Vector3.One);
            AddMesh(shadow, MeshBuilder.Cylinder(0.55f, 0.02f, 20, Color.White), ShadowMaterial);
            var shadowCollider = shadow.AddComponent<BoxCollider>();
            shadowCollider.IsTrigger = true;
            shadowCollider.Size = new Vector3(1.1f, 0.5f, 1.1f);
            ship.shadowBlob = shadow.Transform;
            ship.shadowTargetCollider = shadowCollider;
        }
        else
        {
            Child(root.Transform, "WakeOrigin", new Vector3(0f, 0f, -half.Z) * inverse, Vector3.One);
            var ribbon = Child(root.Transform, "Wake Ribbon", Vector3.Zero, inverse);
            ship.wakeRibbonMesh = ribbon.AddComponent<MeshFilter>();
            ship.wakeRibbonMesh.SharedMesh = new Mesh { Name = "Ship wake ribbon" };
            ship.wakeRibbonRenderer = ribbon.AddComponent<MeshRenderer>();
            ship.wakeRibbonRenderer.SharedMaterial = WakeMaterial;
            ship.wakeFallbackMaterial = WakeMaterial;
        }
        return ship;
    }

    /// <summary>The enemy bullet: a short glowing tracer pointing along +z.</summary>
    public GameObject CreateEnemyBulletTemplate()
    {
        var root = GameObject.CreateTemplate("Enemy Bullet");
        var b = new MeshBuilder();
        b.AddCylinder(Vector3.Zero, 0.12f, 1.6f, 6, new Color(1f, 0.85f, 0.4f),
            Matrix4x4.CreateRotationX(MathF.PI / 2f) * Matrix4x4.CreateTranslation(0f, 0f, -0.8f));
        b.AddSphere(new Vector3(0f, 0f, 0.8f), 0.2f, 8, 4, new Color(1f, 0.95f, 0.7f));
        var glow = new Material("Unlit") { Name = "Enemy Bullet", Color = new Color(1f, 0.75f, 0.3f) };
        AddMesh(root, b.ToMesh("enemy bullet"), glow);
        return root;
    }

    private ShipModel GetModel(string id, Vector3 size, Color hull)
    {
        string key = string.Create(System.Globalization.CultureInfo.InvariantCulture, $"{id}|{size.X}|{size.Y}|{size.Z}|{hull.ToHex()}");
        if (!_models.TryGetValue(key, out var model)) _models[key] = model = ShipModels.Build(id, size, hull);
        return model;
    }

    private static Vector3 Sanitize(Vector3 s) => new(Positive(s.X, 3f), Positive(s.Y, 1f), Positive(s.Z, 8f));

    private static float Positive(float v, float fallback) => float.IsFinite(v) && v > 0.01f ? v : fallback;

    private static GameObject Child(Transform parent, string name, Vector3 localPosition, Vector3 localScale)
    {
        var go = new GameObject(name);
        go.Transform.SetParent(parent, worldPositionStays: false);
        go.Transform.LocalPosition = localPosition;
        go.Transform.LocalScale = localScale;
        return go;
    }

    private static MeshRenderer AddMesh(GameObject go, Mesh mesh, Material material)
    {
        go.AddComponent<MeshFilter>().SharedMesh = mesh;
        var r = go.AddComponent<MeshRenderer>();
        r.SharedMaterial = material;
        return r;
    }
}
