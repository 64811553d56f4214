/*
 * Copies one colour grading component from a profile asset into a global volume of the scene.
 * ApplyShadowsMidtonesHighlights has EnsurePostProcessOverlay find or create that volume, then
 * writes parameter by parameter into the component of the volume's profile, so the source is only
 * read. Without a source component or a volume, no grading is written.
 */
namespace Brinehold.Gameplay;

public sealed partial class SeasonAtmosphereController
{
    /// <summary>Copies the shadows-midtones-highlights of <paramref name="sourceProfile"/> into the overlay volume.</summary>
    private void ApplyShadowsMidtonesHighlights(VolumeProfile? sourceProfile)
    {
        if (sourceProfile is null || !sourceProfile.TryGet<ShadowsMidtonesHighlights>(out var source)) return;
        if (!EnsurePostProcessOverlay()) return;
        var profile = postProcessOverlayVolume!.Profile!;
        if (!profile.TryGet<ShadowsMidtonesHighlights>(out var target)) target = profile.Add<ShadowsMidtonesHighlights>(overrides: true);
        _shadowsMidtonesHighlights = target;
        target.Active = source.Active;
        Copy(source.shadows, target.shadows);
        Copy(source.midtones, target.midtones);
        Copy(source.highlights, target.highlights);
        Copy(source.shadowsStart, target.shadowsStart);
        Copy(source.shadowsEnd, target.shadowsEnd);
        Copy(source.highlightsStart, target.highlightsStart);
        Copy(source.highlightsEnd, target.highlightsEnd);
    }

    /// <summary>
    /// The override flag travels with the value, so a parameter the source leaves off is off in the
    /// target too, even when the component was just added with overrides on.
    /// </summary>
    private static void Copy<T>(VolumeParameter<T> from, VolumeParameter<T> to)
    {
        to.Value = from.Value;
        to.OverrideState = from.OverrideState;
    }

    /// <summary>The scene's global volume (one named "Global Volume" first), else a created one when allowed.</summary>
    private bool EnsurePostProcessOverlay()
    {
        if (!IsAlive(postProcessOverlayVolume))
        {
            postProcessOverlayVolume = null;
            Volume? first = null;
            foreach (var v in FindObjectsByType<Volume>())
            {
                if (!v.IsGlobal) continue;
                if (string.Equals(v.GameObject.Name, "Global Volume", StringComparison.OrdinalIgnoreCase))
                {
                    first = v;
                    break;
                }
                // The first global volume is only the fallback; the loop goes on, because a volume
                // with the exact name wins wherever it comes in the order.
                first ??= v;
            }
            postProcessOverlayVolume = first;
        }
        if (postProcessOverlayVolume is null)
        {
            if (!createPostProcessOverlayIfMissing) return false;
            var go = new GameObject(OverlayVolumeName);
            go.Transform.SetParent(Transform, worldPositionStays: false);
            var volume = go.AddComponent<Volume>();
            volume.Priority = postProcessOverlayPriority;
            postProcessOverlayVolume = volume;
            _createdPostProcessOverlay = true;
        }
        // An assigned volume skips the search and may be local, and a new one has not been marked
        // yet, so both are made global here.
        postProcessOverlayVolume.IsGlobal = true;
        return true;
    }
}
