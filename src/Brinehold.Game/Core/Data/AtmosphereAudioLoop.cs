/*
 * Describes one atmosphere sound; ResolvedKey gives the trimmed CustomKey, or the name of Key when
 * that is blank.
 */
using Brinehold.Audio;

namespace Brinehold.Core;

public sealed class AtmosphereAudioLoop
{
    public bool Enabled = true;
    public GameAudioKey Key = GameAudioKey.AmbientOcean;
    public string CustomKey = "";
    public float VolumeScale = 1f;

    public string ResolvedKey => string.IsNullOrWhiteSpace(CustomKey) ? Key.ToString() : CustomKey.Trim();
}
