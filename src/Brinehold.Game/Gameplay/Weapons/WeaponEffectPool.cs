namespace Brinehold.Gameplay;

/// <summary>
/// Reuses the effect objects the weapons spawn (explosions, splashes, blasts): a spent copy
/// switches itself off when its time is up and waits for the next spawn of the same template, so a
/// steady fight makes no new effect objects once every template has enough copies.
/// </summary>
public static class WeaponEffectPool
{
    public const float DefaultLifetime = 6f;

    private static readonly Dictionary<GameObject, Stack<PooledEffect>> s_free = new(ReferenceEqualityComparer.Instance);

    private static bool s_spawningCopy;

    [LaunchHook(LaunchPhase.BeforeFirstScene)]
    public static void ResetStatics()
    {
        s_free.Clear();
        s_spawningCopy = false;
    }

    /// <summary>True while the pool makes a new copy: the copy's lifetime is the pool's, not its own.</summary>
    internal static bool IsSpawningCopy => s_spawningCopy;

    /// <summary>How long a copy of <paramref name="template"/> plays: its own <see cref="EffectLifetime"/>, else the default.</summary>
    public static float LifetimeOf(GameObject? template) =>
        EngineObject.IsAlive(template) && template!.GetComponent<EffectLifetime>() is { } own ? MathF.Max(0f, own.lifetime) : DefaultLifetime;

    /// <summary>A copy of <paramref name="template"/> at the pose, scaled by <paramref name="scale"/>; none without a template.</summary>
    public static GameObject? Spawn(GameObject? template, Vector3 position, Quaternion rotation, float scale = 1f, float lifetime = DefaultLifetime)
    {
        if (!EngineObject.IsAlive(template)) return null;
        if (!s_free.TryGetValue(template!, out var free))
        {
            free = new Stack<PooledEffect>(4);
            s_free[template!] = free;
        }
        while (free.TryPop(out var e))
        {
            if (!EngineObject.IsAlive(e) || e.GameObject.ActiveSelf) continue;
            e.Transform.SetPositionAndRotation(position, rotation);
            e.Transform.LocalScale = template!.Transform.LocalScale * scale;
            e.GameObject.SetActive(true);
            e.Restart(lifetime);
            return e.GameObject;
        }
        GameObject go;
        s_spawningCopy = true;
        try { go = EngineObject.Instantiate(template!, position, rotation); }
        finally { s_spawningCopy = false; }
        go.Transform.LocalScale = template!.Transform.LocalScale * scale;
        var pooled = go.AddComponent<PooledEffect>();
        pooled.Home = free;
        pooled.Restart(lifetime);
        return go;
    }
}
