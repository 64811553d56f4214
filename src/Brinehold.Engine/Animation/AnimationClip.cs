namespace Brinehold.Engine;

/// <summary>
/// A named set of keyframed properties over time. Clips are content: one clip may drive any
/// number of objects, each resolving the track paths below itself. The length is the time of the
/// latest key unless set explicitly; a looping clip wraps, any other holds its last pose.
/// </summary>
public sealed class AnimationClip
{
    private readonly List<AnimationTrack> _tracks = new();
    private float? _length;

    public AnimationClip(string name, bool loop = false)
    {
        Name = name ?? "";
        Loop = loop;
    }

    public string Name { get; }
    public bool Loop { get; set; }
    public IReadOnlyList<AnimationTrack> Tracks => _tracks;

    public float Length
    {
        get
        {
            if (_length is { } fixedLength) return fixedLength;
            float last = 0f;
            foreach (var t in _tracks) last = MathF.Max(last, t.LastKeyTime);
            return last;
        }
        set => _length = float.IsFinite(value) && value >= 0f ? value : null;
    }

    /// <summary>Adds a track; keys ease in and out unless their tangents say otherwise.</summary>
    public AnimationClip Animate(string path, AnimatedProperty property, params Keyframe[] keys)
    {
        _tracks.Add(new AnimationTrack(path, property, new AnimationCurve(keys)));
        return this;
    }

    public AnimationClip Animate(string path, AnimatedProperty property, AnimationCurve curve)
    {
        _tracks.Add(new AnimationTrack(path, property, curve));
        return this;
    }

    /// <summary>Holds a property at one value for the whole clip.</summary>
    public AnimationClip Hold(string path, AnimatedProperty property, float value) =>
        Animate(path, property, new Keyframe(0f, value));

    /// <summary>Adds the same keys to the x and y scale, for a flat element growing evenly.</summary>
    public AnimationClip AnimateScale(string path, params Keyframe[] keys) =>
        Animate(path, AnimatedProperty.ScaleX, keys).Animate(path, AnimatedProperty.ScaleY, keys);

    /// <summary>Holds the x and y scale at one value for the whole clip.</summary>
    public AnimationClip HoldScale(string path, float value) =>
        Hold(path, AnimatedProperty.ScaleX, value).Hold(path, AnimatedProperty.ScaleY, value);

    /// <summary>Writes every track at <paramref name="time"/> seconds onto the objects below <paramref name="root"/>.</summary>
    public void Sample(Transform root, float time, AnimationBindings? bindings = null)
    {
        if (root is null || root.IsDestroyed) return;
        float t = WrapTime(time);
        foreach (var track in _tracks)
        {
            var target = bindings is not null ? bindings.Resolve(root, track) : AnimationBindings.Find(root, track.Path);
            if (target is null) continue;
            AnimationWriter.Write(target, track.Property, track.Curve.Evaluate(t));
        }
    }

    /// <summary>The clip-local time for a running time: wrapped when looping, else clamped to the length.</summary>
    public float WrapTime(float time)
    {
        if (!float.IsFinite(time) || time < 0f) time = 0f;
        float length = Length;
        if (length <= 0f) return 0f;
        if (!Loop) return MathF.Min(time, length);
        float wrapped = time % length;
        // The end of a whole loop shows the last pose rather than jumping back to the first.
        return wrapped == 0f && time > 0f ? length : wrapped;
    }
}
