namespace Brinehold.Engine;

/// <summary>Which clock advances an animation: game time (stops at time scale 0) or real time.</summary>
public enum AnimationUpdateMode
{
    Normal = 0,
    UnscaledTime = 1,
}
