/*
 * Swaps the materials on a ship's mesh renderers and puts the cached ones back.
 * CachePrefabMaterials records the renderers and their shared materials; ApplyHostileMaterials and
 * DisableHighlightForNeutralShip work from that list and do nothing until it exists. The copies
 * they make go into _runtimeMaterialInstances, and RestorePrefabMaterials reassigns the cached
 * materials before destroying those copies. The same code picks the hull renderer and switches
 * between the intact and destroyed models.
 */
namespace Brinehold.Gameplay;

public sealed partial class Ship
{
    private Renderer[]? _visualRenderers;
    /// <summary>
    /// Indexed in step with _visualRenderers: entry i holds the material slots of renderer i, and
    /// null slots are kept.
    /// </summary>
    private Material?[][]? _prefabMaterials;
    private readonly List<Material> _runtimeMaterialInstances = new();

    /// <summary>Materials this ship made for its current life (hostile copies, highlight-free copies).</summary>
    internal IReadOnlyList<Material> RuntimeMaterials => _runtimeMaterialInstances;

    private void EnsureHullRenderer()
    {
        // A live renderer that is already assigned is kept, unless it belongs to the wake ribbon.
        // Otherwise the first suitable mesh renderer among the children is taken, and the field
        // stays null when there is none.
        if (hullRenderer is not null && IsAlive(hullRenderer) && !IsWakeRenderer(hullRenderer)) return;
        hullRenderer = null;
        foreach (var r in GetComponentsInChildren<MeshRenderer>(includeInactive: true))
        {
            if (IsUnderShadow(r.Transform) || IsWakeRenderer(r)) continue;
            hullRenderer = r;
            return;
        }
    }

    private bool IsUnderShadow(Transform t) => shadowBlob is not null && IsAlive(shadowBlob) && t.IsChildOf(shadowBlob);

    private bool IsWakeRenderer(Renderer r) =>
        wakeRibbonRenderer is not null && IsAlive(wakeRibbonRenderer) && r.Transform.IsChildOf(wakeRibbonRenderer.Transform);

    private bool IsDestroyedModelRenderer(Renderer r) =>
        destroyedModel is not null && IsAlive(destroyedModel) && r.Transform.IsChildOf(destroyedModel.Transform);

    private void CachePrefabMaterials()
    {
        // Captured on the first call only. Running again after a material swap would record the
        // runtime copies as if they were the prefab's own.
        if (_visualRenderers is not null) return;
        var list = new List<Renderer>();
        foreach (var r in GetComponentsInChildren<MeshRenderer>(includeInactive: true))
            if (!IsUnderShadow(r.Transform) && !IsWakeRenderer(r)) list.Add(r);
        _visualRenderers = list.ToArray();
        _prefabMaterials = new Material?[_visualRenderers.Length][];
        for (int i = 0; i < _visualRenderers.Length; i++) _prefabMaterials[i] = _visualRenderers[i].SharedMaterials;
    }

    private void RestorePrefabMaterials()
    {
        if (_visualRenderers is null || _prefabMaterials is null) return;
        for (int i = 0; i < _visualRenderers.Length; i++)
        {
            var r = _visualRenderers[i];
            if (IsAlive(r) && !IsWakeRenderer(r)) r.SharedMaterials = _prefabMaterials[i];
        }
        // Released last, once the renderers point at the cached materials again, so that none of
        // those just reassigned still uses a destroyed copy.
        ReleaseRuntimeMaterials();
    }

    private void ReleaseRuntimeMaterials()
    {
        foreach (var m in _runtimeMaterialInstances)
            if (IsAlive(m)) Destroy(m);
        _runtimeMaterialInstances.Clear();
    }

    /// <summary>
    /// Gives each filled material slot its own copy of the template, carrying over the look of the
    /// material it replaces. Requires CachePrefabMaterials to have run.
    /// </summary>
    private void ApplyHostileMaterials(Material? hostileMaterialTemplate)
    {
        if (_visualRenderers is null) return;
        foreach (var r in _visualRenderers)
        {
            if (!IsAlive(r) || IsWakeRenderer(r)) continue;
            // The wreck keeps its own materials and just loses its highlight. This comes before
            // the template check, so it happens even when there is no hostile template.
            if (IsDestroyedModelRenderer(r))
            {
                DisableHighlight(r);
                continue;
            }
            if (hostileMaterialTemplate is null || !IsAlive(hostileMaterialTemplate)) continue;
            var current = r.SharedMaterials;
            var replaced = new Material?[current.Length];
            for (int i = 0; i < current.Length; i++)
            {
                var source = current[i];
                // An empty or destroyed source leaves null in this slot, so the slot count and
                // order stay the same.
                if (source is null || !IsAlive(source)) continue;
                var copy = new Material(hostileMaterialTemplate) { Name = source.Name + " (Hostile)" };
                CopyShipSurfaceProperties(source, copy);
                _runtimeMaterialInstances.Add(copy);
                replaced[i] = copy;
            }
            r.SharedMaterials = replaced;
        }
    }

