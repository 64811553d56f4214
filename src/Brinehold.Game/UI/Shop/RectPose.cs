/*
 * Holds a snapshot of a rectangle's placement, taken by Capture before an animation moves it and
 * written back by Restore afterwards.
 */
namespace Brinehold.UI;

/// <summary>A UI rectangle's authored place, scale and rotation, to animate around and restore.</summary>
public readonly record struct RectPose(RectTransform? Target, Vector2 Position, Vector3 Scale, Quaternion Rotation)
{
    public static RectPose Capture(RectTransform? target) => EngineObject.IsAlive(target)
        ? new RectPose(target, target!.AnchoredPosition, target.LocalScale, target.LocalRotation)
        : new RectPose(null, Vector2.Zero, Vector3.One, Quaternion.Identity);

    public void Restore()
    {
        // Covers both a pose captured without a live target and a target destroyed since.
        if (!EngineObject.IsAlive(Target)) return;
        Target!.AnchoredPosition = Position;
        Target.LocalScale = Scale;
        Target.LocalRotation = Rotation;
    }
}
