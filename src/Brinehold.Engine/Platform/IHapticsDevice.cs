namespace Brinehold.Engine;

/// <summary>
/// The phone's vibrator. The game picks the call by <see cref="SdkVersion"/>: one-shot effects with
/// an amplitude on Android 8.0 (SDK 26) and later, the plain timed call below that.
/// </summary>
public interface IHapticsDevice
{
    /// <summary>False when the device has no vibrator or it could not be reached yet.</summary>
    bool HasVibrator { get; }

    /// <summary>The Android SDK level, or −1 when it is not known.</summary>
    int SdkVersion { get; }

    /// <summary>Vibrates once for <paramref name="milliseconds"/> at <paramref name="amplitude"/> (1..255).</summary>
    void VibrateOneShot(long milliseconds, int amplitude);

    /// <summary>Vibrates for <paramref name="milliseconds"/> at the device's default strength.</summary>
    void Vibrate(long milliseconds);
}
