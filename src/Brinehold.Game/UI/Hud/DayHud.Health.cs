/*
 * Keeps the base's health, draws it, and opens the lose screen when it reaches zero.
 * ApplyLevelBaseHealth sets the day's maximum and refills; the Notify methods turn ship and rig
 * events into amounts for DamageBase, which subtracts, redraws and starts the pulse. HealthPulse
 * works from a cached resting look that ResetHealthPulse puts back.
 */
using System.Collections;
using Brinehold.Audio;
using Brinehold.Gameplay;

namespace Brinehold.UI;

public sealed partial class DayHud
{
    private static readonly Color DamagePulseColor = new(1f, 0.16f, 0.08f, 1f);

    private void ApplyLevelBaseHealth()
    {
        var day = IsAlive(_mgr) ? _mgr!.CurrentDay : null;
        float multiplier = day is null ? 1f : MathF.Max(0.1f, day.PlayerBaseHealthMultiplier);
        // Halves round to the even number: 5 at multiplier 0.5 is 2.5 and gives 2. The result is
        // at least 1, so the base does not start out fallen.
        _effectiveMaxBaseHealth = Math.Max(1, (int)Math.Round(maxBaseHealth * (double)multiplier, MidpointRounding.ToEven));
        _currentHealth = _effectiveMaxBaseHealth;
        RefreshHealthDisplay();
    }

    /// <summary>Takes <paramref name="amount"/> off the base; at 0 the lose screen opens with a revive offered.</summary>
    public void DamageBase(int amount)
    {
        // Hits on a fallen base are dropped, so they cannot open the lose screen a second time.
        if (amount <= 0 || _currentHealth <= 0) return;
        _currentHealth = Math.Max(0, _currentHealth - amount);
        RefreshHealthDisplay();
        GameplayCameraController.Active?.Shake(0.34f, 0.28f);
        HapticFeedback.Interception();
        PlayHealthPulse();
        if (_currentHealth == 0) ShowLose(true, false);
    }

    public void NotifyUnauthorizedShipPassed(Ship? ship)
    {
        if (_ended) return;
        GameAudio.Play(GameAudioKey.HostileShipPassed);
        int amount = IsAlive(_mgr) ? _mgr!.GetUnauthorizedShipPassDamage(ship, maxBaseHealth) : 0;
        // A non-positive amount from the manager, or no manager, means the HUD's own default
        // applies.
        if (amount <= 0) amount = unauthorizedShipPassDamage;
        DamageBase(amount);
        // Checked again because DamageBase may just have ended the battle.
        if (!_ended) TutorialRuntime.Raise(TutorialSignal.HostileShipPassed, 0);
    }

    public void NotifyFriendlyShipSunk(Ship? ship)
    {
        if (_ended) return;
        DamageBase(friendlyShipSunkDamage);
    }

    public void NotifyOilRigHit(float damage)
    {
        if (_ended || !IsAlive(_mgr) || !_mgr!.IsOilRigDefenseDay) return;
        // A light hit still costs one point: 0.2 rounds to 0 and is raised to 1.
        DamageBase(Math.Max(1, (int)Math.Round(damage, MidpointRounding.ToEven)));
    }

    private float HealthFraction => _effectiveMaxBaseHealth <= 0 ? 0f : Math.Clamp(_currentHealth / (float)_effectiveMaxBaseHealth, 0f, 1f);

    private void RefreshHealthDisplay()
    {
        float v = Math.Clamp(_currentHealth / (float)Math.Max(1, _effectiveMaxBaseHealth), 0f, 1f);
        if (IsAlive(healthFill)) healthFill!.FillAmount = v;
        SetText(healthText, GameplayUiText.FormatPercent(v));
        SetText(healthLabelText, IsAlive(_mgr) && _mgr!.IsOilRigDefenseDay ? oilRigHealthLabel : standardHealthLabel);
        // The heartbeat loops only above zero and up to the threshold while the battle runs; any
        // other redraw stops it.
        if (v > 0f && !_ended && v <= lowHealthHeartbeatThreshold) GameAudio.PlayLoop(GameAudioKey.HeartbeatLowHealth, this);
        else GameAudio.Stop(GameAudioKey.HeartbeatLowHealth, this);
    }

    private void PlayHealthPulse()
    {
        if (!IsAlive(healthFill)) return;
        CacheHealthFillLook();
        // Puts back the resting look first, so hits in quick succession do not build on a
        // half-finished pulse.
        ResetHealthPulse();
        _healthPulseRoutine = StartCoroutine(HealthPulse());
    }

    private void ResetHealthPulse()
    {
        StopRoutine(ref _healthPulseRoutine);
        if (_healthDamagePulseCached && IsAlive(healthFill))
        {
            healthFill!.Transform.LocalScale = _healthFillBaseScale;
            healthFill.Color = _healthFillBaseColor;
        }
    }

    private IEnumerator HealthPulse()
    {
        const float duration = 0.3f;
        float elapsed = 0f;
        var damage = DamagePulseColor.WithAlpha(_healthFillBaseColor.A);
        while (elapsed < duration && IsAlive(healthFill))
        {
            float t = Math.Clamp(elapsed / duration, 0f, 1f);
            // The sine swells the bar to 1.18 times its size at 0.15 s and returns it, while the
            // colour runs from the damage tint to the base colour.
            healthFill!.Transform.LocalScale = _healthFillBaseScale * (1f + 0.18f * MathF.Sin(MathF.PI * t));
            healthFill.Color = Color.Lerp(damage, _healthFillBaseColor, t);
            yield return null;
            elapsed += Time.UnscaledDeltaTime;
        }
        // The loop ends before drawing t = 1, so the exact resting look is written below.
        _healthPulseRoutine = null;
        if (IsAlive(healthFill))
        {
            healthFill!.Transform.LocalScale = _healthFillBaseScale;
            healthFill.Color = _healthFillBaseColor;
        }
    }
}
