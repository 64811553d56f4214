namespace Brinehold.UI;

/// <summary>
/// The authored animations of the interface: the selection of a weapon entry (it lifts and its
/// glow fades in, then breathes) on the upgrade screen and on the battle's weapon bar, and the
/// chest of the reveal overlay bursting open. Controllers are shared by every object that plays them.
/// </summary>
public static class UiAnimations
{
    public const string IdleState = "Idle";
    public const string SelectedState = "Selected";
    public const string SelectedGlowState = "SelectedGlow";
    public const string ChestClosedState = "Closed";
    public const string ChestOpenState = "Open";
    public const string ChestOpenedState = "Opened";
    public const string OpenTrigger = "Open";

    /// <summary>Length of the lift of a newly selected entry.</summary>
    public const float SelectLiftDuration = 0.28f;
    public const float SelectedEntryScale = 1.05f;
    public const float SelectGlowPeriod = 1.6f;
    /// <summary>Length of the chest's burst; the rewards start flying when it ends.</summary>
    public const float ChestOpenDuration = 0.5f;

    private static AnimatorController? s_weaponEntry;
    private static AnimatorController? s_weaponSlot;
    private static AnimatorController? s_chest;
    private static AnimationClip? s_chestEntrance;

    private static Keyframe K(float time, float value) => new(time, value);

    /// <summary>
    /// The upgrade screen's weapon entry (on its button): the tile grows a little, the portrait
    /// rises from y -20 to -6 and the brass frame ("Selected") and halo ("Glow") fade in.
    /// </summary>
    public static AnimatorController WeaponEntry => s_weaponEntry ??= Selection("WeaponEntry",
        scaledPath: "", liftedPath: "Portrait", restY: -20f, liftedY: -6f, framePath: "Selected", glowPath: "Glow", glowAlpha: 0.9f);

    /// <summary>
    /// A slot of the battle's weapon bar (on its root): the button rises from y -6 to 2, its frame
    /// ("Selected") switches on and its halo ("Glow") breathes.
    /// </summary>
    public static AnimatorController WeaponSlot => s_weaponSlot ??= Selection("WeaponSlot",
        scaledPath: "Button", liftedPath: "Button", restY: -6f, liftedY: 2f, framePath: "Selected", glowPath: "Glow", glowAlpha: 0.75f, switchFrame: true);

    private static AnimatorController Selection(string name, string scaledPath, string liftedPath, float restY, float liftedY,
        string framePath, string glowPath, float glowAlpha, bool switchFrame = false)
    {
        var idle = new AnimationClip(name + "." + IdleState)
            .HoldScale(scaledPath, 1f)
            .Hold(liftedPath, AnimatedProperty.PositionY, restY)
            .Hold(framePath, AnimatedProperty.ColorA, 0f)
            .Hold(glowPath, AnimatedProperty.ColorA, 0f);
        float d = SelectLiftDuration;
        var select = new AnimationClip(name + "." + SelectedState)
            .AnimateScale(scaledPath, K(0f, 1f), K(d * 0.6f, SelectedEntryScale + 0.025f), K(d, SelectedEntryScale))
            .Animate(liftedPath, AnimatedProperty.PositionY, K(0f, restY), K(d * 0.7f, liftedY + 2f), K(d, liftedY))
            .Animate(framePath, AnimatedProperty.ColorA, K(0f, 0f), K(d * 0.5f, 1f))
            .Animate(glowPath, AnimatedProperty.ColorA, K(0f, 0f), K(d, glowAlpha));
        select.Length = d;
        float p = SelectGlowPeriod;
        var glow = new AnimationClip(name + "." + SelectedGlowState, loop: true)
            .HoldScale(scaledPath, SelectedEntryScale)
            .Animate(liftedPath, AnimatedProperty.PositionY, K(0f, liftedY), K(p * 0.5f, liftedY + 3f), K(p, liftedY))
            .Hold(framePath, AnimatedProperty.ColorA, 1f)
            .Animate(glowPath, AnimatedProperty.ColorA, K(0f, glowAlpha), K(p * 0.5f, glowAlpha * 0.45f), K(p, glowAlpha));
        glow.Length = p;
        if (switchFrame)
        {
            idle.Hold(framePath, AnimatedProperty.Active, 0f);
            select.Hold(framePath, AnimatedProperty.Active, 1f);
            glow.Hold(framePath, AnimatedProperty.Active, 1f);
        }

        var controller = new AnimatorController(name);
        var layer = controller.BaseLayer;
        layer.AddState(IdleState, idle);
        layer.AddState(SelectedState, select).AtEnd(SelectedGlowState);
        layer.AddState(SelectedGlowState, glow);
        return controller;
    }

