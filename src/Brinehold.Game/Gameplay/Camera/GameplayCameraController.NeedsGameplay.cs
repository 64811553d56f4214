namespace Brinehold.Gameplay;

// The game manager hands the active location's camera set-up to the battle camera through this interface.
public sealed partial class GameplayCameraController : ILocationCameraTarget
{
}
