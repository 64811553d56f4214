/*
 * Fires the machine gun from the centre of the screen and works out where its bullets go and what
 * they damage. TryFireFromScreenCenter is the way in: it checks ammo and cooldown, finds the aim
 * point, spends ammo, then loops over volley directions and barrels. Bullets become pooled
 * projectiles when RebuildProjectilePool found a template, and ray casts otherwise. SetData must
 * run again when the gun data changes, because the aim plane and the pool are built from it and
 * kept. GunProjectile shares DamageAround for its water explosions.
 */
using Brinehold.Audio;

namespace Brinehold.Gameplay;

/// <summary>
/// The machine gun: one trigger pull per call, fired from the centre of the screen, split over the
/// location's barrels and fanned out by volley cards, as hitscan bullets or pooled projectiles.
/// </summary>
public sealed partial class GunLauncher : Behaviour
{
    public const string GunReloadLockedToastMessage = "سلاح داغ کرد تا پر شدن کامل صبر کنید";

    /// <summary>
    /// Colliders beyond the first 16 in one explosion do not fit the buffer and take no part in it.
    /// </summary>
    private const int HitQueryCapacity = 16;
    // Only the main thread fires, so the explosion queries share one buffer.
    private static readonly Collider[] s_explosionHits = new Collider[HitQueryCapacity];

    public GunData? gunData;
    public WeaponUpgradeData? upgradeData;
    public Camera? fireCamera;
    public Transform? muzzle;
    public GameObject? hitFxPrefab;
    public float aimPlaneHeight;
    public int projectilePoolPrewarm;
    public string noAmmoToastMessage;
    public string notReadyToastMessage;
    public float notReadyToastCooldownSeconds;
    /// <summary>Resolves the bullet template key of the gun data; none falls back to the game manager's templates.</summary>
    public ISceneryTemplateSource? projectileTemplates;

    private SimplePool<GunProjectile>? _projectilePool;
    private WeaponResources? _resources;
    /// <summary>
    /// Measured in game time, while the toast time below is unscaled, so a slowed game stretches
    /// the fire cooldown but not the gap between toasts.
    /// </summary>
    private float _nextFireTime;
    private float _nextNotReadyToastTime;
    private int _volleyShotCounter;
    private Brinehold.Engine.Plane _seaPlane;

    public GunLauncher()
    {
        aimPlaneHeight = 15f;
        projectilePoolPrewarm = 6;
        noAmmoToastMessage = GunReloadLockedToastMessage;
        notReadyToastMessage = "سلاح آماده نیست، صبر کنید!";
        notReadyToastCooldownSeconds = 1.2f;
    }

    internal SimplePool<GunProjectile>? ProjectilePool => _projectilePool;
    internal float NextFireTime => _nextFireTime;

    protected override void Awake()
    {
        // Replaces whatever text was set on the field before Awake ran.
        noAmmoToastMessage = GunReloadLockedToastMessage;
        RebuildSeaPlane();
    }

    /// <summary>
    /// Null data is accepted and puts the built-in fallbacks in force, while a dead camera or
    /// effect leaves the current one in place. gunData is set first because both rebuilds read it.
    /// </summary>
    public void SetData(GunData? data, Camera? cam, GameObject? hitFx)
    {
        gunData = data;
        if (IsAlive(cam)) fireCamera = cam;
        if (IsAlive(hitFx)) hitFxPrefab = hitFx;
        RebuildSeaPlane();
        RebuildProjectilePool();
    }

    public void SetResources(WeaponResources? resources) => _resources = resources;

    public void SetUpgradeData(WeaponUpgradeData? data) => upgradeData = data;

    /// <summary>
    /// Passes the counter by value, so asking for the coming volley does not advance it; firing
    /// passes it by ref.
    /// </summary>
    public int ReadyVolleyCount =>
        WeaponPowerupModifiers.GetReadyVolleyCount(WeaponPowerupModifiers.Get(WeaponType.Gun), _volleyShotCounter);

