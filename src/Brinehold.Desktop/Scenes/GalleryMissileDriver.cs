using System.Numerics;
using Brinehold.Core;
using Brinehold.Engine;
using Brinehold.Gameplay;

namespace Brinehold.Desktop;

/// <summary>Launches the gallery's missile at its target again each time it has splashed down.</summary>
public sealed class GalleryMissileDriver : Behaviour
{
    public Missile? missile;
    public Vector3 target;
    private readonly MissileData _data = new() { Name = "Gallery Missile", FallTime = 2.2f, TrailFadeExtraWait = 0.2f };
    private bool _flying;

    protected override void Update()
    {
        if (_flying || !IsAlive(missile) || Camera.Main is not { } cam) return;
        _flying = true;
        missile!.GameObject.SetActive(true);
        missile.Launch(_data, target, cam, null, WeaponPowerupStats.Default, Landed, null, 0, false);
    }

    private void Landed()
    {
        missile!.ResetForPool();
        _flying = false;
    }
}
