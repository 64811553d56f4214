using Brinehold.Engine;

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
}
