using Brinehold.Engine;

namespace Brinehold.UI;

/// <summary>The gun scope overlay shown in gun mode.</summary>
public sealed partial class GunScopeHud : Behaviour
{
    public void SetGunMode(bool visible) { }
    public void NotifyShot() { }
}
