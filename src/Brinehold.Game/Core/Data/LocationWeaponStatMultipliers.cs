namespace Brinehold.Core;

/// <summary>A location's weapon stat multipliers; a location can strengthen a weapon, never weaken it.</summary>
public sealed class LocationWeaponStatMultipliers
{
    public float ammoCapacity = 1f;
    public float ammoRefillRate = 1f;
    public float speed = 1f;
    public float power = 1f;
    public float radius = 1f;

    public float AmmoCapacity => AtLeastOne(ammoCapacity);
    public float AmmoRefillRate => AtLeastOne(ammoRefillRate);
    public float Speed => AtLeastOne(speed);
    public float Power => AtLeastOne(power);
    public float Radius => AtLeastOne(radius);

    public bool HasOverrides => AmmoCapacity > 1f || AmmoRefillRate > 1f || Speed > 1f || Power > 1f || Radius > 1f;

    // NaN reads as 1 too, so a broken value cannot poison every stat it multiplies.
    private static float AtLeastOne(float value) => value > 1f ? value : 1f;
}
