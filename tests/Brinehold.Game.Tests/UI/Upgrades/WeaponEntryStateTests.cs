/*
 * Follows the animation state of the weapon entries and the names shown for weapons. The animation
 * tests select weapons through the screen, then read the animator state, the height of the
 * Portrait child and the Glow colour, stepping the engine by hand where motion is expected. They
 * separate two paths: opening the page jumps to the finished selection, while a tap plays it from
 * time zero. The name tests call GetWeaponDisplayName or read the panel, and the last test checks
 * levels on a component that has no save.
 */
using Brinehold.Core;
using Brinehold.Engine;
using Brinehold.Engine.UI;
using Brinehold.UI;

namespace Brinehold.Game.Tests.UI.Upgrades;

/// <summary>The weapon entries' selection states and the weapon names of the upgrade screen.</summary>
public sealed class WeaponEntryStateTests
{
    /// <summary>
    /// The idle height is -20; after the lift the value lies between -7 and -2.
    /// </summary>
    private static float PortraitY(WeaponMenuItem entry) => ((RectTransform)entry.button!.Transform.Find("Portrait")!).AnchoredPosition.Y;

    [Fact]
    public void Entering_the_page_shows_the_selected_entry_lifted_at_once_and_the_others_idle()
    {
        using var f = new UpgradeFixture();
        int selected = f.Screen.SelectedIndex;
        for (int i = 0; i < f.Screen.weapons.Length; i++)
        {
            var entry = f.Screen.weapons[i];
            // Entries whose button is hidden take no part, since the player cannot see their
            // state.
            if (!entry.button!.GameObject.ActiveSelf) continue;
            var animator = entry.animator!;
            if (i == selected)
            {
                // Jumped to the end of the selection: already lifted, no motion left to run.
                Assert.Contains(animator.GetCurrentStateName(), new[] { UiAnimations.SelectedState, UiAnimations.SelectedGlowState });
                // The fixture has stepped the engine once after opening the tab; the lift must not
                // wait for more.
                Assert.InRange(PortraitY(entry), -7f, -2f);
                Assert.Equal(UiAnimations.SelectedEntryScale, entry.button.Transform.LocalScale.X, 3);
            }
            else
            {
                Assert.Equal(UiAnimations.IdleState, animator.GetCurrentStateName());
                Assert.Equal(-20f, PortraitY(entry), 3);
                Assert.Equal(1f, entry.button.Transform.LocalScale.X, 3);
            }
        }
    }

    [Fact]
    public void A_tap_plays_the_selection_from_its_start_and_returns_the_last_entry_to_idle()
    {
        using var f = new UpgradeFixture();
        var before = f.Screen.weapons[f.Screen.SelectedIndex];
        var gun = f.Entry(WeaponType.Gun);
        // Guards the setup: if the gun were already selected, the tap would not show a change from
        // one entry to another.
        Assert.NotSame(before, gun);

        // With the fixture's day and oil, a click on the gun, not yet owned, buys it and selects
        // it in one go.
        f.Screen.OnWeaponClicked(f.IndexOf(WeaponType.Gun));

        Assert.Equal(UiAnimations.SelectedState, gun.animator!.GetCurrentStateName());
        Assert.Equal(0f, gun.animator.GetNormalizedTime());
        // The state has changed but the engine has not advanced, so the portrait is still at idle
        // height.
        Assert.Equal(-20f, PortraitY(gun), 3);
        Assert.Equal(UiAnimations.IdleState, before.animator!.GetCurrentStateName());

        f.Menu.Engine.Step();
        Assert.InRange(PortraitY(gun), -19.9f, -6f);
        // The extra 0.1 seconds carries the animator past the end of the lift, into the glow state
        // that follows it.
        f.Menu.Engine.StepSeconds(UiAnimations.SelectLiftDuration + 0.1f);
        Assert.Equal(UiAnimations.SelectedGlowState, gun.animator.GetCurrentStateName());
        Assert.InRange(PortraitY(gun), -7f, -2f);
        Assert.True(gun.button!.Transform.Find("Glow")!.GameObject.GetComponent<Image>()!.Color.A > 0.1f);
        Assert.Equal(-20f, PortraitY(before), 3);
        // Idle leaves no glow at all, hence the exact zero, whereas the selected entry just needs
        // a visible amount.
        Assert.Equal(0f, before.button!.Transform.Find("Glow")!.GameObject.GetComponent<Image>()!.Color.A);
    }

