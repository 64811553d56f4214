namespace Brinehold.Engine;

/// <summary>What the push service found when it checked its dependencies on this device.</summary>
public enum PushDependencyStatus
{
    Available = 0,
    UnavailableDisabled = 1,
    UnavailableMissing = 2,
    UnavailableUpdating = 3,
    UnavailableUpdateRequired = 4,
    UnavailableOther = 5,
}
