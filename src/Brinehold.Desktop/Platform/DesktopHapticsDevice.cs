using Brinehold.Engine;

namespace Brinehold.Desktop.Platform;

/// <summary>The desktop has no vibrator: every call does nothing.</summary>
public sealed class DesktopHapticsDevice : IHapticsDevice
{
    public bool HasVibrator => false;
    public int SdkVersion => -1;
    public void VibrateOneShot(long milliseconds, int amplitude) { }
    public void Vibrate(long milliseconds) { }
}