    [Fact]
    public void An_entry_without_a_state_name_or_an_animator_is_left_alone()
    {
        using var f = new UpgradeFixture();
        var gun = f.Entry(WeaponType.Gun);
        var missile = f.Entry(WeaponType.Missile);
        // Two different gaps: the gun has an animator but a blank state name, the missile has no
        // animator. The click must still get through and store the gun as the selected weapon.
        gun.selectedState = "";
        missile.animator = null;
        f.Screen.OnWeaponClicked(f.IndexOf(WeaponType.Gun));
        Assert.Equal(UiAnimations.IdleState, gun.animator!.GetCurrentStateName());
        Assert.Equal((int)WeaponType.Gun, f.Save.SelectedWeaponId);
    }

    /// <summary>
    /// A location name wins once trimmed; null, empty and blank names fall back to the built-in
    /// one. The value 7 has no built-in name and comes out as its number.
    /// </summary>
    [Theory]
    [InlineData(WeaponType.Gun, null, "مسلسل")]
    [InlineData(WeaponType.Missile, null, "سجیل")]
    [InlineData(WeaponType.Missile2, null, "فتاح ۲")]
    [InlineData(WeaponType.SingleDrone, null, "شاهد ۱۳۶")]
    [InlineData(WeaponType.Missile, "  سجیل ساحلی  ", "سجیل ساحلی")]
    [InlineData(WeaponType.Missile, "   ", "سجیل")]
    [InlineData(WeaponType.Gun, "", "مسلسل")]
    [InlineData((WeaponType)7, null, "7")]
    public void Display_names_take_the_locations_trimmed_name_else_the_built_in_one(WeaponType weapon, string? locationName, string expected)
    {
        var location = new LocationDefinition
        {
            weapons = [new LocationWeaponConfig { weapon = weapon, displayName = locationName }],
        };
        Assert.Equal(expected, MenuWeaponUpgradeUI.GetWeaponDisplayName(weapon, location));
        // A location without a name for the weapon and no location at all must give the same
        // result.
        if (locationName is null) Assert.Equal(expected, MenuWeaponUpgradeUI.GetWeaponDisplayName(weapon, null));
    }

    [Fact]
    public void The_panel_names_the_selected_weapon_as_the_active_location_does()
    {
        var catalog = UpgradeFixture.Location();
        // The name is set before the fixture opens the menu, so the panel has it on its first
        // display. The gun gets no name here, which is why it shows the built-in one later.
        catalog.locations[0]!.GetWeaponConfig(WeaponType.Missile)!.displayName = " سجیل سکو ";
        using var f = new UpgradeFixture(s => s.SelectedWeaponId = (int)WeaponType.Missile, catalog);
        Assert.Equal("سجیل سکو", f.Screen.GetWeaponDisplayName(WeaponType.Missile));
        Assert.Equal("سجیل سکو", f.Screen.selectedWeaponNameText!.Text);
        f.Screen.OnWeaponClicked(f.IndexOf(WeaponType.Gun));
        Assert.Equal("مسلسل", f.Screen.selectedWeaponNameText.Text);
    }

    [Fact]
    public void Without_a_save_every_level_is_zero()
    {
        using var f = new UpgradeFixture(s => s.WeaponLevels[(int)WeaponType.Missile] = 4);
        Assert.Equal(4, f.Screen.GetWeaponLevel(WeaponType.Missile));
        // This component sits on a fresh object and is never connected to the menu. The fixture's
        // save holds missile level 4 at the same time, so a 0 shows that the component does not
        // pick that save up by itself.
        var bare = new GameObject("bare").AddComponent<MenuWeaponUpgradeUI>();
        Assert.Equal(0, bare.GetWeaponLevel(WeaponType.Missile));
        Assert.Equal(0, bare.GetWeaponLevel(WeaponType.Gun));
    }
}
