/*
 * Creates the canvas, lays out the widgets under it, and hands the finished slots to a new
 * WeaponSelectUI. CreateDefault runs the whole sequence; WeaponSlot and SpecialSlot each build one
 * slot and return the references the weapon bar later updates, and Rect does the shared placement.
 * Nothing here connects buttons to game actions: WeaponSelectUI.Bind does that for the slots it
 * holds when it is called. The crosshair and shoot button are left inactive and returned for the
 * caller to use.
 */
namespace Brinehold.UI;

/// <summary>
/// Builds a complete weapon HUD in code for a battle scene without an authored one: the weapon
/// bar with four weapon slots and three special-power slots, a crosshair and a shoot button.
/// </summary>
public static partial class WeaponHudFactory
{
    /// <summary>What <see cref="CreateDefault"/> built.</summary>
    public sealed record BuiltHud(WeaponSelectUI? WeaponUi, GameObject? Crosshair, Button? ShootButton);

    /// <summary>
    /// Every call builds another canvas with its own widgets; there is no check for an existing
    /// one.
    /// </summary>
    public static BuiltHud CreateDefault()
    {
        var canvas = UiFactory.CreateScreenCanvas("GameplayHUD", 10);
        var scaler = canvas.GameObject.GetComponent<CanvasScaler>()!;
        scaler.UiScaleMode = CanvasScaleMode.ScaleWithScreenSize;
        // All sizes and offsets below are in units of this 1080 x 1920 portrait reference; the
        // match value of 0.5 weighs screen width and height equally.
        scaler.ReferenceResolution = new Vector2(1080f, 1920f);
        scaler.ScreenMatchMode = ScreenMatchMode.MatchWidthOrHeight;
        scaler.MatchWidthOrHeight = 0.5f;

        var bar = Rect("WeaponBar", canvas.Transform, new Vector2(0.5f, 0f), new Vector2(0.5f, 0f), new Vector2(0.5f, 0f), new Vector2(0f, 120f), new Vector2(980f, 140f));

        // X is the slot's centre measured from the bar's centre. Steps of 150 with slots 110 wide
        // leave gaps of 40, and the special slots continue the row at 375.
        var weapons = new (string Label, WeaponType Weapon, float X)[]
        {
            ("Gun", WeaponType.Gun, -225f),
            ("Missile", WeaponType.Missile, -75f),
            ("Drone", WeaponType.SingleDrone, 75f),
            ("Missile 2", WeaponType.Missile2, 225f),
        };
        var slots = new WeaponSelectUI.WeaponSlot[weapons.Length];
        for (int i = 0; i < weapons.Length; i++) slots[i] = WeaponSlot(bar, weapons[i].Label, weapons[i].Weapon, weapons[i].X);

        // The special slots share one column, 140 apart. WeaponSelectUI keeps the upper two
        // hidden, so only the drone strike shows at bar height.
        var drone = SpecialSlot(bar, "Drone Strike", new Vector2(375f, 0f));
        var hypersonic = SpecialSlot(bar, "Hypersonic", new Vector2(375f, 140f));
        var freeze = SpecialSlot(bar, "Freeze", new Vector2(375f, 280f));

        var crosshair = Rect("Crosshair", canvas.Transform, new Vector2(0.5f, 0.5f), new Vector2(0.5f, 0.5f), new Vector2(0.5f, 0.5f), Vector2.Zero, new Vector2(48f, 48f));
        // Two thin bars, one wide and one tall, cross at the centre. They ignore raycasts so that
        // they do not catch presses meant for what lies beneath.
        foreach (var size in new[] { new Vector2(48f, 3f), new Vector2(3f, 48f) })
        {
            var line = Rect("Line", crosshair, new Vector2(0.5f, 0.5f), new Vector2(0.5f, 0.5f), new Vector2(0.5f, 0.5f), Vector2.Zero, size);
            var img = line.GameObject.AddComponent<Image>();
            img.Color = new Color(1f, 0.3f, 0.2f, 0.95f);
            img.RaycastTarget = false;
        }
        crosshair.GameObject.SetActive(false);

        var shoot = Rect("ShootButton", canvas.Transform, new Vector2(1f, 0f), new Vector2(1f, 0f), new Vector2(1f, 0f), new Vector2(-120f, 120f), new Vector2(180f, 90f));
        var shootImage = shoot.GameObject.AddComponent<Image>();
        shootImage.Color = new Color(0.75f, 0.2f, 0.15f, 0.95f);
        var shootButton = shoot.GameObject.AddComponent<Button>();
        shootButton.TargetGraphic = shootImage;
        GameplayUiText.CreateLabel(shoot, "SHOOT", 32);
        shoot.GameObject.SetActive(false);

        // The slots must be set before Bind, which wires clicks, artwork and badges by walking the
        // slots present at that moment.
        var ui = canvas.GameObject.AddComponent<WeaponSelectUI>();
        ui.SetSlots(slots);
        ui.SetSpecialDrone(drone);
        ui.SetHypersonicMissile(hypersonic);
        ui.SetFreezeSpell(freeze);
        return new BuiltHud(ui, crosshair.GameObject, shootButton);
    }

