/*
 * Checks that location settings passed to the camera controller switch the DroneCameraEffect on
 * the same object on and off, and that null settings switch it off as well.
 */
using Brinehold.Core;
using Brinehold.Engine;
using Brinehold.Game.Tests.UI;
using Brinehold.Gameplay;

namespace Brinehold.Game.Tests.Gameplay.BattleCamera;

public class CameraDroneLookTests
{
    [Fact]
    public void TheLocationsDroneLookIsHandedToTheEffectBesideTheCameraAndDroppedWithoutSettings()
    {
        using var engine = GameTest.Engine();
        var go = new GameObject("Main Camera");
        go.AddComponent<Brinehold.Engine.Camera>();
        var effect = go.AddComponent<DroneCameraEffect>();
        var rig = go.AddComponent<GameplayCameraController>();
        rig.ApplyLocationSettings(new LocationCameraSettings { enableDroneCameraEffect = true });
        Assert.True(effect.EffectActive);
        rig.ApplyLocationSettings(new LocationCameraSettings { enableDroneCameraEffect = false });
        Assert.False(effect.EffectActive);
        // Switched on again first, so that the null call has an active effect to drop; otherwise
        // the last assertion would pass without it.
        rig.ApplyLocationSettings(new LocationCameraSettings { enableDroneCameraEffect = true });
        rig.ApplyLocationSettings(null);
        Assert.False(effect.EffectActive);
    }
}
