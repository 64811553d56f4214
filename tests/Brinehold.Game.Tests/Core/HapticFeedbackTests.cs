/*
 * Checks when HapticFeedback makes the phone vibrate and with what strength. The tests set up an
 * Android platform with a fake device, trigger pulses through the static methods, move the
 * engine's clock with After and then read the pulses the device recorded. Cooldowns depend on the
 * time between calls, so the order of pulses and waits is what a test is about. The device and
 * platform are shared static or engine state, set in the constructor and reset in Dispose.
 */
using Brinehold.Core;
using Brinehold.Engine;
using Brinehold.Testing;

namespace Brinehold.Game.Tests.Core;

public sealed class HapticFeedbackTests : IDisposable
{
    private readonly TestEngine _engine = TestEngine.Create();
    private readonly FakeHapticsDevice _device = new();

    public HapticFeedbackTests()
    {
        PlatformServices.Reset();
        PlatformServices.Haptics = _device;
        _engine.Runtime.App.Platform = RuntimePlatform.Android;
        _engine.Step(1f / 3f); // start away from time 0
    }

    public void Dispose()
    {
        PlatformServices.Reset();
        _engine.Dispose();
    }

    /// <summary>
    /// Moves the test engine's clock and does not really wait; Step takes seconds, so 50 becomes
    /// 0.05.
    /// </summary>
    private void After(int milliseconds) => _engine.Step(milliseconds / 1000f);

    /// <summary>
    /// L, M and H stand for the light, medium and heavy pulses. Any letter other than L or M gives
    /// the heavy one, so a typing error in a script would not be reported.
    /// </summary>
    private static Action Pulse(char style) => style switch
    {
        'L' => HapticFeedback.MachineGun,
        'M' => HapticFeedback.Interception,
        _ => HapticFeedback.Explosion,
    };

    // Each script is pairs of (style, milliseconds before it); the result lists the pulses that vibrated.
    [Theory]
    [InlineData("L0 L30", "L")]
    [InlineData("L0 L50", "LL")]
    [InlineData("M0 M70 M90", "MM")]
    [InlineData("H0 M100", "H")]
    [InlineData("H0 M130", "HM")]
    [InlineData("H0 L100 L30", "HL")]
    [InlineData("H0 H100", "H")]
    [InlineData("H0 H160", "HH")]
    [InlineData("L0 H10 L40", "LH")]
    [InlineData("L0 M0 H0", "LMH")]
    public void Cooldowns_and_heavy_suppression(string script, string expected)
    {
        // Waits add up from step to step. In "M0 M70 M90" the second pulse is blocked at 70 ms and
        // the third passes at 160 ms. In "H0 L100 L30" the light pulse is held back 100 ms after
        // the heavy one and passes at 130 ms. "L0 M0 H0" gives three pulses at one instant, so the
        // styles do not share a cooldown.
        var vibrated = new List<char>();
        foreach (var step in script.Split(' '))
        {
            int wait = int.Parse(step[1..], System.Globalization.CultureInfo.InvariantCulture);
            if (wait > 0) After(wait);
            // The static calls return nothing, so a vibration is recognised by the device's list
            // having grown.
            int before = _device.Pulses.Count;
            Pulse(step[0])();
            if (_device.Pulses.Count > before) vibrated.Add(step[0]);
        }
        Assert.Equal(expected, new string(vibrated.ToArray()));
    }

    [Fact]
    public void A_suppressed_light_pulse_keeps_its_cooldown_free()
    {
        // The calls fall at 0, 60, 160 and 185 ms. The third is 100 ms after the explosion and is
        // held back; had it started a cooldown, the fourth, just 25 ms later, would be blocked too
        // and the count would be 2.
        HapticFeedback.MachineGun();
        After(60);
        HapticFeedback.Explosion();
        After(100);
        HapticFeedback.MachineGun(); // suppressed, must not start a new cooldown
        After(25);
        HapticFeedback.MachineGun(); // 125 ms after the explosion
        Assert.Equal(3, _device.Pulses.Count);
    }

    [Fact]
    public void Each_style_has_its_duration_and_amplitude()
    {
        HapticFeedback.MachineGun();
        // 200 ms is longer than the waits that pass in the cooldown cases, so no pulse here is
        // held back by the one before it.
        After(200);
        HapticFeedback.Interception();
        After(200);
        HapticFeedback.Explosion();
        Assert.Equal([new(18, 60), new(35, 125), new(85, 255)], _device.Pulses);
    }

    [Fact]
    public void Old_android_gets_the_plain_timed_call()
    {
        // Both 24 and -1 take the path without an amplitude, which the fake records as null.
        // Amplitude control arrived in Android with API level 26.
        _device.SdkVersion = 24;
        HapticFeedback.Explosion();
        _device.SdkVersion = -1;
        After(200);
        HapticFeedback.MachineGun();
        Assert.Equal([new(85, null), new(18, null)], _device.Pulses);
    }

    [Fact]
    public void Game_time_standing_still_does_not_hold_the_cooldowns()
    {
        // With the time scale at 0 game time stands still, yet the second pulse passes after 50
        // ms, so cooldowns must run on unscaled time.
        _engine.TimeScale = 0f;
        HapticFeedback.MachineGun();
        After(50);
        HapticFeedback.MachineGun();
        Assert.Equal(2, _device.Pulses.Count);
    }

    [Fact]
    public void Off_the_phone_nothing_happens()
    {
        _engine.Runtime.App.Platform = RuntimePlatform.LinuxDesktop;
        HapticFeedback.Explosion();
        Assert.Empty(_device.Pulses);
        _engine.Runtime.App.Platform = RuntimePlatform.Android;
        HapticFeedback.Explosion(); // no cooldown was consumed off the phone
        Assert.Single(_device.Pulses);
    }

    [Fact]
    public void No_vibrator_is_silent()
    {
        _device.HasVibrator = false;
        HapticFeedback.Explosion();
        PlatformServices.Haptics = null;
        // Waiting rules out a cooldown as the reason for the second silence, which leaves the
        // missing device.
        After(200);
        HapticFeedback.Explosion();
        Assert.Empty(_device.Pulses);
    }

    [Fact]
    public void A_failing_vibrator_logs_one_warning()
    {
        _device.FailWith = "service gone";
        using var log = LogCapture.Start();
        // The device's failure must not reach the caller; it ends as a warning carrying the
        // device's message.
        HapticFeedback.Interception();
        Assert.Equal(["Haptic feedback failed: service gone"], log.Warnings);
    }

    [Fact]
    public void The_saved_setting_turns_vibration_off_without_using_cooldowns()
    {
        using var folder = new TempDataFolder();
        var root = new GameObject("game");
        root.AddComponent<EnergyManager>().syncOnlineTimeOnBind = false;
        var manager = root.AddComponent<GameManager>();
        // The second explosion comes at the same instant as the muted one. It can vibrate only if
        // the muted call left the cooldown untouched.
        manager.Save!.HapticsEnabled = false;
        HapticFeedback.Explosion();
        Assert.Empty(_device.Pulses);
        manager.Save.HapticsEnabled = true;
        HapticFeedback.Explosion();
        Assert.Single(_device.Pulses);
    }
}
