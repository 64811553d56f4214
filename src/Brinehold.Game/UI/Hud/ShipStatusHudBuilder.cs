namespace Brinehold.UI;

/// <summary>Builds the world-space status panel a ship template carries: name, health bar and "current/maximum".</summary>
public static class ShipStatusHudBuilder
{
    /// <summary>World units per canvas unit of the panel (a 320-unit panel is 8 world units wide).</summary>
    public const float WorldScale = 0.025f;

    /// <summary>
    /// A panel under <paramref name="ship"/> at <paramref name="height"/> world units above it,
    /// drawn by <paramref name="camera"/> (the main camera when none is given).
    /// </summary>
    public static ShipWorldStatusHud Build(Transform ship, float height = 7f, Camera? camera = null)
    {
        NavalArt.EnsureRegistered();
        var go = UiFactory.CreateUiObject("StatusHud", null, typeof(GraphicRaycaster));
        var canvas = go.AddComponent<Canvas>();
        canvas.RenderMode = CanvasRenderMode.WorldSpace;
        canvas.WorldCamera = camera ?? Camera.Main;
        var rt = (RectTransform)go.Transform;
        rt.SetParent(ship, worldPositionStays: false);
        rt.LocalPosition = new Vector3(0f, height, 0f);
        rt.LocalScale = new Vector3(WorldScale, WorldScale, WorldScale);
        rt.SizeDelta = new Vector2(320f, 120f);
        HudLayout.Art(HudLayout.Fill("Plate", rt), NavalArt.PanelDark, Color.White.WithAlpha(0.85f));
        var nameText = HudLayout.Label(HudLayout.Place("Name", rt, new Vector2(0.5f, 1f), new Vector2(0f, -8f), new Vector2(300f, 50f)),
            "", 40, NavalPalette.Foam, TextAnchor.MiddleCenter);
        var track = HudLayout.Place("Bar", rt, new Vector2(0.5f, 0f), new Vector2(0f, 14f), new Vector2(290f, 44f));
        var fill = HudLayout.FilledBar(track, NavalPalette.Signal, 3f);
        var healthText = HudLayout.Label(HudLayout.Fill("Health", track), "", 30, NavalPalette.Foam, TextAnchor.MiddleCenter);
        go.SetActive(false);
        var hud = go.AddComponent<ShipWorldStatusHud>();
        hud.nameText = nameText;
        hud.healthFill = fill;
        hud.healthText = healthText;
        go.SetActive(true);
        return hud;
    }
}