    private static WeaponSelectUI.WeaponSlot WeaponSlot(RectTransform bar, string label, WeaponType weapon, float x)
    {
        var slot = Rect(label + "Slot", bar, new Vector2(0.5f, 0.5f), new Vector2(0.5f, 0.5f), new Vector2(0.5f, 0.5f), new Vector2(x, 0f), new Vector2(110f, 110f));
        var buttonRect = UiFactory.CreateRect("Button", slot);
        buttonRect.AnchorMin = Vector2.Zero;
        buttonRect.AnchorMax = Vector2.One;
        // Leaves the lowest 18 units of the slot free for the 14-unit resource bar.
        buttonRect.OffsetMin = new Vector2(0f, 18f);
        buttonRect.OffsetMax = Vector2.Zero;
        var image = buttonRect.GameObject.AddComponent<Image>();
        image.Color = new Color(0.15f, 0.2f, 0.28f, 0.92f);
        var button = buttonRect.GameObject.AddComponent<Button>();
        button.TargetGraphic = image;
        GameplayUiText.CreateLabel(buttonRect, label, 28);

        // The anchors span the slot's width, so the size's X is a difference: 110 - 6 gives a bar
        // 104 wide. The fill needs this track as its own parent, because
        // WeaponSelectUI.RefreshSlot shows and hides the fill's parent along with the amount;
        // placed directly under the slot, it would switch the whole slot off.
        var track = Rect("ResourceBar", slot, new Vector2(0f, 0f), new Vector2(1f, 0f), new Vector2(0.5f, 0f), Vector2.Zero, new Vector2(-6f, 14f));
        var trackImage = track.GameObject.AddComponent<Image>();
        trackImage.Color = new Color(0.08f, 0.1f, 0.14f, 0.9f);
        trackImage.RaycastTarget = false;
        var fillRect = UiFactory.CreateRect("Fill", track);
        fillRect.Stretch(2f, 2f, 2f, 2f);
        var fill = fillRect.GameObject.AddComponent<Image>();
        fill.Color = new Color(0.25f, 0.75f, 1f, 0.95f);
        fill.Type = ImageType.Filled;
        fill.FillMethod = FillMethod.Horizontal;
        fill.FillOrigin = 0;
        fill.FillAmount = 1f;
        fill.RaycastTarget = false;

        var amountRect = Rect("Amount", slot, new Vector2(0f, 0f), new Vector2(1f, 0f), new Vector2(0.5f, 0f), new Vector2(0f, 2f), new Vector2(-8f, 22f));
        // Starts empty, which makes RefreshSlot write the first amount whatever value it
        // remembers.
        var amount = GameplayUiText.CreateLabel(amountRect, "", 18);

        return new WeaponSelectUI.WeaponSlot
        {
            weapon = weapon,
            root = slot.GameObject,
            button = button,
            resourceFill = fill,
            amountText = amount,
        };
    }

    /// <summary>
    /// The same slot type serves all three special powers; there is no resource bar, so the button
    /// fills the slot.
    /// </summary>
    private static WeaponSelectUI.SpecialDroneSlot SpecialSlot(RectTransform bar, string label, Vector2 position)
    {
        var slot = Rect(label.Replace(" ", "", StringComparison.Ordinal), bar, new Vector2(0.5f, 0.5f), new Vector2(0.5f, 0.5f), new Vector2(0.5f, 0.5f), position, new Vector2(110f, 110f));
        var buttonRect = UiFactory.CreateRect("Button", slot);
        buttonRect.Stretch();
        var image = buttonRect.GameObject.AddComponent<Image>();
        image.Color = new Color(0.2f, 0.15f, 0.28f, 0.92f);
        var button = buttonRect.GameObject.AddComponent<Button>();
        button.TargetGraphic = image;
        GameplayUiText.CreateLabel(buttonRect, label, 22);
        var amountRect = Rect("Amount", slot, new Vector2(0f, 0f), new Vector2(1f, 0f), new Vector2(0.5f, 0f), new Vector2(0f, 4f), new Vector2(-8f, 24f));
        var amount = GameplayUiText.CreateLabel(amountRect, "x 0", 18);
        return new WeaponSelectUI.SpecialDroneSlot { root = slot.GameObject, button = button, amountText = amount };
    }

    /// <summary>
    /// Parents first without keeping the world position, then sets the layout, so the values given
    /// are relative to the parent.
    /// </summary>
    private static RectTransform Rect(string name, Transform parent, Vector2 anchorMin, Vector2 anchorMax, Vector2 pivot, Vector2 position, Vector2 size)
    {
        var rt = UiFactory.CreateRect(name);
        rt.SetParent(parent, worldPositionStays: false);
        rt.AnchorMin = anchorMin;
        rt.AnchorMax = anchorMax;
        rt.Pivot = pivot;
        rt.AnchoredPosition = position;
        rt.SizeDelta = size;
        return rt;
    }
}
