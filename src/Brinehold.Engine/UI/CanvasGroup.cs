using System.Numerics;

namespace Brinehold.Engine.UI;

/// <summary>
/// Fades, blocks and disables a whole subtree: its alpha multiplies the graphics below, with
/// <see cref="BlocksRaycasts"/> off nothing below can be hit, with <see cref="Interactable"/> off the
/// controls below do not respond. <see cref="IgnoreParentGroups"/> makes groups above irrelevant.
/// </summary>
public sealed class CanvasGroup : Behaviour, ICanvasRaycastFilter
{
    [SerializeField] private float _alpha = 1f;

    public float Alpha
    {
        get => _alpha;
        set => _alpha = float.IsNaN(value) ? 0f : Mathf.Clamp01(value);
    }

    public bool Interactable = true;
    public bool BlocksRaycasts = true;
    public bool IgnoreParentGroups;

    public bool IsRaycastLocationValid(Vector2 screenPoint, Camera? camera) => BlocksRaycasts;

    /// <summary>False when this object or a parent has a group that is not interactable.</summary>
    public static bool AllowsInteraction(GameObject go)
    {
        for (var t = go.Transform; t is not null; t = t.Parent)
        {
            foreach (var c in t.GameObject.ComponentList)
            {
                if (c is not CanvasGroup g || !g.Enabled || g.IsDestroyed) continue;
                if (!g.Interactable) return false;
                if (g.IgnoreParentGroups) return true;
            }
        }
        return true;
    }
}
