namespace Brinehold.UI;

/// <summary>The phases of the promotion popup's motion.</summary>
public enum AnimationState
{
    Hidden = 0,
    Entering = 1,
    Idle = 2,
    Exiting = 3,
}
