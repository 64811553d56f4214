namespace Brinehold.Engine;

/// <summary>
/// One setting of a post-processing component: a value and whether this volume overrides it.
/// Only overriding parameters take part in blending.
/// </summary>
public abstract class VolumeParameter
{
    /// <summary>Whether this volume's value replaces (blends over) the ones below it.</summary>
    public bool OverrideState { get; set; }

    internal abstract void BlendFrom(VolumeParameter target, float weight);
    internal abstract void CopyValueFrom(VolumeParameter other);
    internal abstract VolumeParameter CloneParameter();
}
