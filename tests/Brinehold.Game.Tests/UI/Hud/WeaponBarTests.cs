/*
 * Checks the weapon bar as the player meets it: which slots exist, which are shown or usable, and
 * how the selected one looks. Two ways of building are used: the factory's default HUD inside a
 * loaded scene, and the day HUD, made either by the shared fixture or directly by its builder.
 * Tests that pass no manager to Bind put their values in the save first, since the bar then reads
 * unlocked weapons and charges from it. Selection is played by slot animators, so the engine has
 * to step before states and positions are read.
 */
using Brinehold.Core;
using Brinehold.Engine;
using Brinehold.Engine.UI;
using Brinehold.Gameplay;
using Brinehold.UI;

namespace Brinehold.Game.Tests.UI.Hud;

public sealed class WeaponBarTests
{
    [Fact]
    public void TheCodeBuiltHudHasButtonsAndStartsWithTheGunControlsHidden()
    {
        using var engine = GameTest.Engine();
        WeaponHudFactory.BuiltHud? built = null;
        // The HUD is built inside the scene's load callback, so its objects belong to that scene;
        // the local is only set once the callback has run.
        engine.LoadScene("Bar", () => built = WeaponHudFactory.CreateDefault());
        var ui = built!.WeaponUi!;

        Assert.True(ui.HasAnyButton());
        Assert.False(built.Crosshair!.ActiveSelf);
        Assert.False(built.ShootButton!.GameObject.ActiveSelf);
        // The comparison is by position, so changing the order of the slots fails here as well as
        // adding or removing one.
        Assert.Equal(new[] { WeaponType.Gun, WeaponType.Missile, WeaponType.SingleDrone, WeaponType.Missile2 }, ui.slots.Select(s => s.weapon));
        Assert.Equal("GameplayHUD", ui.GameObject.Name);
        Assert.Equal(10, ui.GameObject.GetComponent<Engine.UI.Canvas>()!.SortingOrder);
        Assert.NotNull(ui.GetWeaponButtonRect(WeaponType.Missile2));
        // A weapon without a slot gives null rather than an exception, so callers have to check
        // the result.
        Assert.Null(ui.GetWeaponButtonRect((WeaponType)9));
        Assert.Equal("x 0", ui.specialDrone.amountText!.Text);
    }

    [Fact]
    public void AnEmptyBarHasNoButton() =>
        Assert.False(new WeaponSelectUI().HasAnyButton());

    [Fact]
    public void SelectionPlaysEachSlotsStateAndOnlyTheSelectedOneShowsItsFrame()
    {
        using var f = new HudFixture();
        var bar = f.Built.WeaponBar;
        // Only requests the highlight; the step after it lets the animators enter their states
        // before they are read.
        bar.RefreshHighlight(WeaponType.Missile2);
        f.Engine.Step();
        foreach (var slot in bar.slots)
        {
            bool selected = slot.weapon == WeaponType.Missile2;
            Assert.Equal(selected ? "Selected" : "Idle", slot.animator!.GetCurrentStateName());
            var frame = slot.root!.Transform.Find("Selected")!.GameObject;
            Assert.Equal(selected, frame.ActiveSelf);
        }
        // The selected slot's button lifts and its halo brightens over the selection; the others stay at rest.
        f.Engine.StepSeconds(0.5f);
        foreach (var slot in bar.slots)
        {
            bool selected = slot.weapon == WeaponType.Missile2;
            var button = (RectTransform)slot.button!.Transform;
            var glow = slot.root!.Transform.Find("Glow")!.GameObject.GetComponent<Image>()!;
            // The selected slot has moved on from "Selected" to "SelectedGlow" within the half
            // second, while the others remain in "Idle".
            Assert.Equal(selected ? "SelectedGlow" : "Idle", slot.animator!.GetCurrentStateName());
            // The button must stand above -1 to count as lifted, so a small drift from its resting
            // height does not pass.
            Assert.Equal(selected, button.AnchoredPosition.Y > -6f + 5f);
            Assert.Equal(selected, glow.Color.A > 0.1f);
        }
    }

    [Fact]
    public void WithoutAManagerTheSavesUnlockedWeaponsShowAndNoButtonWorks()
    {
        using var env = new Core.SaveTestEnvironment();
        var root = new GameObject("Game Manager");
        root.AddComponent<EnergyManager>().syncOnlineTimeOnBind = false;
        var gm = root.AddComponent<GameManager>();
        // The mask holds one bit per weapon, at the weapon's enum value. Only the missile's bit is
        // set, so one slot should show.
        gm.Save!.UnlockedWeaponMask = 1 << (int)WeaponType.Missile;
        var bar = DayHudBuilder.Build().WeaponBar;

        // With both arguments null the bar falls back to the save for what to show, but there is
        // nothing to carry out a press, so even the unlocked slot's button is not interactable.
        bar.Bind(null, null);

        foreach (var slot in bar.slots)
        {
            Assert.Equal(slot.weapon == WeaponType.Missile, slot.root!.ActiveSelf);
            Assert.False(slot.button!.Interactable);
        }
        Assert.False(bar.specialDrone.button!.Interactable);
        Assert.False(bar.hypersonicMissile.root!.ActiveSelf);
        Assert.False(bar.freezeSpell.root!.ActiveSelf);
    }

    /// <summary>
    /// The day alone decides whether the strike shows: day 3 hides it despite two charges, day 4
    /// shows it with none. The count is written even while the root is hidden.
    /// </summary>
    [Theory]
    [InlineData(3, 2, false, "x ۲")]
    [InlineData(4, 0, true, "x ۰")]
    [InlineData(9, -5, true, "x ۰")] // a negative count never shows
    public void TheDroneStrikeOpensOnDayFourAndReadsTheSavesCharges(int day, int charges, bool shown, string text)
    {
        using var env = new Core.SaveTestEnvironment();
        var root = new GameObject("Game Manager");
        root.AddComponent<EnergyManager>().syncOnlineTimeOnBind = false;
        var gm = root.AddComponent<GameManager>();
        gm.Save!.CurrentDayNumber = day;
        gm.Save.SpecialDroneCount = charges;
        var built = DayHudBuilder.Build();
        var bar = built.WeaponBar;
        bar.Bind(null, null); // no controller: the save's count is shown

        Assert.Equal(shown, bar.specialDrone.root!.ActiveSelf);
        Assert.Equal(text, bar.specialDrone.amountText!.Text);
        // Charges in the save do not enable the button; without a controller it stays off on each
        // of these days.
        Assert.False(bar.specialDrone.button!.Interactable);
    }

    [Fact]
    public void ALocationWithoutStylingRestoresTheAuthoredArtworkAndName()
    {
        using var f = new HudFixture();
        var slot = f.Built.WeaponBar.slots[0];
        var authored = slot.presentation.artwork!.Sprite;
        // A null location and a location with no styling of its own are applied in turn. Both must
        // lead back to the sprite read above, so the slot has to remember its authored artwork
        // instead of leaving the last one in place.
        slot.presentation.Apply(WeaponType.Gun, null);
        var styled = new LocationDefinition();
        slot.presentation.Apply(WeaponType.Gun, styled);
        Assert.Same(authored, slot.presentation.artwork.Sprite);
        Assert.Equal("مسلسل", slot.presentation.nameText!.Text);
    }
}
