using Brinehold.Core;
using Brinehold.Engine;

namespace Brinehold.Gameplay;

/// <summary>The machine gun: one trigger pull per call, fired from the screen centre.</summary>
public sealed partial class GunLauncher : Behaviour
{
    public void SetData(GunData? data, Camera? cam, GameObject? hitFx) { }
    public void SetResources(WeaponResources? resources) { }
    public void SetUpgradeData(WeaponUpgradeData? data) { }

    /// <summary>One trigger pull; true when bullets left the gun.</summary>
    public bool TryFireFromScreenCenter() => false;

    public int ReadyVolleyCount => 0;
    public WeaponUpgradeLevel? GetCurrentUpgradeLevel() => null;
    public Ray GetAimRay() => default;
}
