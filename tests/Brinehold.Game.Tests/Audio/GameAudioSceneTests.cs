/*
 * Drives the service through scene loads and checks what starts, stops or carries over. Each test
 * creates a harness, loads scenes by name and steps the engine, because music fades and radio
 * glitches advance with engine time. Results are read from the music source, the backend's list of
 * sounding sources and its log of starts and stops.
 */
using Brinehold.Audio;
using Brinehold.Engine;

namespace Brinehold.Game.Tests.Audio;

/// <summary>
/// Tests in one xUnit collection do not run in parallel, which matters because the service, its
/// backend and its settings source are static.
/// </summary>
[Collection("GameAudio")]
public class GameAudioSceneTests
{
    [Fact]
    public void MenuMusicWaitsForTheFirstMenuLoading()
    {
        using var h = GameAudioHarness.Create();
        h.LoadScene("Menu");
        h.Engine.StepSeconds(1f);
        Assert.False(h.Music.IsPlaying);

        // The flag releases the music in the menu that is already open, without another scene
        // load. Later menu visits need no new call.
        GameAudio.MarkInitialMenuLoadingComplete();
        h.Engine.StepSeconds(1f);
        Assert.Equal(("MenuMusic", true), (h.Music.Clip?.Name, h.Music.IsPlaying));

        h.LoadScene("Gameplay");
        h.Engine.StepSeconds(2f);
        // The lower-case name shows that scene names are matched without regard to case.
        h.LoadScene("menu");
        h.Engine.StepSeconds(2f);
        Assert.Equal(("MenuMusic", true), (h.Music.Clip?.Name, h.Music.IsPlaying));
    }

    [Fact]
    public void GameplaySceneStartsMusicAmbienceAndGlitchesOnGameTime()
    {
        using var h = GameAudioHarness.Create(a =>
        {
            // Equal bounds remove the randomness, so a glitch is due after exactly one second.
            a.radioGlitchIntervalMinSeconds = 1f;
            a.radioGlitchIntervalMaxSeconds = 1f;
        });

        h.LoadScene("Gameplay");
        h.Engine.StepSeconds(1f);

        Assert.Equal("GameplayMusic", h.Music.Clip?.Name);
        Assert.All(new[] { GameAudioKey.AmbientWind, GameAudioKey.AmbientSeagull, GameAudioKey.AmbientOcean },
            k => Assert.Single(h.Backend.Playing(k)));
        int glitches = h.Backend.Events.Count(e => e.EndsWith("RadioGlitch"));
        Assert.Equal(1, glitches);

        // Three real seconds at time scale 0 add no glitch, so the interval runs on scaled time.
        // The following 1.05 seconds pass the one-second interval once, which makes two in total.
        h.Engine.TimeScale = 0f;
        h.Engine.StepSeconds(3f);
        Assert.Equal(1, h.Backend.Events.Count(e => e.EndsWith("RadioGlitch")));
        h.Engine.TimeScale = 1f;
        h.Engine.StepSeconds(1.05f);
        Assert.Equal(2, h.Backend.Events.Count(e => e.EndsWith("RadioGlitch")));
    }

    [Fact]
    public void MenuSceneStopsBattleLoopsAndTheGlitch()
    {
        using var h = GameAudioHarness.Create(a =>
        {
            a.radioGlitchIntervalMinSeconds = 0.5f;
            a.radioGlitchIntervalMaxSeconds = 0.5f;
        });
        var persistent = new GameObject("drone");
        // The owner survives the scene change, so its loop can only end because the menu stops
        // battle loops, not because the owner died.
        EngineObject.DontDestroyOnLoad(persistent);
        h.LoadScene("Gameplay");
        GameAudio.PlayLoop(GameAudioKey.DroneMoving, persistent);
        GameAudio.PlayLoop(GameAudioKey.AmbientRain, null);

        h.LoadScene("Menu");
        h.Engine.StepSeconds(2f);

        Assert.Equal(0, h.Audio.LoopCount);
        Assert.DoesNotContain(h.Backend.Sources, s => s.Name != "Music" && s.IsPlaying);
    }

    [Fact]
    public void SceneLoadClearsTheNonMusicPause()
    {
        using var h = GameAudioHarness.Create(a => a.playRandomRadioGlitchInGameplay = false);
        h.LoadScene("Gameplay");
        GameAudio.SetNonMusicPaused(true);
        // A paused source does not count as playing, so the list is empty although the loop is
        // still held.
        Assert.Empty(h.Backend.Playing(GameAudioKey.AmbientOcean));

        h.LoadScene("Gameplay");

        // Exactly one ocean loop sounds after the reload, so the ambience is neither left paused
        // nor doubled.
        Assert.Single(h.Backend.Playing(GameAudioKey.AmbientOcean));
        Assert.NotNull(GameAudio.Play(GameAudioKey.Kill));
    }

    [Fact]
    public void SceneMusicCanBeSwitchedOff()
    {
        using var h = GameAudioHarness.Create(a => a.playMusicOnSceneLoaded = false);
        h.LoadScene("Gameplay");
        h.Engine.StepSeconds(15f);
        // The log is empty after 15 seconds, so with this switch off the scene load starts no
        // ambience either.
        Assert.Empty(h.Backend.Events);
    }

    [Fact]
    public void DestroyingTheServiceClearsItAndUnsubscribes()
    {
        using var h = GameAudioHarness.Create();
        EngineObject.Destroy(h.Audio.GameObject);
        // The step lets the destruction take effect before the static instance and the
        // subscription are checked.
        h.Engine.Step();

        Assert.Null(GameAudio.Instance);
        Assert.Equal(0, h.Settings.Subscribers);
        // Another scene load would write to the log if the service were still listening for it.
        h.LoadScene("Gameplay");
        Assert.Empty(h.Backend.Events);
    }
}
