/*
 * Holds audio settings in memory for tests; setting a volume raises nothing, so a test calls Raise
 * to notify subscribers.
 */
using Brinehold.Audio;

namespace Brinehold.Game.Tests.Audio;

internal sealed class FakeAudioSettings : IGameAudioSettings
{
    public float MusicVolume { get; set; } = 1f;
    public float SoundVolume { get; set; } = 1f;
    public event Action? SettingsChanged;
    public int Subscribers => SettingsChanged?.GetInvocationList().Length ?? 0;
    public void Raise() => SettingsChanged?.Invoke();
}
