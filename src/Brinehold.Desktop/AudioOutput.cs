namespace Brinehold.Desktop;

/// <summary>
/// Where the sound leaves the host. The engine's software mixer renders every voice; this class
/// will open the audio device (running silent when there is none) and feed a 48 kHz, 32-bit
/// float, stereo Raylib audio stream from the mixer each frame. Until the mixer is part of the
/// engine it does nothing, and the host loop calls <see cref="Pump"/> at the spot where that happens.
/// </summary>
internal sealed class AudioOutput : IDisposable
{
    /// <summary>Feeds the device with what the mixer rendered since the last frame (nothing yet).</summary>
    public void Pump() { }

    public void Dispose() { }
}
