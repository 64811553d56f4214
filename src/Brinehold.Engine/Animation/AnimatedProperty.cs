namespace Brinehold.Engine;

/// <summary>
/// What one track of an <see cref="AnimationClip"/> writes on its target. Positions are the
/// anchored position on a UI rectangle (X, Y) and the local position elsewhere; rotations are
/// local Euler angles in degrees; colour channels go to the target's first UI graphic; group
/// alpha to its opacity group; <see cref="Active"/> switches the object on at 0.5 and above.
/// </summary>
public enum AnimatedProperty
{
    PositionX,
    PositionY,
    PositionZ,
    ScaleX,
    ScaleY,
    ScaleZ,
    RotationX,
    RotationY,
    RotationZ,
    ColorR,
    ColorG,
    ColorB,
    ColorA,
    GroupAlpha,
    Active,
}
