using Brinehold.Engine;
using Brinehold.Gameplay;

namespace Brinehold.Desktop.Scenes;

/// <summary>
/// The sea test scene's boat: sails straight along its heading at a steady speed, rocking a little,
/// and ticks its foam wake after each frame's updates the way a surface ship does.
/// </summary>
public sealed class SailingStandIn : Behaviour
{
    public float Speed = 12f;
    public MeshFilter? WakeFilter;
    public MeshRenderer? WakeRenderer;
    public Material? WakeMaterial;

    private ShipWake? _wake;
    private float _phase;

    public ShipWake? Wake => _wake;

    protected override void Start()
    {
        _wake = new ShipWake(Transform, GetComponent<BoxCollider>(), WakeFilter, WakeRenderer, null, WakeMaterial, ShipWakeSettings.Default);
        _wake.Reset(SeaSceneParts.SeaLevel);
    }

    protected override void Update()
    {
        float dt = Time.DeltaTime;
        _phase += dt;
        var heading = Transform.Forward;
        heading.Y = 0f;
        if (heading.LengthSquared() < 1e-6f) heading = Vector3.UnitZ;
        heading = Vector3.Normalize(heading);
        var p = Transform.Position + heading * (Speed * dt);
        p.Y = SeaSceneParts.SeaLevel + 0.25f * MathF.Sin(_phase * 1.7f);
        Transform.Position = p;
        float yaw = MathF.Atan2(heading.X, heading.Z) * Mathf.Rad2Deg;
        Transform.Rotation = Rotation.Euler(1.5f * MathF.Sin(_phase * 1.3f), yaw, 2.5f * MathF.Sin(_phase * 0.9f));
    }

    protected override void LateUpdate() => _wake?.Tick(Speed);

    protected override void OnEnable() => _wake?.Reset(SeaSceneParts.SeaLevel);

    protected override void OnDisable() => _wake?.Clear();

    protected override void OnDestroy()
    {
        _wake?.Dispose();
        _wake = null;
    }
}
