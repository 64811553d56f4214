namespace Brinehold.Engine;

/// <summary>What stopping a particle system does to the particles already alive.</summary>
public enum ParticleStopBehavior
{
    /// <summary>Stop emitting; the live particles finish their lives.</summary>
    StopEmitting = 0,
    /// <summary>Stop emitting and remove every particle at once.</summary>
    StopEmittingAndClear = 1,
}