    /// <summary>
    /// The reveal's chest (on the group holding "ClosedChest", "OpenChest" and "Rays"): closed at
    /// rest; on the "Open" trigger it squashes and shakes, then the open chest bursts out past its
    /// size and settles while the rays flare behind it.
    /// </summary>
    public static AnimatorController Chest => s_chest ??= BuildChest();

    private static AnimatorController BuildChest()
    {
        var closed = new AnimationClip("Chest." + ChestClosedState)
            .Hold("ClosedChest", AnimatedProperty.ColorA, 1f)
            .HoldScale("ClosedChest", 1f)
            .Hold("ClosedChest", AnimatedProperty.RotationZ, 0f)
            .Hold("OpenChest", AnimatedProperty.ColorA, 0f)
            .Hold("Rays", AnimatedProperty.ColorA, 0f)
            .HoldScale("Rays", 0.6f);
        const float burst = 0.2f;
        float end = ChestOpenDuration;
        var open = new AnimationClip("Chest." + ChestOpenState)
            // Squash and a small shake while the lid strains.
            .Animate("ClosedChest", AnimatedProperty.ScaleX, K(0f, 1f), K(0.1f, 1.08f), K(burst, 0.9f))
            .Animate("ClosedChest", AnimatedProperty.ScaleY, K(0f, 1f), K(0.1f, 0.9f), K(burst, 1.1f))
            .Animate("ClosedChest", AnimatedProperty.RotationZ, K(0f, 0f), K(0.05f, -4f), K(0.1f, 4f), K(0.15f, -3f), K(burst, 0f))
            .Animate("ClosedChest", AnimatedProperty.ColorA, K(0f, 1f), K(burst - 0.02f, 1f), K(burst + 0.02f, 0f))
            // The pop: the open chest swells past its size and settles.
            .Animate("OpenChest", AnimatedProperty.ColorA, K(0f, 0f), K(burst - 0.02f, 0f), K(burst + 0.02f, 1f))
            .AnimateScale("OpenChest", K(0f, 0.85f), K(burst, 0.85f), K(burst + 0.1f, 1.18f), K(burst + 0.2f, 0.96f), K(end, 1f))
            .Animate("Rays", AnimatedProperty.ColorA, K(0f, 0f), K(burst, 0f), K(burst + 0.08f, 1f), K(end, 0.85f))
            .AnimateScale("Rays", K(0f, 0.6f), K(burst, 0.6f), K(end, 1f));
        open.Length = end;
        var opened = new AnimationClip("Chest." + ChestOpenedState)
            .Hold("ClosedChest", AnimatedProperty.ColorA, 0f)
            .Hold("OpenChest", AnimatedProperty.ColorA, 1f)
            .HoldScale("OpenChest", 1f)
            .Hold("Rays", AnimatedProperty.ColorA, 0.85f)
            .HoldScale("Rays", 1f);

        var controller = new AnimatorController("Chest");
        var layer = controller.BaseLayer;
        layer.AddState(ChestClosedState, closed);
        layer.AddState(ChestOpenState, open).AtEnd(ChestOpenedState);
        layer.AddState(ChestOpenedState, opened);
        // Every show opens the chest again, whatever the last one left it at.
        layer.FromAnyState(OpenTrigger, ChestOpenState);
        return controller;
    }

    /// <summary>
    /// The reveal overlay's entrance (on its root): the overlay fades in and the title drops into
    /// place while the chest opens; the rewards wait for its end.
    /// </summary>
    public static AnimationClip ChestRevealEntrance => s_chestEntrance ??= BuildChestEntrance();

    private static AnimationClip BuildChestEntrance()
    {
        var clip = new AnimationClip("ChestReveal.Entrance")
            .Animate("", AnimatedProperty.GroupAlpha, K(0f, 0f), K(0.18f, 1f))
            .Animate("Title", AnimatedProperty.PositionY, K(0f, -110f), K(0.3f, -160f), K(0.4f, -170f))
            .Animate("Title", AnimatedProperty.ColorA, K(0f, 0f), K(0.3f, 1f));
        clip.Length = ChestOpenDuration;
        return clip;
    }
}
