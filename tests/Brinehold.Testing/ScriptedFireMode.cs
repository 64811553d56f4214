namespace Brinehold.Testing;

/// <summary>How the scripted player fires a weapon.</summary>
public enum ScriptedFireMode
{
    /// <summary>A tap on the target where it shows on the screen (missiles, attack drones).</summary>
    TapTarget,
    /// <summary>The shoot button held while the view is dragged onto the target (the gun).</summary>
    HoldWhileAiming,
    /// <summary>A tap on the weapon's own fire button (a special power's deploy button).</summary>
    TapButton,
}
