namespace Brinehold.Gameplay;

/// <summary>
/// Removes a spawned one-shot effect once it has played out; a copy made by the
/// <see cref="WeaponEffectPool"/> is switched off by the pool instead and waits for reuse.
/// </summary>
public sealed partial class EffectLifetime : Behaviour
{
    public float lifetime = 2.5f;

    protected override void Awake()
    {
        if (WeaponEffectPool.IsSpawningCopy) return;
        Destroy(GameObject, MathF.Max(0f, lifetime));
    }
}
