/*
 * Covers the special roles a ship can be given after Configure: convoy target or gunner, rig
 * attacker, command escort and mission unit. Each test makes its ships through the fixture,
 * assigns the role with the matching Configure call, then steps the engine and checks position,
 * speed or state. The flag matters for convoy and rig roles, since the ship itself refuses a role
 * that does not suit its side. Unless told otherwise, the fixture's ships sail toward -x, so
 * "ahead" means a smaller x.
 */
using System.Numerics;
using Brinehold.Core;
using Brinehold.Engine;
using Brinehold.Gameplay;
using static Brinehold.Game.Tests.Gameplay.Ships.ShipFixture;

namespace Brinehold.Game.Tests.Gameplay.Ships;

public class ShipMissionTests
{
    [Theory]
    [InlineData(true, true, true, false, true)]    // a hostile convoy entry is never a convoy target
    [InlineData(false, true, true, true, false)]   // a neutral or friendly one is never armed
    [InlineData(true, false, false, false, false)]
    [InlineData(false, true, false, true, false)]
    public void ConvoyRolesFollowTheFlag(bool hostile, bool target, bool weapon, bool isTarget, bool armed)
    {
        using var engine = NewEngine();
        var ship = Make(Type(), Vector3.Zero, Flag(hostile));
        ship.ConfigureConvoyCombatRole(target, weapon, 5f, 1f, 50f, 1f, 0f, 0f);
        Assert.Equal((isTarget, armed), (ship.IsConvoyTarget, ship.EnemyWeaponEnabled));
        // An unarmed ship has no finite time for its next shot, so a plain comparison with the
        // clock never lets it fire.
        Assert.Equal(armed, ship.EnemyNextShotTime < float.PositiveInfinity);
    }

    [Fact]
    public void ShotSettingsAreRaisedToTheirFloorsAndTheOpeningShotComesWithinAThirdOfASecond()
    {
        using var engine = NewEngine();
        var ship = Make(Type(), Vector3.Zero, Flag(hostile: true));
        // Damage 0, interval 0.1 and range 3 are each below their floor and come back as 1, 0.25
        // and 10.
        ship.ConfigureConvoyCombatRole(false, true, 0f, 0.1f, 3f, 1f, 0f, 0f);
        Assert.Equal((1f, 0.25f, 10f), (ship.EnemyShotDamage, ship.EnemyShotInterval, ship.EnemyShotRange));
        Assert.InRange(ship.EnemyNextShotTime - Time.GameTime, 0.08f, 0.32f);
    }

    [Fact]
    public void AConvoyShipWithinThirtyOfItsExitIsNoLongerATarget()
    {
        using var engine = NewEngine();
        var attacker = Make(Type(), new Vector3(150f, 0f, 10f), Flag(hostile: true));
        var convoy = Make(Type(speed: 5f), new Vector3(170f, 0f, 0f), Flag(hostile: false));
        // The exit lies at x = 133, so the buffer of 30 begins at x = 163.
        convoy.ConfigureTravelZones(1f, 362f, 133f, 0f);
        convoy.ConfigureConvoyCombatRole(true, false, 1f, 1f, 50f, 1f, 0f, 0f);
        Assert.Same(convoy, attacker.FindNearestConvoyTarget(100f));
        // At 5 units per second the convoy needs about 1.4 s to get from 170 to just inside the
        // buffer.
        engine.StepUntil(() => convoy.Transform.Position.X <= 162.9f, 500, 0.05f);
        Assert.True(convoy.IsInConvoySafeExitBuffer);
        // The convoy is now nearer to the attacker than at the first search, about 16 units
        // against 22, so the buffer and not the range rules it out.
        Assert.Null(attacker.FindNearestConvoyTarget(100f));
    }

    [Fact]
    public void ARigAttackerArrivesAtItsStandOffAtAFifthOfItsSpeedAndThenCirclesAtSevenUnitsPerSecond()
    {
        using var engine = NewEngine();
        // Avoidance is switched on in the type, so finding it off afterwards shows that the
        // assault itself disables it.
        var ship = Make(Type(speed: 10f, avoid: true), new Vector3(100f, 0f, 0f), Flag(hostile: true));
        ship.ConfigureOilRigAssault(Vector3.Zero, 20f, 10f);
        Assert.False(ship.ShipAvoidanceEnabled);
        engine.Step(0.05f);
        Assert.Equal(10f, ship.CurrentSpeed, 2);
        // The ship circles at 20 + 10 = 30 units from the rig. Stopping at 30.06 catches it at the
        // very end of its approach, slowed from 10 to about 2.
        engine.StepUntil(() => new Vector2(ship.Transform.Position.X, ship.Transform.Position.Z).Length() <= 30.06f, 4000, 0.05f);
        Assert.InRange(ship.CurrentSpeed, 2f, 2.2f);
        // One more step carries the ship over the last few hundredths and into its circling phase,
        // so the measured step lies wholly on the circle.
        engine.Step(0.05f);
        var before = ship.Transform.Position;
        engine.Step(0.1f);
        var after = ship.Transform.Position;
        Assert.Equal(7f, ship.CurrentSpeed);
        // 7 units per second for 0.1 s gives 0.7; on a radius of 30 the chord and the arc agree to
        // two decimals.
        Assert.Equal(0.7f, Vector3.Distance(before, after), 2);
        Assert.Equal(30f, new Vector2(after.X, after.Z).Length(), 2);
    }