    public WeaponUpgradeLevel? GetCurrentUpgradeLevel() => WeaponUpgradeRows.Current(upgradeData, WeaponType.Gun);

    /// <summary>
    /// Gun data wins whenever it is set, even with a height of 0. The aim plane holds the height
    /// from its last rebuild, while FireProjectile reads this property on each shot.
    /// </summary>
    private float AimHeight => gunData is not null ? gunData.AimPlaneHeight : aimPlaneHeight;

    public void RebuildSeaPlane() => _seaPlane = new Brinehold.Engine.Plane(Vector3.UnitY, new Vector3(0f, AimHeight, 0f));

    public void RebuildProjectilePool()
    {
        // The pool is cleared first, so a blank key or a missing template leaves it null, and null
        // is what makes the trigger pull choose hitscan.
        _projectilePool = null;
        string key = gunData?.ProjectilePrefab ?? "";
        if (string.IsNullOrWhiteSpace(key)) return;
        var source = projectileTemplates ?? GameManager.Instance?.sceneryTemplates;
        var template = source?.FindTemplate(key)?.GetComponent<GunProjectile>();
        if (!IsAlive(template))
        {
            Log.Warning($"[Gun] Bullet template '{key}' was not found; the gun fires hitscan bullets.");
            return;
        }
        _projectilePool = new SimplePool<GunProjectile>(template!, Transform, Math.Max(0, projectilePoolPrewarm));
    }

    /// <summary>One trigger pull; true when bullets left the gun.</summary>
    public bool TryFireFromScreenCenter()
    {
        if (!IsAlive(fireCamera)) return false;
        // Without live resources the gun fires with no ammo check, and its bullets carry shot id
        // 0.
        var resources = IsAlive(_resources) ? _resources : null;
        // Every attempt pauses the refill, so holding the trigger on an empty gun does not top it up.
        resources?.SuppressGunRefillWhileFiring();
        if (resources is not null && !resources.CanFire(WeaponType.Gun))
        {
            ShowNotReadyToast(resources.IsGunOutOfAmmo ? noAmmoToastMessage : notReadyToastMessage);
            return false;
        }
        float now = Time.GameTime;
        if (now < _nextFireTime) return false;

        float cooldown = gunData?.FireCooldown ?? 0.1f;
        int barrels = 1;
        float spacing = 0f, cooldownFactor = 1f;
        if (GameManager.Instance?.ActiveLocation is { } location)
        {
            barrels = location.GunBarrelCount;
            spacing = location.GunBarrelSpacing;
            cooldownFactor = location.GunFireCooldownMultiplier;
        }

        // An upgrade value counts when it is above 0; otherwise the gun data's value is used, and
        // the constant when there is no data either. Cards are applied last, to whichever value
        // won.
        var level = GetCurrentUpgradeLevel();
        var cards = WeaponPowerupModifiers.Get(WeaponType.Gun);
        float range = cards.ApplyGunRange(level is not null && level.CurrentRadius > 0f ? level.CurrentRadius : gunData?.Range ?? 800f);
        float damage = cards.ApplyDamage(level is not null && level.CurrentPower > 0f ? level.CurrentPower : gunData?.Damage ?? 18f);

        var ray = GetAimRay();
        var pitched = ApplyShootPitch(ray.Direction);
        // With nothing under the ray and no plane ahead of it, the aim point lies at full range
        // along the unpitched ray.
        if (!TryGetAimPoint(ray, range, out var aimPoint)) aimPoint = ray.Origin + ray.Direction * range;

        int shotId = 0;
        // Ammo is spent after the other checks have passed, and the cooldown and volley counter
        // move on after that, so a refused attempt costs nothing and does not use up a volley.
        if (resources is not null && !resources.TryConsume(WeaponType.Gun, out shotId)) return false;

        _nextFireTime = now + cooldown * cooldownFactor * cards.GunCooldownMultiplier;
        int count = WeaponPowerupModifiers.GetVolleyCountForShot(cards, ref _volleyShotCounter);
        // Barrels share the damage but volley bullets do not: 18 damage on two barrels is 9 per
        // bullet, and a volley of three sends six such bullets, 54 in all.
        float perBarrel = damage / barrels;

        for (int i = 0; i < count; i++)
        {
            var v = GetVolleyDirection(pitched, i, count);
            var f = GetFallbackAimPoint(ray.Origin, v, range, aimPoint, i, count);
            // Keeps the distance of the aim point but moves it onto the pitched direction, so both
            // barrels converge there. It matters for a single shot; in a fan, f already lies on v
            // at full range.
            if (barrels == 2) f = ray.Origin + v * Vector3.Distance(ray.Origin, f);
            for (int b = 0; b < barrels; b++)
            {
                var origin = GetSpawnOrigin(b, barrels, spacing);
                Vector3 direction;
                Vector3 hitscanStart;
                if (barrels == 1)
                {
                    // A single barrel's ray cast starts at the camera, so it follows the view from
                    // the screen centre, turned by any pitch or fan. A projectile takes the same
                    // direction but starts at the spawn point, so its path is parallel to that
                    // line.
                    direction = v;
                    hitscanStart = ray.Origin;
                }
                else
                {
                    var toAim = f - origin;
                    // Guards against dividing by zero when the barrel sits exactly on the aim
                    // point; GunProjectile.Launch turns a zero direction into world forward.
                    direction = toAim.LengthSquared() > 0f ? Vector3.Normalize(toAim) : Vector3.Zero;
                    hitscanStart = origin;
                }
                if (_projectilePool is not null) FireProjectile(origin, direction, range, perBarrel, cards, shotId);
                else FireHitscan(new Ray(hitscanStart, direction.Normalized()), range, perBarrel, f, cards, shotId);
            }
        }

        // From here on the feedback runs once per trigger pull, however many bullets were sent.
        if (IsAlive(muzzle)) muzzle!.GetComponent<GunMuzzleFlash>()?.Flash();
        TutorialRuntime.Raise(TutorialSignal.ShotAccepted, 0);
        GameAudio.Play(GameAudioKey.MachineGunFire);
        HapticFeedback.MachineGun();
        GameplayCameraController.Active?.ShakeGameplayUi(GameplayUiShakeStrength.Light);
        // Recoil goes to the rig that carries the fire camera, and to the active one if there is
        // none above it.
        var rig = fireCamera!.GetComponentInParent<GameplayCameraController>();
        (IsAlive(rig) ? rig : GameplayCameraController.Active)?.AddGunRecoil(1f);
        return true;
    }

