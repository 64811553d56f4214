using Brinehold.Engine;

namespace Brinehold.Gameplay;

/// <summary>Touch aiming on the sea for the strike launchers.</summary>
public sealed partial class AimController : Behaviour
{
    /// <summary>Makes the launcher the target of later strikes.</summary>
    public void SetLauncher(ISeaStrikeLauncher? launcher) { }

    public void ResolveReferences() { }
}
