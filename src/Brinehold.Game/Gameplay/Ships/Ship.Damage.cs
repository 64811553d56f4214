using Brinehold.Audio;

namespace Brinehold.Gameplay;

public sealed partial class Ship
{
    private MaterialPropertyBlock? _mpb;

    /// <summary>A machine-gun hit: raises <see cref="PlayerWeaponHit"/> then <see cref="PlayerGunHit"/> when health dropped.</summary>
    public void ApplyGunDamage(float damage)
    {
        if (!CanTakeDamage(damage)) return;
        var point = GetWeaponTargetPosition();
        float before = _health;
        ApplyDamageInternal(damage, PlayerKillSource.Gun, fromEnemyFire: false);
        if (_health < before)
        {
            float dealt = before - MathF.Max(0f, _health);
            RaiseHit(PlayerWeaponHit, this, dealt, point);
            RaiseHit(PlayerGunHit, this, dealt, point);
        }
    }

    /// <summary>A hit of a missile, drone or drone strike; <see cref="PlayerWeaponHit"/> is raised only for those sources.</summary>
    public void ApplyPlayerWeaponDamage(float damage, PlayerKillSource source)
    {
        if (!CanTakeDamage(damage)) return;
        var point = GetWeaponTargetPosition();
        float before = _health;
        ApplyDamageInternal(damage, source, fromEnemyFire: false);
        if (_health < before && source is PlayerKillSource.Missile or PlayerKillSource.SingleDrone or PlayerKillSource.SpecialDrone)
            RaiseHit(PlayerWeaponHit, this, before - MathF.Max(0f, _health), point);
    }

    /// <summary>Damage named by a flag instead of a source: a player missile, else the gun (no event for the gun).</summary>
    public void ApplyDamage(float damage, bool fromPlayerMissile) =>
        ApplyPlayerWeaponDamage(damage, fromPlayerMissile ? PlayerKillSource.Missile : PlayerKillSource.Gun);

    /// <summary>A hit of enemy fire (a bullet aimed at a convoy ship); ignored once the ship has escaped.</summary>
    public void ApplyEnemyDamage(float damage)
    {
        if (_escaped || !CanTakeDamage(damage)) return;
        ApplyDamageInternal(damage, PlayerKillSource.None, fromEnemyFire: true);
    }

    /// <summary>Holds the ship still until at least <paramref name="duration"/> seconds of game time from now.</summary>
    public void ApplyMovementFreeze(float duration)
    {
        if (!(duration > 0f) || data is null || _sinking || _escaped) return;
        _movementFrozenUntil = MathF.Max(_movementFrozenUntil, Time.GameTime + duration);
        _freezeVisualApplied = true;
        SetHullColorOverride(Color.LerpUnclamped(_hullBase, FrozenHullTint, 0.72f));
    }

    // NaN and non-positive hits do nothing, so a bad damage value can never heal or poison health.
    private bool CanTakeDamage(float damage) => damage > 0f && !_sinking && data is not null;

    private void ApplyDamageInternal(float damage, PlayerKillSource source, bool fromEnemyFire)
    {
        if (_sinking || data is null) return;
        bool gunKill = false;
        if (source != PlayerKillSource.None)
        {
            DayNotifyNeutralDamaged(damage, source != PlayerKillSource.Gun);
            gunKill = source == PlayerKillSource.Gun && _health > 0f && _health - damage <= 0f;
        }
        _health -= damage;
        DayNotifyMissionShipHit(damage);

        if (data.EnableVisualTilt)
        {
            _damageTiltVelocity = 0f;
            _damageTilt = _damageTiltSign * MathF.Max(data.DamageTiltDegrees, MathF.Abs(_damageTilt));
            _damageTiltSign = -_damageTiltSign;
        }

        if (_health > 0f) StartHitFlash();
        UpdateDamageEffects();
        StatusHudSetHealth();

        if (_health <= 0f)
        {
            _destroyedByPlayerGun = gunKill;
            _playerKillSource = source;
            _destroyedByEnemyFire = fromEnemyFire;
            if (gunKill) PlayGunKillSound();
            if (source != PlayerKillSource.None && IsHostileFlag)
            {
                EventDispatch.Raise(PlayerHostileDestroyed, this, static s => $"[Ship] A destruction handler of '{s.Name}' failed");
            }
            BeginSinking();
        }
    }

    private void UpdateDamageEffects()
    {
        float n = _maxHealth <= 0 ? 0f : _health / _maxHealth;
        SetEffectPlaying(smokeFx, n < 0.5f);
        SetEffectPlaying(fireFx, n < 0.25f);
    }

    private static void SetEffectPlaying(ParticleSystem? fx, bool on)
    {
        if (fx is null || !IsAlive(fx)) return;
        if (on)
        {
            if (!fx.IsEmitting) fx.Play(true);
        }
        else if (fx.IsPlaying) fx.Stop(true);
    }

