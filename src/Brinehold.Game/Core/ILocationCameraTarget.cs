namespace Brinehold.Core;

/// <summary>The battle camera rig, which takes the active location's camera set-up.</summary>
public interface ILocationCameraTarget
{
    void ApplyLocationSettings(LocationCameraSettings settings);
}
