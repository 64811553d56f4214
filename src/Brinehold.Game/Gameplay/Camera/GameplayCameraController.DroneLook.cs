namespace Brinehold.Gameplay;

public sealed partial class GameplayCameraController
{
    // The location's drone-camera look lives on the drone-view component beside the camera.
    partial void ApplyDroneCameraEffect(LocationCameraSettings? settings)
    {
        var host = Cam is { } cam ? cam.GameObject : GameObject;
        var effect = host.GetComponent<DroneCameraEffect>();
        if (effect is null) return;
        if (settings is null) effect.SetLocationSettings(false, null);
        else effect.SetLocationSettings(settings.EnableDroneCameraEffect, settings.LocationCameraEffectSettings);
    }
}