    /// <summary>The ray through the screen centre, bent onto the tutorial's aim-assist ship while one is offered.</summary>
    public Ray GetAimRay()
    {
        var cam = fireCamera;
        if (!IsAlive(cam)) return default;
        var centre = new Vector2(Screen.Width * 0.5f, Screen.Height * 0.5f);
        if (TutorialRuntime.TryGetAimAssistTarget(cam, centre, out var ship) && IsAlive(ship))
        {
            var d = ship!.GetWeaponTargetPosition() - cam!.Transform.Position;
            // A target almost on top of the camera gives no usable direction, so the plain
            // screen-centre ray is used.
            if (d.LengthSquared() > 0.0001f) return new Ray(cam.Transform.Position, Vector3.Normalize(d));
        }
        return cam!.ScreenPointToRay(new Vector3(centre, 0f));
    }

    /// <summary>
    /// Turns the direction about the camera's right axis, so the offset tilts the shot up or down
    /// as seen on screen. Offsets under 0.01 degrees return the direction untouched.
    /// </summary>
    public Vector3 ApplyShootPitch(Vector3 direction)
    {
        float angle = gunData?.ShootPitchOffsetDegrees ?? 0f;
        if (MathF.Abs(angle) < 0.01f || !IsAlive(fireCamera)) return direction;
        return Vector3.Transform(direction.Normalized(), Rotation.AngleAxis(angle, fireCamera!.Transform.Right));
    }

