namespace Brinehold.UI;

/// <summary>
/// Finds the HUD's scene objects by name when a reference was left empty: objects of loaded
/// scenes only (inactive ones included, templates never), the first match winning.
/// </summary>
public static class HudLookup
{
    public static GameObject? FindObject(string name)
    {
        foreach (var t in EngineObject.FindObjectsByType<Transform>(includeInactive: true))
        {
            var go = t.GameObject;
            if (go.IsTemplate || !go.Scene.IsValid) continue;
            if (string.Equals(go.Name, name, StringComparison.Ordinal)) return go;
        }
        return null;
    }

    /// <summary>The first of <paramref name="names"/> that names an object.</summary>
    public static GameObject? FindObject(params string[] names)
    {
        foreach (var n in names)
        {
            var go = FindObject(n);
            if (go is not null) return go;
        }
        return null;
    }

    /// <summary>The text of an object (activated first when inactive): its own, else the first below it.</summary>
    public static UiText? TextOf(GameObject? go)
    {
        if (!EngineObject.IsAlive(go)) return null;
        if (!go!.ActiveSelf) go.SetActive(true);
        return go.GetComponent<UiText>() ?? go.GetComponentInChildren<UiText>(includeInactive: true);
    }

    /// <summary>The object's button; else its image becomes a ray-cast target and a button is added.</summary>
    public static Button? MakeButton(GameObject? go)
    {
        if (!EngineObject.IsAlive(go)) return null;
        var button = go!.GetComponent<Button>();
        if (button is not null) return button;
        var image = go.GetComponent<Image>();
        if (image is not null) image.RaycastTarget = true;
        button = go.AddComponent<Button>();
        button.TargetGraphic = image;
        return button;
    }

    /// <summary>The button of the first object below <paramref name="root"/> named <paramref name="name"/>.</summary>
    public static Button? ButtonNamed(GameObject? root, string name)
    {
        if (!EngineObject.IsAlive(root)) return null;
        foreach (var b in root!.GetComponentsInChildren<Button>(includeInactive: true))
            if (string.Equals(b.GameObject.Name, name, StringComparison.Ordinal)) return b;
        return null;
    }

    /// <summary>Replaces every listener of <paramref name="button"/>'s click with <paramref name="action"/>.</summary>
    public static void Wire(Button? button, Action action)
    {
        if (!EngineObject.IsAlive(button)) return;
        button!.OnClick.RemoveListener(action);
        button.OnClick.AddListener(action);
    }
}
