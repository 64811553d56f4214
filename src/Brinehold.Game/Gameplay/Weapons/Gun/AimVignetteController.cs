using Brinehold.Engine;

namespace Brinehold.Gameplay;

/// <summary>Blends the post-processing into and out of the gun-mode look.</summary>
public sealed partial class AimVignetteController : Behaviour
{
    public void SetGunMode(bool gunMode) { }
    public void ResetToDefaultsImmediate() { }
    public void RefreshPostProcessProfile(Volume? changedVolume) { }
    public bool IsMissileBlendComplete() => true;
}