    /// <summary>
    /// Takes the first collider within range, or else the point where the ray crosses the aim
    /// plane. The range limits the ray cast but not the plane point.
    /// </summary>
    public bool TryGetAimPoint(Ray ray, float range, out Vector3 point)
    {
        if (Physics.Raycast(ray, out var hit, range))
        {
            point = hit.Point;
            return true;
        }
        // The plane through the aim height, as last built by SetData.
        float h = -_seaPlane.Distance;
        var dir = ray.Direction;
        if (Mathf.Approximately(dir.Y, 0f))
        {
            point = Vector3.Zero;
            return false;
        }
        // Distance along the ray to the plane: from height 40 with dir.Y -0.5 and the plane at 15,
        // (15 - 40) / -0.5 = 50. Zero or less means the plane is not ahead, and the negated test
        // also turns away NaN.
        float enter = (h - ray.Origin.Y) / dir.Y;
        if (!(enter > 0f))
        {
            point = Vector3.Zero;
            return false;
        }
        point = ray.Origin + dir * enter;
        return true;
    }

    /// <summary>A volley fans out about world up around the aim direction.</summary>
    public static Vector3 GetVolleyDirection(Vector3 direction, int index, int count)
    {
        if (count < 2) return direction;
        float step = count == 2 ? 1.25f : 2.2f;
        // Centres the fan on the aim: two bullets go to -0.625 and +0.625 degrees, three to -2.2,
        // 0 and +2.2.
        float angle = step * (index - (count - 1) * 0.5f);
        return Vector3.Transform(direction.Normalized(), Rotation.AngleAxis(angle, Vector3.UnitY));
    }

    /// <summary>
    /// A lone bullet keeps the real aim point; bullets of a fan get a point at full range on their
    /// own direction, since the aim point lies on the centre line.
    /// </summary>
    public static Vector3 GetFallbackAimPoint(Vector3 origin, Vector3 direction, float range, Vector3 center, int index, int count) =>
        count < 2 ? center : origin + direction.Normalized() * range;

    public Vector3 GetSpawnOrigin(int barrelIndex, int barrelCount, float barrelSpacing)
    {
        var t = IsAlive(muzzle) ? muzzle! : fireCamera!.Transform;
        var offset = gunData?.SpawnLocalOffset ?? Vector3.Zero;
        // Spreads the barrels evenly about the offset: two barrels 1 apart sit at -0.5 and +0.5.
        // The shift is made before the rotation, so it follows the muzzle's own sideways axis, or
        // the camera's when there is no muzzle.
        offset.X += (barrelIndex - (barrelCount - 1) * 0.5f) * barrelSpacing;
        return t.Position + Vector3.Transform(offset, t.Rotation);
    }

    /// <summary>
    /// A ship takes the damage directly and sets off no explosion. With the water card, scenery
    /// explodes at the hit point and a miss explodes at aimPoint. The result is true in every case,
    /// so it does not tell whether anything was hit.
    /// </summary>
    public bool FireHitscan(Ray ray, float range, float damage, Vector3 aimPoint, WeaponPowerupStats powerups, int ammoShotId)
    {
        if (Physics.Raycast(ray, out var hit, range))
        {
            var ship = hit.Collider.GetComponentInParent<Ship>();
            if (ship is not null)
            {
                ship.ApplyGunDamage(damage);
                WeaponResources.ReportPlayerAmmoShotHit(ammoShotId);
                SpawnHitFx(hit.Point);
            }
            else if (powerups.WaterExplosion)
            {
                if (ApplyWaterExplosion(hit.Point, damage, powerups)) WeaponResources.ReportPlayerAmmoShotHit(ammoShotId);
                SpawnHitFx(hit.Point);
            }
            else
            {
                SpawnHitFx(aimPoint);
            }
            return true;
        }
        if (powerups.WaterExplosion && ApplyWaterExplosion(aimPoint, damage, powerups)) WeaponResources.ReportPlayerAmmoShotHit(ammoShotId);
        SpawnHitFx(aimPoint);
        return true;
    }

