/*
 * Puts the profile's water material for the current quality tier on the scene's water. ApplyWater
 * resolves the material first and leaves the water as it is when there is no override, key or
 * material. GatherWaterRenderers then supplies the targets without duplicates, turning to
 * LooksLikeWater only as a last resort.
 */
namespace Brinehold.Gameplay;

public sealed partial class SeasonAtmosphereController
{
    private void ApplyWater(SeasonAtmosphereProfile profile)
    {
        if (!profile.OverrideWaterMaterial) return;
        // Without a GameManager the tier is taken as 1.
        int tier = GameManager.Instance?.QualityTier ?? 1;
        var key = profile.GetWaterMaterial(tier);
        if (string.IsNullOrWhiteSpace(key)) return;
        var material = FindMaterial(key, profile);
        if (material is null) return;

        var renderers = GatherWaterRenderers();
        if (renderers.Count == 0)
        {
            Log.Warning("Atmosphere '" + profile.Name + "' has a water material but no water renderers were found.");
            return;
        }
        foreach (var r in renderers)
        {
            r.SharedMaterial = material;
            var surface = r.GetComponent<WaterSurface>();
            // The surface holds its own material reference beside the renderer's, so both are set
            // to keep them in agreement.
            if (surface is not null) surface.material = material;
        }
    }

    /// <summary>The assigned renderers, the live water surfaces' renderers, and only without either, whatever looks like water.</summary>
    internal List<Renderer> GatherWaterRenderers()
    {
        var list = new List<Renderer>();
        var seen = new HashSet<Renderer>(ReferenceEqualityComparer.Instance);
        void Add(Renderer? r)
        {
            if (r is not null && IsAlive(r) && seen.Add(r)) list.Add(r);
        }

        if (waterRenderers is not null)
            foreach (var r in waterRenderers) Add(r);
        if (autoFindWaterRenderers)
        {
            foreach (var surface in WaterSurface.Instances)
            {
                if (!IsAlive(surface)) continue;
                surface.meshRenderer ??= surface.GetComponent<MeshRenderer>();
                Add(surface.meshRenderer);
            }
            // One live assigned renderer or water surface is enough to skip this search, which
            // keeps guesses by name away from scenes with known water.
            if (list.Count == 0)
                foreach (var r in FindObjectsByType<Renderer>())
                    if (LooksLikeWater(r)) Add(r);
        }
        return list;
    }

    /// <summary>
    /// Checks the component first, then the names of the shared material and its shader, and last
    /// the object's name.
    /// </summary>
    private static bool LooksLikeWater(Renderer r)
    {
        if (r.GetComponent<WaterSurface>() is not null) return true;
        var m = r.SharedMaterial;
        if (m is not null && IsAlive(m) && (WaterSurface.NameHoldsFamily(m.Shader.Name) || WaterSurface.NameHoldsFamily(m.Name))) return true;
        return WaterSurface.NameHoldsFamily(r.GameObject.Name);
    }
}
