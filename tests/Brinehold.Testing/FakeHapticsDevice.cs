using Brinehold.Engine;

namespace Brinehold.Testing;

/// <summary>A vibrator that records each pulse.</summary>
public sealed class FakeHapticsDevice : IHapticsDevice
{
    /// <summary>One pulse: its duration, and its amplitude for a one-shot effect (null for the plain call).</summary>
    public readonly record struct Pulse(long Milliseconds, int? Amplitude);

    public List<Pulse> Pulses { get; } = new();
    public bool HasVibrator { get; set; } = true;
    public int SdkVersion { get; set; } = 33;

    /// <summary>When set, vibrating throws with this message.</summary>
    public string? FailWith { get; set; }

    public void VibrateOneShot(long milliseconds, int amplitude)
    {
        if (FailWith is not null) throw new InvalidOperationException(FailWith);
        Pulses.Add(new Pulse(milliseconds, amplitude));
    }

    public void Vibrate(long milliseconds)
    {
        if (FailWith is not null) throw new InvalidOperationException(FailWith);
        Pulses.Add(new Pulse(milliseconds, null));
    }
}
