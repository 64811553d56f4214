namespace Brinehold.Gameplay;

/// <summary>The gun's scope overlay as the gun's aiming drives it.</summary>
public interface IGunScopeView
{
    void SetGunMode(bool visible);
    void NotifyShot();
}
