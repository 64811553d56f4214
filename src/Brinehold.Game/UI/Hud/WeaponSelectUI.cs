using Brinehold.Core;
using Brinehold.Engine;
using Brinehold.Gameplay;

namespace Brinehold.UI;

/// <summary>The weapon bar: weapon slots and special-power slots.</summary>
public sealed partial class WeaponSelectUI : Behaviour
{
    public bool HasAnyButton() => false;
    public void Bind(WeaponManager? manager, WeaponResources? resources) { }
    public void RefreshHighlight(WeaponType selected) { }
}
