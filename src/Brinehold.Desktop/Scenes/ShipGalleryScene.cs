using Brinehold.Core;
using Brinehold.Engine;
using Brinehold.Gameplay;

namespace Brinehold.Desktop.Scenes;

/// <summary>
/// Every ship type of the content side by side on a calm sea in daylight, in rows receding from the
/// camera so the far rows show them at about battle distance, each sailing toward −x as in battle.
/// Behind them the effects: a burning ship (smoke and fire), one that explodes and sinks with its
/// foam, a helicopter that crashes into the sea, a frozen ship, one flashing under steady hits, and a
/// repeating explosion and splash.
/// </summary>
public static class ShipGalleryScene
{
    public const string Name = "ShipGallery";

    /// <summary>The same gallery seen from the battle camera's distance.</summary>
    public const string FarName = "ShipGalleryFar";

    /// <summary>Sea level of the battle map (the ship types' water surface).</summary>
    public const float Water = 15f;

    public static void Register(SceneRegistry scenes)
    {
        scenes.Register(Name, () => Build(new Vector3(0f, Water + 34f, -38f), new Vector3(0f, Water, 34f), 52f, effectsView: false));
        scenes.Register(FarName, () => Build(new Vector3(0f, Water + 70f, -150f), new Vector3(0f, Water, 34f), 30f, effectsView: false));
        scenes.Register(EffectsName, () => Build(new Vector3(0f, Water + 24f, -46f), new Vector3(0f, Water + 2f, 8f), 50f, effectsView: true));
    }

    /// <summary>A close look at the effects row.</summary>
    public const string EffectsName = "ShipGalleryEffects";

    /// <summary>Builds the gallery; with <paramref name="effectsView"/> the camera's position and target are taken relative to the effects row.</summary>
    public static void Build(Vector3 camPos, Vector3 camTarget, float fieldOfView, bool effectsView)
    {
        SceneStage.Sky(top: new Color(0.25f, 0.48f, 0.8f), horizon: new Color(0.75f, 0.84f, 0.92f), bottom: new Color(0.2f, 0.32f, 0.42f),
            fogDensity: 0.004f, fogColor: new Color(0.7f, 0.8f, 0.88f), ambient: new Color(0.45f, 0.5f, 0.55f));
        SceneStage.Sun(new Vector3(50f, 30f, 0f), new Color(1f, 0.97f, 0.9f), 1f);
        SceneStage.Sea(new Vector3(0f, Water, 0f), 900f, 8, new Color(0.1f, 0.3f, 0.42f));

        var content = ContentLoader.LoadDefault();
        var types = content?.Ships ?? [];
        var factory = new ShipTemplateFactory();
        var library = factory.BuildLibrary(types);

        // Two columns, rows stepping away from the camera; small boats near, big ships far.
        var ordered = types.OrderBy(t => t.VisualScale.Z).ThenBy(t => t.Name, StringComparer.Ordinal).ToList();
        float z = 0f;
        for (int i = 0; i < ordered.Count; i += 2)
        {
            float depth = 0f;
            for (int c = 0; c < 2 && i + c < ordered.Count; c++)
            {
                var type = ordered[i + c];
                if (!library.TryGet(type.Name, out var template)) continue;
                float y = Water + (type.MovementMode == EnemyMovementMode.Flying ? 6f : 0f);
                var ship = EngineObject.Instantiate(template, new Vector3(c == 0 ? -11f : 11f, y, z), Rotation.LookRotation(-Vector3.UnitX));
                ship.Name = type.Name;
                if (type.MovementMode == EnemyMovementMode.Flying && ship.shadowBlob is { } shadow)
                    shadow.Position = new Vector3(shadow.Position.X, Water + 0.02f, shadow.Position.Z);
                depth = MathF.Max(depth, type.VisualScale.X);
            }
            z += depth + 7f;
        }

        float row = z + 12f;
        if (effectsView)
        {
            camPos.Z += row;
            camTarget.Z += row;
        }
        var cam = SceneStage.MainCamera(camPos, camTarget, farClip: 900f, fieldOfView);

        var director = new GameObject("Gallery Effects").AddComponent<GalleryEffects>();
        director.factory = factory;
        director.types = types.ToArray();
        director.library = library;
        director.row = row;
    }
}

/// <summary>Starts and repeats the gallery's destruction effects.</summary>
public sealed class GalleryEffects : Behaviour
{
    public ShipTemplateFactory? factory;
    public ShipData[] types = [];
    public ShipTemplateLibrary? library;
    public float row;

    private Ship? _burning, _sinking, _crashing, _frozen, _hit;
    private float _nextHit;
    private ParticleSystem? _explosion, _splash;
    private float _nextBurst;
    private int _frames;

    protected override void Start()
    {
        float w = ShipGalleryScene.Water;
        _burning = Spawn("frigate", new Vector3(-13f, w, row));
        _sinking = Spawn("missile-corvette", new Vector3(0f, w, row));
        _crashing = Spawn("attack-helicopter", new Vector3(12f, w, row - 10f));
        _frozen = Spawn("patrol-boat", new Vector3(-8f, w, row + 12f));
        _hit = Spawn("gunboat", new Vector3(8f, w, row + 12f));
        _frozen?.ApplyMovementFreeze(1e6f);
        if (_burning is not null) _burning.ApplyEnemyDamage(_burning.MaxHealth * 0.8f);
        if (library is not null && library.TryGet("gunboat", out var template))
        {
            if (template.explosionFx is { } fx)
            {
                var copy = Instantiate(fx.GameObject, new Vector3(-8f, ShipGalleryScene.Water + 1f, row + 22f), fx.Transform.Rotation);
                copy.SetActive(true);
                _explosion = copy.GetComponent<ParticleSystem>();
            }
        }
        if (library is not null && library.TryGet("attack-helicopter", out var heli) && heli.waterImpactFx is { } splash)
        {
            var copy = Instantiate(splash.GameObject, new Vector3(8f, ShipGalleryScene.Water, row + 22f), splash.Transform.Rotation);
            copy.SetActive(true);
            _splash = copy.GetComponent<ParticleSystem>();
        }
    }

    private Ship? Spawn(string id, Vector3 at)
    {
        if (library is null || !library.TryGet(id, out var template)) return null;
        var type = Array.Find(types, t => t.Name == id);
        if (type is null) return null;
        var ship = Instantiate(template, at, Rotation.LookRotation(-Vector3.UnitX));
        ship.Transform.LocalScale = type.VisualScale;
        ship.Configure(type, null, null, factory?.HostileMaterialTemplate, 1f, 0.05f, true, true, false);
        return ship;
    }

    protected override void Update()
    {
        _frames++;
        if (_frames == 8)
        {
            _sinking?.ApplyPlayerWeaponDamage(10000f, PlayerKillSource.Missile);
            _crashing?.ApplyPlayerWeaponDamage(10000f, PlayerKillSource.Missile);
        }
        if (_hit is not null && Time.UnscaledTime >= _nextHit)
        {
            _nextHit = Time.UnscaledTime + 0.35f;
            _hit.ApplyEnemyDamage(0.5f);
        }
        if (Time.GameTime >= _nextBurst)
        {
            _nextBurst = Time.GameTime + 2.5f;
            _explosion?.Play(true);
            _splash?.Play(true);
        }
    }
}