    private void DisableHighlightForNeutralShip()
    {
        if (_visualRenderers is null) return;
        foreach (var r in _visualRenderers)
            if (IsAlive(r) && !IsWakeRenderer(r)) DisableHighlight(r);
    }

    /// <summary>
    /// Copies on demand: the slot array is cloned at the first highlighted material and assigned
    /// back only if something changed. With three slots and only the second highlighted, one copy
    /// is made and the other two keep their shared materials.
    /// </summary>
    private void DisableHighlight(Renderer r)
    {
        var current = r.SharedMaterials;
        Material?[]? changed = null;
        for (int i = 0; i < current.Length; i++)
        {
            var m = current[i];
            if (m is null || !IsAlive(m)) continue;
            if (!m.IsKeywordEnabled(HighlightKeyword) && !m.IsKeywordEnabled(OutlineKeyword)) continue;
            changed ??= (Material?[])current.Clone();
            // The change is made on a copy because the shared material may be in use on other
            // renderers, which would lose their highlight too.
            var copy = new Material(m) { Name = m.Name + " (No Highlight)" };
            if (copy.HasProperty(HighlightOnId)) copy.SetFloat(HighlightOnId, 0f);
            if (copy.HasProperty(OutlineOnId)) copy.SetFloat(OutlineOnId, 0f);
            copy.DisableKeyword(HighlightKeyword);
            copy.DisableKeyword(OutlineKeyword);
            _runtimeMaterialInstances.Add(copy);
            changed[i] = copy;
        }
        if (changed is not null) r.SharedMaterials = changed;
    }

    /// <summary>
    /// Carries texture, tint, metallic and smoothness over to the template copy. A property missing
    /// on either side is skipped, which leaves the template's own value in place.
    /// </summary>
    private static void CopyShipSurfaceProperties(Material source, Material target)
    {
        if (TryGetTexture(source, out var texture, out var scale, out var offset) && target.HasProperty(BaseMapId))
        {
            target.SetTexture(BaseMapId, texture);
            target.SetTextureScale(BaseMapId, scale);
            target.SetTextureOffset(BaseMapId, offset);
        }
        if (target.HasProperty(BaseColorId))
        {
            if (source.HasProperty(BaseColorId)) target.SetColor(BaseColorId, source.GetColor(BaseColorId));
            else if (source.HasProperty(ColorId)) target.SetColor(BaseColorId, source.GetColor(ColorId));
        }
        CopyFloatProperty(source, target, MetallicId, MetallicId);
        // Sources without a smoothness property supply their glossiness value instead, written to
        // the target's smoothness.
        if (source.HasProperty(SmoothnessId)) CopyFloatProperty(source, target, SmoothnessId, SmoothnessId);
        else CopyFloatProperty(source, target, GlossinessId, SmoothnessId);
    }

    private static bool TryGetTexture(Material source, out Texture2D? texture, out Vector2 scale, out Vector2 offset) =>
        TryGetTexture(source, BaseMapId, out texture, out scale, out offset) || TryGetTexture(source, MainTexId, out texture, out scale, out offset);

    /// <summary>
    /// Fails when the property is missing or holds no texture; scale and offset then fall back to
    /// one and zero. The caller above uses that failure to try the second property name.
    /// </summary>
    private static bool TryGetTexture(Material source, string propertyId, out Texture2D? texture, out Vector2 scale, out Vector2 offset)
    {
        texture = source.HasProperty(propertyId) ? source.GetTexture(propertyId) : null;
        scale = texture is null ? Vector2.One : source.GetTextureScale(propertyId);
        offset = texture is null ? Vector2.Zero : source.GetTextureOffset(propertyId);
        return texture is not null;
    }

    private static void CopyFloatProperty(Material source, Material target, string sourceId, string targetId)
    {
        if (source.HasProperty(sourceId) && target.HasProperty(targetId)) target.SetFloat(targetId, source.GetFloat(sourceId));
    }

    private void ApplyHullBaseColor()
    {
        // The old override is cleared first, so the base colour is set with no earlier override
        // left.
        ClearHullColorOverride();
        SetHullColorOverride(_hullBase);
    }

    private void SetDestroyedModelActive(bool destroyed)
    {
        if (intactModel is not null && IsAlive(intactModel)) intactModel.SetActive(!destroyed);
        if (destroyedModel is not null && IsAlive(destroyedModel)) destroyedModel.SetActive(destroyed);
    }
}
