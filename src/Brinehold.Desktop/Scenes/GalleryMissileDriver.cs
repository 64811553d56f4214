using Brinehold.Core;
using Brinehold.Engine;
using Brinehold.Gameplay;

namespace Brinehold.Desktop.Scenes;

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
        // From a launcher off to the side, so the whole arc and its smoke trail are in view.
        var from = new Vector3(9f, 18f, 6f);
        missile.Launch(_data, TargetLockData.FromPoint(target), cam, from, Rotation.LookRotation(new Vector3(-0.4f, 1f, 0.6f)), true, null,
            WeaponPowerupStats.Default, Landed, null, 0, false);
    }

    private void Landed()
    {
        missile!.ResetForPool();
        _flying = false;
    }
}
