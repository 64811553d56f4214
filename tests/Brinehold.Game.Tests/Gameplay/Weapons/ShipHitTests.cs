/*
 * Places real ships and calls the impact methods directly, so that no flight or scatter blurs the
 * distances. Damage is collected through the static PlayerWeaponHit event, which RecordHits must
 * subscribe to before the impact; a ship missing from its dictionary was not hit. ArmedMissile
 * still launches its missile, because ResolveImpact works from the data and lock given at launch.
 * The freeze is read from the ships themselves.
 */
using System.Numerics;
using Brinehold.Core;
using Brinehold.Engine;
using Brinehold.Gameplay;
using Brinehold.Testing;

namespace Brinehold.Game.Tests.Gameplay.Weapons;

/// <summary>The weapons' hit queries against real ships: hull and splash damage, the list caps, the salvo's and the freeze's targets.</summary>
public sealed class ShipHitTests
{

    private static readonly FlagData Hostile = new() { IsHostile = true };
    private static readonly FlagData Neutral = new() { IsHostile = false };

    /// <summary>
    /// Unless a size is given the hull is a cube of side 2, so its nearest face is 1 closer than
    /// the ship's position, and the expected damages count from that face. The huge health keeps
    /// the ship alive through any hit here.
    /// </summary>
    private static Ship AddShip(Vector3 at, FlagData? flag = null, Vector3? size = null)
    {
        var go = new GameObject("Ship");
        go.Transform.Position = at;
        go.AddComponent<BoxCollider>().Size = size ?? new Vector3(2f, 2f, 2f);
        var ship = go.AddComponent<Ship>();
        // Avoidance off: it would nudge ships placed close together apart.
        ship.Configure(new ShipData { MaxHealth = 1_000_000 }, flag ?? Hostile, null, null, 1f, 1f, false, true, false);
        return ship;
    }

    private static Dictionary<Ship, float> RecordHits()
    {
        var hits = new Dictionary<Ship, float>();
        // Damage is summed per ship, so a ship hit twice by one impact would show as too high a
        // value.
        Ship.PlayerWeaponHit += (s, d, _) => hits[s] = hits.GetValueOrDefault(s) + d;
        return hits;
    }

    private static Missile ArmedMissile(MissileData data, TargetLockData lockData)
    {
        var cam = WeaponRig.AddCamera(new Vector3(0f, 60f, -200f), Vector3.Zero);
        var m = EngineObject.Instantiate(WeaponRig.MissileTemplate());
        m.Launch(data, lockData, cam, cam.Transform.Position, cam.Transform.Rotation, false, null, WeaponPowerupStats.Default, null, null, 0, false);
        return m;
    }

    /// <summary>
    /// A hull hit gives 100 * 1.5 = 150. At x 3.5 the face is 2.5 away and the splash is 100 * 0.5
    /// * 0.75 = 37.5; at x 7 it is 6 away, which gives 100 * 0.5 * 0.4 = 20. The hull's reach
    /// therefore ends between 2.1 and 2.5.
    /// </summary>
    [Theory]
    [InlineData(1.5f, 150f)]   // collider 0.5 from the impact: hull hit
    [InlineData(3.1f, 150f)]   // 2.1 away horizontally: still the hull
    [InlineData(3.5f, 100f * 0.5f * (1f - 2.5f / 10f))]
    [InlineData(7f, 100f * 0.5f * (1f - 6f / 10f))]
    public void A_missile_hits_the_hull_near_the_impact_and_splashes_with_falloff_beyond(float shipX, float expected)
    {
        using var engine = TestEngine.Create();
        var hits = RecordHits();
        var ship = AddShip(new Vector3(shipX, 15f, 0f));
        var data = new MissileData { Damage = 100f, SplashRadius = 10f, HullHitMultiplier = 1.5f, SplashDamageMultiplier = 0.5f };
        // The lock is a bare point 300 away with no ship, so the damage can only come from the
        // distance to the impact.
        var m = ArmedMissile(data, TargetLockData.FromPoint(new Vector3(0f, 15f, 300f)));
        Assert.True(m.ResolveImpact(new Vector3(0f, 15f, 0f)));
        Assert.Equal(expected, hits[ship], 2);
    }