    public bool FireProjectile(Vector3 origin, Vector3 aimDirection, float range, float damage, WeaponPowerupStats powerups, int ammoShotId)
    {
        var pool = _projectilePool;
        if (pool is null) return false;
        var level = GetCurrentUpgradeLevel();
        float speed = powerups.ApplySpeed(level is not null && level.CurrentSpeed > 0f ? level.CurrentSpeed : gunData?.ProjectileSpeed ?? 220f);
        float authoredReach = powerups.ApplyGunRange(gunData?.ProjectileMaxDistance ?? 0f);
        // The reach from the gun data gets the range card here; the range passed in already had it
        // applied by the caller, so it is used as it is.
        float reach = authoredReach > 0f ? authoredReach : range;
        float gravity = gunData?.BulletGravity ?? 0f;
        var bullet = pool.Get();
        bullet.releaseToPool ??= MakeRelease(bullet);
        // AimHeight goes in as the water height, so bullets splash and explode at the level the
        // gun aims on.
        bullet.Launch(origin, aimDirection, speed, damage, reach, gravity, AimHeight, powerups, bullet.releaseToPool, ammoShotId);
        return true;
    }

    // One release callback per bullet, made once, so a shot allocates nothing.
    private Action MakeRelease(GunProjectile bullet) => () => _projectilePool?.Release(bullet, false);

    /// <summary>The water explosion of a hitscan bullet; true when a ship took damage.</summary>
    public static bool ApplyWaterExplosion(Vector3 impact, float damage, WeaponPowerupStats powerups)
    {
        GameAudio.Play(GameAudioKey.WeaponInterceptExplosion, impact);
        HapticFeedback.Explosion();
        GameplayCameraController.Active?.ShakeGameplayUi(GameplayUiShakeStrength.Medium);
        return DamageAround(impact, damage, powerups);
    }

    /// <summary>
    /// Damages the ships around a water explosion by their distance from it. A ship takes this once
    /// for every one of its colliders inside the sphere, as the gun always has.
    /// </summary>
    internal static bool DamageAround(Vector3 impact, float damage, in WeaponPowerupStats powerups)
    {
        // The cards scale a base radius of 4, and the result is held to at least 1.
        float radius = MathF.Max(1f, powerups.ApplyRadius(4f));
        int count = Physics.OverlapSphereNonAlloc(impact, radius, s_explosionHits, LayerMask.AllLayers, QueryTriggerInteraction.Collide);
        bool any = false;
        for (int i = 0; i < count; i++)
        {
            var collider = s_explosionHits[i];
            // Emptied as it is read, so the static buffer does not keep colliders alive after the
            // explosion.
            s_explosionHits[i] = null!;
            var ship = collider?.GetComponentInParent<Ship>();
            if (ship is null || ship.IsSinking) continue;
            // Falls off in a straight line to the ship's own position, not to the collider found:
            // at radius 4, a distance of 1 gives 0.75 and 4 or more gives 0. A ship whose share is
            // 0 still makes the result true.
            float falloff = Mathf.Clamp01(1f - Vector3.Distance(impact, ship.Transform.Position) / MathF.Max(0.01f, radius));
            ship.ApplyGunDamage(falloff * powerups.WaterExplosionSplashDamageMultiplier * damage);
            any = true;
        }
        return any;
    }

    public void SpawnHitFx(Vector3 position)
    {
        if (!IsAlive(hitFxPrefab)) return;
        var fx = Instantiate(hitFxPrefab!, position, Quaternion.Identity);
        Destroy(fx, 2f);
    }

    public void ShowNotReadyToast(string message)
    {
        float now = Time.UnscaledTime;
        if (now < _nextNotReadyToastTime) return;
        // Both messages share this timer, so a held trigger, which asks on every frame, shows one
        // toast and plays one error sound per gap.
        _nextNotReadyToastTime = now + MathF.Max(0.1f, notReadyToastCooldownSeconds);
        GameAudio.Play(GameAudioKey.Error);
        BattleNotices.Show(message, ToastTone.Warning);
    }
}