    [Fact]
    public void AFriendlyShipIsNeverSentAtTheRig()
    {
        using var engine = NewEngine();
        var ship = Make(Type(speed: 10f), new Vector3(100f, 0f, 0f), Flag(hostile: false));
        ship.ConfigureOilRigAssault(Vector3.Zero, 20f, 10f);
        engine.StepSeconds(1f, 0.05f);
        // The ship keeps its ordinary course and speed: 10 units in one second, from 100 to 90.
        Assert.Equal(90f, ship.Transform.Position.X, 1);
        Assert.Equal(0f, ship.Transform.Position.Z, 3);
    }

    [Fact]
    public void AnEscortSpawnedAheadOfItsAnchorStaysWhereItIsAndOneBehindClosesUp()
    {
        using var engine = NewEngine();
        // The leader stands still, so the anchors do not move and any change of position is the
        // escort's own.
        var leader = Make(Type(speed: 0f), new Vector3(100f, 0f, 0f));
        var ahead = Make(Type(speed: 4f), new Vector3(80f, 0f, 10f));
        var behind = Make(Type(speed: 4f), new Vector3(130f, 0f, -10f));
        ahead.ConfigureCommandEscort(leader, 0, 10f);
        behind.ConfigureCommandEscort(leader, 1, -10f);
        engine.StepSeconds(20f, 0.05f);
        // Compared exactly, since an escort that is already ahead must neither turn back nor
        // drift.
        Assert.Equal(new Vector3(80f, 0f, 10f), ahead.Transform.Position);
        // Closing 30 units at a speed of 4 takes about 7.5 s, so 20 s leaves ample time to arrive
        // and settle.
        Assert.InRange(behind.Transform.Position.X, 100f, 101f);
        Assert.Equal(-10f, behind.Transform.Position.Z, 3);
    }

    [Fact]
    public void AMissionRoleWithoutARunningDayStoresTheRoleOnlyAndRetiringEscapes()
    {
        using var engine = NewEngine();
        var ship = Make(Type(speed: 4f), new Vector3(50f, 0f, 0f));
        ship.ConfigureMissionRole(MissionShipRole.RamBoat, reinforcement: true, Vector3.Zero);
        Assert.Equal(MissionShipRole.RamBoat, ship.MissionRole);
        Assert.True(ship.IsMissionReinforcement);
        engine.StepSeconds(1f);
        // With a speed of 4 the ship would have covered 4 units by now; holding a mission role
        // with no day to direct it, it stays put.
        Assert.Equal(50f, ship.Transform.Position.X);
        int escaped = 0;
        ship.Escaped += _ => escaped++;
        ship.RetireMissionUnit();
        // The second call must do nothing, so that Escaped is counted once per ship.
        ship.RetireMissionUnit();
        Assert.Equal(1, escaped);
        Assert.False(ship.GameObject.ActiveSelf);
    }

    [Fact]
    public void MissionVisualScaleKeepsTheStatusBarItsOwnSize()
    {
        using var engine = NewEngine();
        var ship = Bare(Vector3.Zero);
        var bar = new GameObject("Bar");
        bar.Transform.SetParent(ship.Transform, false);
        bar.Transform.LocalScale = new Vector3(2f, 2f, 2f);
        bar.AddComponent<Brinehold.UI.ShipWorldStatusHud>();
        ship.Configure(Type(), null);
        ship.ApplyMissionVisualScale(2f, 1f);
        Assert.Equal(new Vector3(2f), ship.Transform.LocalScale);
        // The parent's scale of 2 is divided out of the bar's own: 2 / 2 = 1, which keeps its size
        // in the world at 2.
        Assert.Equal(new Vector3(1f), bar.Transform.LocalScale);
        // Configuring again restores the bar's first local scale, so the correction does not build
        // up over a ship's lives.
        ship.Configure(Type(), null);
        Assert.Equal(new Vector3(2f), bar.Transform.LocalScale);
    }
}
