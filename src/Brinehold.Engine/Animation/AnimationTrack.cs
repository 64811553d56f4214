namespace Brinehold.Engine;

/// <summary>
/// One keyframed property of a clip: the target is the descendant at <see cref="Path"/>
/// (slash-separated child names; empty for the animated object itself).
/// </summary>
public sealed class AnimationTrack
{
    public AnimationTrack(string path, AnimatedProperty property, AnimationCurve curve)
    {
        Path = path ?? "";
        Property = property;
        Curve = curve ?? new AnimationCurve();
    }

    public string Path { get; }
    public AnimatedProperty Property { get; }
    public AnimationCurve Curve { get; }

    /// <summary>The time of the last key, 0 for an empty curve.</summary>
    public float LastKeyTime => Curve.Keys.Length == 0 ? 0f : Curve.Keys[^1].Time;
}