    [Fact]
    public void The_locked_ship_and_sixteen_others_fit_sixteen_entries_and_the_last_is_left_out()
    {
        using var engine = TestEngine.Create();
        var hits = RecordHits();
        // The locked ship is 200 from the impact, far outside the splash radius of 9, and is hit
        // only because of the lock.
        var locked = AddShip(new Vector3(0f, 15f, 200f));
        // The ring of radius 5 lies wholly within the splash, which makes seventeen candidates for
        // sixteen entries. The locked ship has to keep its place, so one of the ring goes without.
        for (int i = 0; i < 16; i++) AddShip(new Vector3(MathF.Cos(i * MathF.Tau / 16f) * 5f, 15f, MathF.Sin(i * MathF.Tau / 16f) * 5f), size: Vector3.One);
        var data = new MissileData { Damage = 10f, SplashRadius = 9f };
        var m = ArmedMissile(data, new TargetLockData(locked.Transform, locked.Transform.Position));
        Assert.True(m.ResolveImpact(Vector3.Zero + new Vector3(0f, 15f, 0f)));
        Assert.True(hits.ContainsKey(locked), "locked missing");
        Assert.Equal(16, hits.Count);
    }

    [Fact]
    public void A_dive_beside_a_hull_hits_it_and_a_ship_further_off_takes_a_third_of_the_splash()
    {
        using var engine = TestEngine.Create();
        var hits = RecordHits();
        var near = AddShip(new Vector3(3f, 15f, 0f));   // hull 2 m from the impact
        var far = AddShip(new Vector3(9f, 15f, 0f));    // hull 8 m away
        var strike = new GameObject("Weapons").AddComponent<DroneStrikeController>();
        float power = strike.GetPower();
        // The impact is given at height 40, 25 above the ships, yet the damages expected below use
        // only the horizontal distances of 2 and 8.
        strike.ResolveImpact(new Vector3(0f, 40f, 0f), false);
        Assert.Equal(power * 1.5f, hits[near], 1);
        // At 8 of 12 a third of the splash is left, so the ship takes 0.6 / 3 = 0.2 of the power.
        Assert.Equal(power * 0.6f * (1f - 8f / 12f), hits[far], 1);
    }

    [Fact]
    public void A_salvo_missile_damages_hostiles_by_distance_and_spares_neutrals()
    {
        using var engine = TestEngine.Create();
        var hits = RecordHits();
        var centre = AddShip(new Vector3(0f, 15f, 0f));
        var off = AddShip(new Vector3(16f, 15f, 0f));
        // The neutral is only 2 from the centre, much nearer than the hostile at 16 that is hit,
        // so it is spared for its flag and not its distance.
        var neutral = AddShip(new Vector3(2f, 15f, 0f), Neutral);
        var strike = new GameObject("Weapons").AddComponent<DroneStrikeController>();
        strike.ResolveHypersonicMissileImpact(centre.GetWeaponTargetPosition(), 1500f / 7f, finalMissile: false);
        Assert.Equal(1500f / 7f, hits[centre], 1);
        // Reading the entry throws if it is missing, so this line also requires the farther ship
        // to have been hit.
        Assert.True(hits[off] < hits[centre]);
        Assert.False(hits.ContainsKey(neutral));
    }

    [Fact]
    public void The_freeze_stops_every_flag_within_its_radius_counting_only_x_and_z()
    {
        using var engine = TestEngine.Create();
        var neutral = AddShip(new Vector3(30f, 15f, 0f), Neutral);
        // This ship is 100 above the impact and still frozen at x 41, while the one at x 43 on the
        // sea is not, so the limit falls between them and height plays no part.
        var high = AddShip(new Vector3(41f, 115f, 0f));
        var outside = AddShip(new Vector3(43f, 15f, 0f));
        var strike = new GameObject("Weapons").AddComponent<DroneStrikeController>();
        strike.ResolveFreezeImpact(new Vector3(0f, 15f, 0f));
        Assert.True(neutral.IsMovementFrozen);
        Assert.True(high.IsMovementFrozen);
        Assert.False(outside.IsMovementFrozen);
    }
}
