/*
 * Tints the cloud sprites for the applied profile. ApplyClouds gathers the sprites afresh on each
 * call, and gathering records a sprite's colour in _originalCloudColors before any tint is
 * written. A profile without a tint override therefore puts the recorded colour back.
 */
namespace Brinehold.Gameplay;

public sealed partial class SeasonAtmosphereController
{
    private void ApplyClouds(AtmosphereCloudSpriteSettings? settings)
    {
        foreach (var sprite in GatherCloudSprites())
        {
            var original = _originalCloudColors[sprite];
            sprite.Color = settings is { OverrideTint: true } ? settings.Tint : original;
        }
    }

    /// <summary>The assigned cloud sprites and those found by name; each remembers its colour on first sight.</summary>
    internal List<SpriteRenderer> GatherCloudSprites()
    {
        var list = new List<SpriteRenderer>();
        var seen = new HashSet<SpriteRenderer>(ReferenceEqualityComparer.Instance);
        void Add(SpriteRenderer? s)
        {
            if (s is null || !IsAlive(s) || !seen.Add(s)) return;
            list.Add(s);
            // TryAdd keeps the first colour seen: a sprite found white and later tinted grey still
            // has white stored, so a tint is not mistaken for the original.
            _originalCloudColors.TryAdd(s, s.Color);
        }

        if (cloudSprites is not null)
            foreach (var s in cloudSprites) Add(s);
        if (autoFindCloudSprites && !string.IsNullOrWhiteSpace(cloudSpriteNameFilter))
        {
            foreach (var s in FindObjectsByType<SpriteRenderer>(includeInactive: true))
            {
                if (!s.GameObject.Scene.IsValid) continue;
                if (s.GameObject.Name.Contains(cloudSpriteNameFilter, StringComparison.OrdinalIgnoreCase)) Add(s);
            }
        }
        return list;
    }
}
