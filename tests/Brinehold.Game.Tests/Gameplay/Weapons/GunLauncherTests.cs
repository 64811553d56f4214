/*
 * Tests GunLauncher together with the parts a shot passes through: cooldown, volley spread, spawn
 * origin, aim point, and then either a pooled GunProjectile or an immediate hitscan. The static
 * helpers and the water crossing are checked with plain numbers, while whole shots go through the
 * Gun rig, whose camera stands at the origin looking along +z. The last test covers
 * WeaponUpgradeRows, which decides whether a shot takes its values from an upgrade row or from the
 * gun's own data.
 */
using System.Numerics;
using Brinehold.Core;
using Brinehold.Engine;
using Brinehold.Game.Tests.UI;
using Brinehold.Gameplay;
using Brinehold.Testing;

namespace Brinehold.Game.Tests.Gameplay.Weapons;

public class GunLauncherTests
{
    /// <summary>
    /// Knows a single key; any other gives null, which is how the missing template test reaches the
    /// hitscan fallback.
    /// </summary>
    private sealed class Templates(GameObject template) : ISceneryTemplateSource
    {
        public GameObject? FindTemplate(string key) => key == "round" ? template : null;
    }

    /// <summary>
    /// Has no behaviour; it only makes spawned hit effects findable by type.
    /// </summary>
    private sealed class HitMarker : Behaviour;

    private sealed class Gun : IDisposable
    {
        public readonly TestEngine Engine = GameTest.Engine();
        public readonly Brinehold.Engine.Camera Camera;
        public readonly GunLauncher Launcher;

        public Gun(GunData? data = null, bool projectiles = false, GameObject? hitFx = null)
        {
            var camGo = new GameObject("Main Camera");
            Camera = camGo.AddComponent<Brinehold.Engine.Camera>();
            Launcher = new GameObject("Weapons").AddComponent<GunLauncher>();
            // The template source is set before SetData, so the data's ProjectilePrefab key can be
            // resolved as soon as the data arrives.
            if (projectiles)
            {
                var template = GameObject.CreateTemplate("Round");
                template.AddComponent<GunProjectile>();
                Launcher.projectileTemplates = new Templates(template);
            }
            Launcher.SetData(data, Camera, hitFx);
        }

        public void Dispose() => Engine.Dispose();
    }

    /// <summary>
    /// The gap is the cooldown divided by the frame time, rounded up to a whole frame: 0.125 × 64 =
    /// 8, 0.1 × 32 = 3.2 gives 4, and 0.25 / 0.1 = 2.5 gives 3.
    /// </summary>
    [Theory]
    // cooldown, frame delta, frames between shots while the trigger is held every frame
    [InlineData(0.125f, 1f / 64f, 8)]
    [InlineData(0.1f, 1f / 32f, 4)]
    [InlineData(0.25f, 0.1f, 3)]
    public void AHeldTriggerFiresAtOnceThenOnTheFirstFrameAtOrAfterEachCooldown(float cooldown, float delta, int gap)
    {
        using var gun = new Gun(new GunData { FireCooldown = cooldown });
        var fired = new List<int>();
        // One frame beyond four gaps, so that the fifth shot, on frame 4 × gap, is still inside
        // the loop.
        for (int frame = 0; frame < gap * 4 + 1; frame++)
        {
            if (gun.Launcher.TryFireFromScreenCenter()) fired.Add(frame);
            gun.Engine.Step(delta);
        }
        Assert.Equal([0, gap, 2 * gap, 3 * gap, 4 * gap], fired);
    }

    [Fact]
    public void WithoutAFireCameraAPullDoesNothing()
    {
        using var engine = GameTest.Engine();
        var launcher = new GameObject("Weapons").AddComponent<GunLauncher>();
        Assert.False(launcher.TryFireFromScreenCenter());
        // A refused pull must not start the cooldown, or the first real shot would come late.
        Assert.Equal(0f, launcher.NextFireTime);
    }

    /// <summary>
    /// Index, count and the expected turn in degrees. Rounds spread evenly around the aim: two
    /// stand 1.25 degrees apart, at ±0.625, and three stand 2.2 apart, with the middle one straight
    /// ahead.
    /// </summary>
    public static TheoryData<int, int, float> VolleyFans => new()
    {
        { 0, 1, 0f },
        { 0, 2, -0.625f },
        { 1, 2, 0.625f },
        { 0, 3, -2.2f },
        { 2, 3, 2.2f },
    };

