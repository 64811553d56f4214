using Brinehold.Engine;

namespace Brinehold.Gameplay;

/// <summary>Removes a spawned one-shot effect once it has played out.</summary>
public sealed partial class EffectLifetime : Behaviour
{
    public float lifetime = 2.5f;

    protected override void Awake() => Destroy(GameObject, MathF.Max(0f, lifetime));
}
