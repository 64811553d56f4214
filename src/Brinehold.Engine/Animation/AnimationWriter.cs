/*
 * Puts one sampled curve value onto one component of a target's transform, graphic, opacity group
 * or active flag. AnimationClip.Sample calls Write once per track, so a full vector or colour
 * builds up over several calls, each reading the current value and replacing a single component. A
 * target without the needed graphic or group is skipped.
 */
using System.Numerics;
using Brinehold.Engine.UI;

namespace Brinehold.Engine;

/// <summary>Writes one animated value onto its target object.</summary>
internal static class AnimationWriter
{
    public static void Write(Transform target, AnimatedProperty property, float value)
    {
        // A NaN leaves the property as it was.
        if (float.IsNaN(value)) return;
        switch (property)
        {
            case AnimatedProperty.PositionX:
            case AnimatedProperty.PositionY:
            case AnimatedProperty.PositionZ:
                // The subtraction turns the enum member into an axis, PositionY giving 1, so X, Y
                // and Z must stay consecutive in AnimatedProperty; scale and rotation rely on the
                // same order.
                WritePosition(target, (int)property - (int)AnimatedProperty.PositionX, value);
                break;
            case AnimatedProperty.ScaleX:
            case AnimatedProperty.ScaleY:
            case AnimatedProperty.ScaleZ:
                target.LocalScale = With(target.LocalScale, (int)property - (int)AnimatedProperty.ScaleX, value);
                break;
            case AnimatedProperty.RotationX:
            case AnimatedProperty.RotationY:
            case AnimatedProperty.RotationZ:
                target.LocalEulerAngles = With(target.LocalEulerAngles, (int)property - (int)AnimatedProperty.RotationX, value);
                break;
            case AnimatedProperty.ColorR:
            case AnimatedProperty.ColorG:
            case AnimatedProperty.ColorB:
            case AnimatedProperty.ColorA:
                if (target.GameObject.GetComponent<Graphic>() is { } graphic)
                    graphic.Color = WithChannel(graphic.Color, property, Mathf.Clamp01(value));
                break;
            case AnimatedProperty.GroupAlpha:
                if (target.GameObject.GetComponent<CanvasGroup>() is { } group) group.Alpha = value;
                break;
            case AnimatedProperty.Active:
                bool active = value >= 0.5f;
                // Sampling can repeat every frame, so SetActive is called only when the state
                // changes; 0.5 switches on, 0.49 off.
                if (target.GameObject.ActiveSelf != active) target.GameObject.SetActive(active);
                break;
        }
    }

    private static void WritePosition(Transform target, int axis, float value)
    {
        // Anchored positions have only X and Y, so a rectangle's Z goes to the local position
        // below.
        if (target is RectTransform rect && axis < 2)
        {
            var p = rect.AnchoredPosition;
            rect.AnchoredPosition = axis == 0 ? new Vector2(value, p.Y) : new Vector2(p.X, value);
            return;
        }
        target.LocalPosition = With(target.LocalPosition, axis, value);
    }

    private static Vector3 With(Vector3 v, int axis, float value) => axis switch
    {
        0 => new Vector3(value, v.Y, v.Z),
        1 => new Vector3(v.X, value, v.Z),
        _ => new Vector3(v.X, v.Y, value),
    };

    private static Color WithChannel(Color c, AnimatedProperty channel, float value)
    {
        switch (channel)
        {
            case AnimatedProperty.ColorR: c.R = value; break;
            case AnimatedProperty.ColorG: c.G = value; break;
            case AnimatedProperty.ColorB: c.B = value; break;
            // Write passes only the four colour channels, so this case is alpha.
            default: c.A = value; break;
        }
        return c;
    }
}