    [Theory]
    [MemberData(nameof(VolleyFans))]
    public void AVolleyFansOutAboutWorldUp(int index, int count, float degrees)
    {
        var pitched = Vector3.Normalize(new Vector3(0f, -0.2f, 1f));
        var v = GunLauncher.GetVolleyDirection(pitched, index, count);
        // Both directions are flattened to the ground so that only the heading is compared. The
        // unchanged Y shows that the fan turns about world up; turning about the tilted ray's own
        // up axis would alter the height of the outer rounds.
        var flatBefore = Vector3.Normalize(new Vector3(pitched.X, 0f, pitched.Z));
        var flatAfter = Vector3.Normalize(new Vector3(v.X, 0f, v.Z));
        Assert.Equal(degrees, MathF.Atan2(flatAfter.X, flatAfter.Z) * Mathf.Rad2Deg - MathF.Atan2(flatBefore.X, flatBefore.Z) * Mathf.Rad2Deg, 3);
        Assert.Equal(pitched.Y, v.Y, 5);
    }

    [Fact]
    public void AVolleyAimsAtFullRangeAndASingleShotAtTheAimPoint()
    {
        var centre = new Vector3(1f, 2f, 3f);
        // The direction has length 2 on purpose: the volley's point must lie 500 away, not 1000,
        // so the direction is normalised before use. A single shot ignores it and takes the given
        // centre.
        Assert.Equal(centre, GunLauncher.GetFallbackAimPoint(Vector3.Zero, new Vector3(0f, 0f, 2f), 500f, centre, 0, 1));
        Assert.Equal(new Vector3(0f, 0f, 500f), GunLauncher.GetFallbackAimPoint(Vector3.Zero, new Vector3(0f, 0f, 2f), 500f, centre, 1, 2));
    }

    [Fact]
    public void TwoBarrelsSitHalfTheSpacingEitherSideAlongTheMuzzlesRight()
    {
        using var gun = new Gun(new GunData { SpawnLocalOffset = new Vector3(0f, -0.35f, 0f) });
        var muzzle = new GameObject("Muzzle").Transform;
        muzzle.Position = new Vector3(10f, 20f, 30f);
        muzzle.EulerAngles = new Vector3(0f, 90f, 0f);
        gun.Launcher.muzzle = muzzle;
        // Turned 90° about up, the muzzle's right is world −z.
        AssertNear(new Vector3(10f, 19.65f, 31f), gun.Launcher.GetSpawnOrigin(0, 2, 2f));
        AssertNear(new Vector3(10f, 19.65f, 29f), gun.Launcher.GetSpawnOrigin(1, 2, 2f));
        AssertNear(new Vector3(10f, 19.65f, 30f), gun.Launcher.GetSpawnOrigin(0, 1, 2f));
        // Without a muzzle the offset is applied from the origin, where both the launcher and the
        // camera stand in this rig.
        gun.Launcher.muzzle = null;
        AssertNear(new Vector3(0f, -0.35f, 0f), gun.Launcher.GetSpawnOrigin(0, 1, 0f));
    }

    private static void AssertNear(Vector3 expected, Vector3 actual) =>
        Assert.True(Vector3.Distance(expected, actual) < 1e-4f, $"expected {expected}, got {actual}");

    [Theory]
    // ray origin y, direction, hits, point
    [InlineData(40f, -1f, true, 25f)]
    [InlineData(40f, 1f, false, 0f)]
    [InlineData(40f, 0f, false, 0f)]
    [InlineData(10f, 1f, true, 5f)]
    public void WithoutAColliderTheAimPointIsOnTheAimPlaneWhichRangeDoesNotLimit(float y, float dirY, bool hits, float along)
    {
        // The rays run at 45 degrees, so the distance along z equals the height difference to the
        // plane: 40 - 15 = 25 down, 15 - 10 = 5 up. The range passed in is only 1, yet both are
        // found. A level ray or one leading away never meets the plane and leaves the point at
        // zero.
        using var gun = new Gun(new GunData { AimPlaneHeight = 15f });
        var ray = new Ray(new Vector3(0f, y, 0f), Vector3.Normalize(new Vector3(0f, dirY, 1f)));
        Assert.Equal(hits, gun.Launcher.TryGetAimPoint(ray, 1f, out var point));
        if (hits) AssertNear(new Vector3(0f, 15f, along), point);
        else Assert.Equal(Vector3.Zero, point);
    }

