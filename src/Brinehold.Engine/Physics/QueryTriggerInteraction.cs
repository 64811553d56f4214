namespace Brinehold.Engine;

/// <summary>Whether a physics query reports trigger colliders.</summary>
public enum QueryTriggerInteraction
{
    /// <summary>The engine default: triggers are reported.</summary>
    UseGlobal = 0,
    Ignore = 1,
    Collide = 2,
}
