namespace Brinehold.Gameplay;

/// <summary>The weapon bar as the weapon manager drives it.</summary>
public interface IWeaponSelectView
{
    bool HasAnyButton();
    void Bind(WeaponManager? manager, WeaponResources? resources);
    void RefreshHighlight(WeaponType selected);
}