    [Fact]
    public void AHitscanRoundThatHitsSceneryShowsItsEffectAtTheAimPointOfTheUnpitchedRay()
    {
        var fx = GameObject.CreateTemplate("Hit");
        fx.AddComponent<HitMarker>();
        using var gun = new Gun(new GunData { ShootPitchOffsetDegrees = 10f }, hitFx: fx);
        var far = new GameObject("Far Wall").AddComponent<BoxCollider>();
        far.Size = new Vector3(100f, 100f, 1f);
        far.Transform.Position = new Vector3(0f, 0f, 50f);
        // Catches an effect placed along the pitched shot: a ray tipped 10 degrees down would meet
        // the floor's top, at y -4.5, about 25.5 along z. The unpitched ray passes above it and
        // stops at the wall's front face, 50 - 0.5 = 49.5.
        var floor = new GameObject("Floor").AddComponent<BoxCollider>();
        floor.Size = new Vector3(100f, 1f, 100f);
        floor.Transform.Position = new Vector3(0f, -5f, 40f);
        Assert.True(gun.Launcher.TryFireFromScreenCenter());
        var marks = EngineObject.FindObjectsByType<HitMarker>();
        var mark = Assert.Single(marks);
        Assert.Equal(49.5f, mark.Transform.Position.Z, 3);
        // The effect has to remove itself, or every shot would leave an object behind.
        gun.Engine.StepSeconds(2.1f);
        Assert.Empty(EngineObject.FindObjectsByType<HitMarker>());
    }

    [Fact]
    public void ProjectilesComeFromAPrewarmedPoolStartAtTheMuzzleOffsetAndGoBackAtTheirReach()
    {
        using var gun = new Gun(new GunData { ProjectilePrefab = "round", ProjectileMaxDistance = 50f, ProjectileSpeed = 100f }, projectiles: true);
        var pool = gun.Launcher.ProjectilePool!;
        // Six rounds are ready before the first shot, so firing doesn't have to create one.
        Assert.Equal(6, pool.FreeCount);
        Assert.True(gun.Launcher.TryFireFromScreenCenter());
        Assert.Equal(1, pool.LeasedCount);
        // Idle pooled rounds carry the same component, so only the active one is the round just
        // fired.
        var bullet = EngineObject.FindObjectsByType<GunProjectile>().Single(b => b.GameObject.ActiveInHierarchy);
        AssertNear(new Vector3(0f, -0.35f, 0f), bullet.Transform.Position);
        // The generated table has no level-1 row: the data's speed applies.
        Assert.Equal(100f, bullet.Velocity.Length(), 3);
        // A reach of 50 at speed 100 takes 0.5 s. After 25 frames the round is still out, and ten
        // frames later it must be back in the pool and switched off.
        gun.Engine.StepFrames(25);
        Assert.Equal(1, pool.LeasedCount);
        gun.Engine.StepFrames(10);
        Assert.Equal(0, pool.LeasedCount);
        Assert.False(bullet.GameObject.ActiveSelf);
    }

    [Fact]
    public void AMissingBulletTemplateFallsBackToHitscanWithAWarning()
    {
        // Capturing starts before the gun is built, because applying the data may already log the
        // warning.
        using var log = LogCapture.Start();
        using var gun = new Gun(new GunData { ProjectilePrefab = "nothing-by-this-name" }, projectiles: true);
        Assert.Null(gun.Launcher.ProjectilePool);
        Assert.Contains(log.Warnings, w => w.Contains("nothing-by-this-name"));
        Assert.True(gun.Launcher.TryFireFromScreenCenter());
    }

