namespace Brinehold.Gameplay;

/// <summary>An effect copy of <see cref="WeaponEffectPool"/>: replays its particles on each spawn and goes back when its time is up.</summary>
public sealed class PooledEffect : Behaviour
{
    internal Stack<PooledEffect>? Home;
    private ParticleSystem[]? _systems;
    private TrailRenderer[]? _trails;
    private float _left;

    internal void Restart(float lifetime)
    {
        _left = lifetime;
        _systems ??= GetComponentsInChildren<ParticleSystem>(includeInactive: true);
        _trails ??= GetComponentsInChildren<TrailRenderer>(includeInactive: true);
        foreach (var ps in _systems)
        {
            ps.Clear(false);
            ps.Play(false);
        }
        foreach (var t in _trails) t.Clear();
    }

    protected override void Update()
    {
        _left -= Time.DeltaTime;
        if (_left > 0f) return;
        GameObject.SetActive(false);
        Home?.Push(this);
    }
}
