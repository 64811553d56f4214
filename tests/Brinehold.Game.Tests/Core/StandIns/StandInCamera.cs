/*
 * Records the last location settings applied, so a test can inspect them; null until then.
 */
using Brinehold.Core;
using Brinehold.Engine;

namespace Brinehold.Game.Tests.Core.StandIns;

public sealed class StandInCamera : Behaviour, ILocationCameraTarget
{
    public LocationCameraSettings? Applied;

    public void ApplyLocationSettings(LocationCameraSettings settings) => Applied = settings;
}
