/*
 * Weapon ids that also index the fallback cache: keep them contiguous from 0.
 */
namespace Brinehold.Core;

public enum WeaponType
{
    Gun = 0,
    Missile = 1,
    Missile2 = 2,
    SingleDrone = 3,
}