    [Fact]
    public void GravityCurvesARoundDownAndWithoutTheCardItFliesOnUnderTheWater()
    {
        using var engine = GameTest.Engine();
        var bullet = new GameObject("Round").AddComponent<GunProjectile>();
        bool finished = false;
        bullet.Launch(new Vector3(0f, 20f, 0f), Vector3.UnitZ, 50f, 10f, 200f, 9.8f, 15f, WeaponPowerupStats.Default, () => finished = true, 0);
        // In 2.5 s the fall speed reaches about 24.5 and the drop about 30.6, taking the round
        // from y 20 to roughly -10.6. It passes the water plane at 15 on the way, and with default
        // power-up stats that must not finish it.
        engine.StepSeconds(2.5f);
        Assert.False(finished);
        Assert.True(bullet.Transform.Position.Y < 0f, $"at {bullet.Transform.Position}");
        Assert.True(bullet.Velocity.Y < -15f);
        // The round has to point along its curved path, not along the direction it was launched
        // in.
        Assert.True(Vector3.Dot(Vector3.Normalize(bullet.Velocity), bullet.Transform.Forward) > 0.999f);
    }

    /// <summary>
    /// The last number is how far along the segment the plane is met: (20 - 15) / (20 - 10) = 0.5.
    /// A segment that ends on the plane counts, one that starts on it doesn't, so a round stopping
    /// exactly at 15 between two frames is reported once and not twice.
    /// </summary>
    [Theory]
    // from y, to y: crosses the water plane at 15?
    [InlineData(20f, 10f, true, 0.5f)]
    [InlineData(10f, 20f, true, 0.5f)]
    [InlineData(20f, 16f, false, 0f)]
    [InlineData(15f, 10f, false, 0f)]
    [InlineData(16f, 15f, true, 1f)]
    public void AWaterCrossingIsFoundOnTheSegmentsPath(float fromY, float toY, bool crosses, float s)
    {
        using var engine = GameTest.Engine();
        var bullet = new GameObject("Round").AddComponent<GunProjectile>();
        // Launched only to give the round its water height of 15; the segment under test is passed
        // in separately.
        bullet.Launch(Vector3.Zero, Vector3.UnitZ, 1f, 1f, 10f, 0f, 15f, WeaponPowerupStats.Default, null, 0);
        var from = new Vector3(0f, fromY, 0f);
        var to = new Vector3(0f, toY, 10f);
        Assert.Equal(crosses, bullet.TryGetWaterPlaneImpact(from, to, out var impact));
        Assert.Equal(crosses ? from + (to - from) * s : Vector3.Zero, impact);
    }

    [Fact]
    public void AGeneratedTableHasNoLevelOneRowSoTheDefinitionsValuesApplyAndLocationCopiesKeepThatRule()
    {
        var generated = WeaponUpgradeData.GetFallback(WeaponType.Gun)!;
        // Null tells the caller to use the gun's own values. It applies to level 1 of a generated
        // table and to level 0, while level 2 returns the table's own row.
        Assert.Null(WeaponUpgradeRows.AtLevel(null, WeaponType.Gun, 1));
        Assert.Null(WeaponUpgradeRows.AtLevel(null, WeaponType.SingleDrone, 0));
        Assert.Same(generated.GetLevel(2), WeaponUpgradeRows.AtLevel(null, WeaponType.Gun, 2));

        // A scaled copy must still count as generated. If it lost that mark, its level 1 row would
        // suddenly replace the gun's own values in locations with multipliers.
        var scaled = generated.CreateScaled(new LocationWeaponStatMultipliers { power = 1.1f });
        Assert.NotSame(generated, scaled);
        Assert.Null(WeaponUpgradeRows.AtLevel(scaled, WeaponType.Gun, 1));
        Assert.Equal(generated.GetLevel(2)!.CurrentPower * 1.1f, WeaponUpgradeRows.AtLevel(scaled, WeaponType.Gun, 2)!.CurrentPower, 3);

        // A hand-made table is different: its level 1 row is meant to be used, so 30 comes
        // through.
        var authored = new WeaponUpgradeData { weapon = WeaponType.Gun, levels = [new WeaponUpgradeLevel { CurrentPower = 30f }] };
        Assert.Equal(30f, WeaponUpgradeRows.AtLevel(authored, WeaponType.Gun, 1)!.CurrentPower);
    }
}
