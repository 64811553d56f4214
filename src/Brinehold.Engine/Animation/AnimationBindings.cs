namespace Brinehold.Engine;

/// <summary>Remembers which object each track of an animated object writes, so paths are looked up once.</summary>
public sealed class AnimationBindings
{
    private readonly Dictionary<AnimationTrack, Transform?> _targets = new(ReferenceEqualityComparer.Instance);

    public Transform? Resolve(Transform root, AnimationTrack track)
    {
        if (_targets.TryGetValue(track, out var cached) && (cached is null || !cached.IsDestroyed)) return cached;
        var found = Find(root, track.Path);
        _targets[track] = found;
        return found;
    }

    /// <summary>Forgets every binding, after the hierarchy below the animated object changed.</summary>
    public void Clear() => _targets.Clear();

    public static Transform? Find(Transform root, string path) => string.IsNullOrEmpty(path) ? root : root.Find(path);
}