    private void PlayGunKillSound()
    {
        if (_gunDestroyAudioPlayed) return;
        _gunDestroyAudioPlayed = true;
        var pos = Transform.Position;
        if (GameAudio.Play(GameAudioKey.ShipDestroyedByGunExplosion, this, pos, true) is null)
            GameAudio.Play(GameAudioKey.MissileExplosion, this, pos, true);
    }

    private void BeginSinking()
    {
        if (_sinking) return;
        _sinking = true;
        _movementFrozenUntil = 0f;
        _hitFlashStartedAt = -1f;
        _hitFlashEndsAt = -1f;
        if (_freezeVisualApplied)
        {
            _freezeVisualApplied = false;
            ClearHullColorOverride();
        }
        ActiveShips.Remove(this);
        DisableColliders();
        RaiseShipEvent(Destroyed, this);
        // A Destroyed handler may have sent the ship back to its pool; a switched-off ship runs no routine.
        if (!GameObject.ActiveInHierarchy) return;
        _deathRoutine = StartCoroutine(IsFlying ? CrashIntoWaterRoutine() : SinkRoutine());
    }

    private void StartHitFlash()
    {
        float now = Time.UnscaledTime;
        _hitFlashStartedAt = now;
        _hitFlashEndsAt = now + HitFlashDuration;
        SetHullColorOverride(Color.LerpUnclamped(_hullBase, Color.White, 0.88f));
    }

    private void UpdateHitFlash()
    {
        if (_hitFlashEndsAt < 0f || _sinking) return;
        float now = Time.UnscaledTime;
        if (now >= _hitFlashEndsAt)
        {
            _hitFlashStartedAt = -1f;
            _hitFlashEndsAt = -1f;
            ClearHullColorOverride();
            return;
        }
        float k = Mathf.Clamp01((now - _hitFlashStartedAt) / MathF.Max(0.001f, _hitFlashEndsAt - _hitFlashStartedAt));
        SetHullColorOverride(Color.LerpUnclamped(_hullBase, Color.White, Mathf.Clamp01((1f - k) * (1f - k) * 0.88f)));
    }

    /// <summary>True while frozen (the frame's movement is skipped).</summary>
    private bool UpdateFreeze()
    {
        if (_movementFrozenUntil <= 0f) return false;
        if (Time.GameTime < _movementFrozenUntil)
        {
            if (_freezeVisualApplied) SetHullColorOverride(Color.LerpUnclamped(_hullBase, FrozenHullTint, 0.72f));
            _currentSpeed = 0f;
            return true;
        }
        _movementFrozenUntil = 0f;
        if (_freezeVisualApplied)
        {
            _freezeVisualApplied = false;
            ClearHullColorOverride();
        }
        return false;
    }

    private void SetHullColorOverride(Color color)
    {
        if (hullRenderer is null || !IsAlive(hullRenderer)) return;
        // While an override is on, the renderer's own block is updated in place: writing a block
        // back copies it, and the flash and the freeze tint change the colour every frame.
        if (hullRenderer.PropertyBlock is { } live)
        {
            live.SetColor(BaseColorId, color);
            live.SetColor(ColorId, color);
            return;
        }
        _mpb ??= new MaterialPropertyBlock();
        hullRenderer.GetPropertyBlock(_mpb);
        _mpb.SetColor(BaseColorId, color);
        _mpb.SetColor(ColorId, color);
        hullRenderer.SetPropertyBlock(_mpb);
    }

    private void ClearHullColorOverride()
    {
        if (hullRenderer is null || !IsAlive(hullRenderer) || !hullRenderer.HasPropertyBlock) return;
        _mpb ??= new MaterialPropertyBlock();
        _mpb.Clear();
        hullRenderer.SetPropertyBlock(_mpb);
    }

    /// <summary>The point weapons aim at: the centre of the hull's world bounds, else the ship's position.</summary>
    public Vector3 GetWeaponTargetPosition() =>
        hullRenderer is not null && IsAlive(hullRenderer) ? hullRenderer.Bounds.Center : Transform.Position;

    /// <summary>Where the ship's own air defence and shots start.</summary>
    public Vector3 GetInterceptOriginPosition()
    {
        if (interceptOrigin is not null && IsAlive(interceptOrigin)) return interceptOrigin.Position;
        if (hullRenderer is not null && IsAlive(hullRenderer))
        {
            var b = hullRenderer.Bounds;
            return b.Center + Vector3.UnitY * MathF.Max(1.5f, 0.75f * b.Extents.Y);
        }
        return Transform.Position + Vector3.UnitY * 3f;
    }

    /// <summary>True when a uniform draw falls below clamp01(chance + bonus). A draw of exactly 1 never succeeds.</summary>
    public static bool RollIntercept(float missileInterceptChance, float shipCiwsBonus) =>
        RollIntercept(missileInterceptChance, shipCiwsBonus, EngineRandom.Value);

    internal static bool RollIntercept(float chance, float bonus, float draw)
    {
        float p = Mathf.Clamp01(chance + bonus);
        // The shared draw may land on 1 exactly: a chance of 1 stays certain, and below 1 a draw of 1 always misses.
        return p >= 1f || draw < p;
    }
}
