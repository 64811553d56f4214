/*
 * Checks the audio service with real engine AudioSources: where they live, and what happens when a
 * loop's owner or the service itself is destroyed. The harness supplies the engine and service,
 * and PlayLoop's result is cast to AudioSourceHandle to reach its source.
 */
using Brinehold.Audio;
using Brinehold.Engine;

namespace Brinehold.Game.Tests.Audio;

[Collection("GameAudio")]
public class GameAudioEngineSourceTests
{
    [Fact]
    public void SourcesAreChildAudioSourcesOfTheServiceAndSurviveSceneLoads()
    {
        using var h = GameAudioHarness.CreateWithEngineSources();
        h.LoadScene("Menu");
        h.LoadScene("Gameplay");

        // Passing true includes inactive children, so the count covers sources that aren't in use.
        var names = h.Audio.Transform.GetComponentsInChildren<AudioSource>(true).Select(s => s.GameObject.Name).ToArray();

        Assert.Equal(13, names.Length);
        Assert.Contains("Music", names);
        Assert.Contains("OneShot 12", names);
        Assert.All(h.Audio.Transform.GetComponentsInChildren<AudioSource>(true), s => Assert.False(s.PlayOnAwake));
    }

    [Fact]
    public void LoopOfADestroyedOwnerStopsItsEngineSource()
    {
        using var h = GameAudioHarness.CreateWithEngineSources();
        var missile = new GameObject("missile");
        var handle = (AudioSourceHandle)GameAudio.PlayLoop(GameAudioKey.MissileComing, missile)!;
        Assert.True(handle.Source.IsPlaying);
        Assert.True(handle.Source.Loop);

        EngineObject.Destroy(missile);
        // The loop must notice its owner's destruction within these two frames, stop, and release
        // its clip.
        h.Engine.StepFrames(2);

        Assert.False(handle.Source.IsPlaying);
        Assert.Null(handle.Source.Clip);
    }

    [Fact]
    public void DestroyingTheServiceSilencesItsSources()
    {
        using var h = GameAudioHarness.CreateWithEngineSources();
        var handle = (AudioSourceHandle)GameAudio.PlayLoop(GameAudioKey.AmbientOcean, null)!;

        EngineObject.Destroy(h.Audio.GameObject);
        h.Engine.Step();

        Assert.False(handle.Exists);
        Assert.False(handle.IsPlaying);
        // The handle outlives its source, so Play on it must do nothing and not throw.
        handle.Play();
        Assert.False(handle.IsPlaying);
    }
}
