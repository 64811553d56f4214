/*
 * Stands in for the engine's audio output by handing the service recording sources and keeping
 * both them and a log in order of creation and event.
 */
using Brinehold.Audio;

namespace Brinehold.Game.Tests.Audio;

internal sealed class RecordingAudioBackend : IGameAudioBackend
{
    public List<RecordingAudioSource> Sources { get; } = [];
    public List<string> Events { get; } = [];

    public IGameAudioSource CreateSource(GameAudio service, string name)
    {
        var source = new RecordingAudioSource(this, name);
        Sources.Add(source);
        return source;
    }

    public void Record(string line) => Events.Add(line);

    /// <summary>
    /// Throws unless exactly one source has the name, so a duplicate also fails the test.
    /// </summary>
    public RecordingAudioSource Named(string name) => Sources.Single(s => s.Name == name);

    /// <summary>Sources now sounding the clip of <paramref name="key"/>.</summary>
    public List<RecordingAudioSource> Playing(GameAudioKey key) =>
        Sources.Where(s => s.IsPlaying && s.Clip?.Name == key.ToString()).ToList();
}
