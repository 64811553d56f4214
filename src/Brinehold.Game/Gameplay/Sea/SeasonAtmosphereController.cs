using Brinehold.Core;
using Brinehold.Engine;

namespace Brinehold.Gameplay;

/// <summary>Applies a season or day's look and ambient sound to the battle scene.</summary>
public sealed partial class SeasonAtmosphereController : Behaviour
{
    /// <summary>The controller of the scene, or none.</summary>
    public static SeasonAtmosphereController? Active { get; private set; }

    public SeasonAtmosphereProfile? CurrentProfile => null;

    /// <summary>False when there is no active controller or no profile.</summary>
    public static bool TryApply(SeasonAtmosphereProfile? profile) => false;

    public void Apply(SeasonAtmosphereProfile? profile) { }
    public void ReapplyPostProcessing() { }

    [LaunchHook(LaunchPhase.BeforeFirstScene)]
    private static void ResetStatics() => Active = null;
}
