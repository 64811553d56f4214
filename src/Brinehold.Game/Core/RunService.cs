namespace Brinehold.Core;

/// <summary>The services that serve the whole run, one of each kind, whichever scene made them.</summary>
public static class RunService
{
    /// <summary>
    /// True when <paramref name="service"/> becomes the run's one service of its kind: its object is
    /// kept across scene loads. False when <paramref name="current"/> already serves; the newcomer's
    /// object is destroyed then.
    /// </summary>
    public static bool Claim(Behaviour service, Behaviour? current)
    {
        if (EngineObject.IsAlive(current) && current != service)
        {
            EngineObject.Destroy(service.GameObject);
            return false;
        }
        EngineObject.DontDestroyOnLoad(service.GameObject);
        return true;
    }

    /// <summary>
    /// The run's service that <paramref name="instance"/> reads; when there is none, one is created on
    /// a new object named after its type, whose creation step makes it the instance.
    /// </summary>
    public static T Ensure<T>(Func<T?> instance) where T : Behaviour, new()
    {
        if (EngineObject.IsAlive(instance())) return instance()!;
        new GameObject(typeof(T).Name).AddComponent<T>();
        return instance()!;
    }
}
