/*
 * Checks the authored ship content against what the ship code depends on. One test walks the
 * season schedule and the type list, another looks up a model for each type. A theory then builds
 * each type's template and inspects an instantiated copy, and the last test kills such a copy and
 * configures it again for a second life. The authored content is shared and only read here, while
 * each test that needs an engine makes its own and disposes it at the end.
 */
using System.Numerics;
using Brinehold.Core;
using Brinehold.Engine;
using Brinehold.Gameplay;
using static Brinehold.Game.Tests.Gameplay.Ships.ShipFixture;

namespace Brinehold.Game.Tests.Gameplay.Ships;

/// <summary>The authored ship types against what the ships and their templates rely on.</summary>
public class ShipContentTests
{
    [Fact]
    public void EveryHostileWaveShipLeavesOnItsOwnSoAnEliminationDayCanEnd()
    {
        // Offenders are collected rather than asserted one by one, so a failure names all of them
        // at once.
        var stuck = new List<string>();
        foreach (var season in Authored.Seasons)
            foreach (var day in season.Days)
            {
                if (day is null) continue;
                foreach (var entry in day.Entries)
                    if (entry?.Ship is { } ship && entry.IsHostile && !(ship.DespawnAfterTravelDistance > 0f))
                        stuck.Add($"{season.Name} day {day.DayNumber}: {ship.Name}");
            }
        // The types are checked as well as the schedule, so one that no day uses yet must also
        // carry a positive distance.
        foreach (var ship in Authored.Ships)
            if (!(ship.DespawnAfterTravelDistance > 0f)) stuck.Add($"type {ship.Name}");
        Assert.Empty(stuck);
    }

    [Fact]
    public void EveryTypeHasAModelOfItsOwn() =>
        Assert.All(Authored.Ships, t => Assert.True(ShipModels.IsKnown(t.Name), $"{t.Name} has no model"));

    [Theory]
    [MemberData(nameof(AuthoredTypeIds), MemberType = typeof(ShipFixture))]
    public void EachTemplateFitsItsColliderToTheHullAndCarriesItsParts(string id)
    {
        using var engine = NewEngine();
        var type = Authored.Find<ShipData>(id)!;
        var template = new ShipTemplateFactory().CreateTemplate(type);
        var ship = EngineObject.Instantiate(template, new Vector3(0f, 15f, 0f), Quaternion.Identity);
        var box = Assert.IsType<BoxCollider>(ship.GetComponent<Collider>());
        var fit = box.Bounds;
        // The box is the hull's beam and length, from below the waterline to above the deck.
        Assert.Equal(type.VisualScale.X * 0.5f, fit.Extents.X, 2);
        Assert.Equal(type.VisualScale.Z * 0.5f, fit.Extents.Z, 2);
        Assert.True(fit.Min.Y < 15f && fit.Max.Y > 15.5f, $"{fit}");
        Assert.True(ship.hullRenderer!.Bounds.Intersects(fit));
        Assert.NotNull(ship.intactModel);
        Assert.False(ship.destroyedModel!.ActiveSelf);
        Assert.NotNull(ship.smokeFx);
        Assert.NotNull(ship.fireFx);
        Assert.NotNull(ship.explosionFx);
        Assert.NotNull(ship.interceptOrigin);
        Assert.NotNull(ship.Transform.FindDeep("StatusBarAnchor"));
        if (type.MovementMode == EnemyMovementMode.Flying)
        {
            Assert.NotNull(ship.shadowBlob);
            Assert.NotNull(ship.waterImpactFx);
            Assert.True(ship.shadowTargetCollider!.IsTrigger);
        }
        else
        {
            Assert.NotNull(ship.wakeRibbonMesh);
            Assert.NotNull(ship.Transform.FindDeep("WakeOrigin"));
        }
        // One merged mesh for the details and one for the tinted hull; the only other renderers are
        // moving parts, the wreck, the wake and the shadow.
        Assert.Equal("Hull", ship.hullRenderer!.Name);
        Assert.Equal(type.HullColor, ship.hullRenderer.SharedMaterial!.Color);
        // Inactive children are included because the wreck starts switched off and would otherwise
        // escape the check.
        Assert.All(ship.GetComponentsInChildren<MeshRenderer>(true), r =>
            Assert.True(r == ship.hullRenderer || r.GetComponent<ShipPartSpinner>() is not null || r.Name is "Intact" or "Wreck" or "Wake Ribbon" or "ShadowBlob", r.Name));
    }

    [Fact]
    public void AConfiguredTemplateShipSinksAndComesBackIntactOnItsNextLife()
    {
        using var engine = NewEngine();
        var type = Authored.Find<ShipData>("frigate")!;
        var ship = EngineObject.Instantiate(new ShipTemplateFactory().CreateTemplate(type), new Vector3(0f, 15f, 0f), Quaternion.Identity);
        ship.Configure(type, null);
        bool ready = false;
        ship.ReadyForPool += _ => ready = true;
        // Far more damage than the frigate has health, so a single hit takes it straight to the
        // wreck state.
        ship.ApplyPlayerWeaponDamage(10000f, PlayerKillSource.Missile);
        Assert.False(ship.intactModel!.ActiveSelf);
        Assert.True(ship.destroyedModel!.ActiveSelf);
        Assert.True(ship.fireFx!.IsPlaying);
        // The limit is 3000 steps of 0.05 s, or 150 s of game time, for the whole sinking.
        engine.StepUntil(() => ready, 3000, 0.05f);
        // Sinking has moved the ship, so it is put back before the second Configure, which has to
        // undo the wreck, the fire and the explosion.
        ship.Transform.SetPositionAndRotation(new Vector3(0f, 15f, 0f), Quaternion.Identity);
        ship.Configure(type, null);
        Assert.True(ship.intactModel.ActiveSelf);
        Assert.False(ship.destroyedModel.ActiveSelf);
        Assert.False(ship.fireFx.IsPlaying);
        Assert.False(ship.explosionFx!.GameObject.ActiveSelf);
    }
}
