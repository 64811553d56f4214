/*
 * Tests the running service through its static calls: the source pool, key lookup, music fades,
 * owned and layered loops, pausing, suppression, volume and pitch. A request goes from a key to
 * its cue and then to either the single music source or a pooled source. Much of the upkeep, such
 * as fading, following owners and reclaiming finished sources, happens as the engine steps, so
 * many tests act, step and then look at the recording sources. Default cue volumes, such as 0.55
 * for the ocean, enter the expected numbers.
 */
using System.Numerics;
using Brinehold.Audio;
using Brinehold.Engine;

namespace Brinehold.Game.Tests.Audio;

[Collection("GameAudio")]
public class GameAudioTests
{
    /// <summary>
    /// Random glitches are turned off so that only sounds requested by the test take sources or
    /// reach the log.
    /// </summary>
    private static GameAudioHarness Quiet(Action<GameAudioLibrary>? edit = null) =>
        GameAudioHarness.Create(a => a.playRandomRadioGlitchInGameplay = false, edit);

    [Fact]
    public void CreationBuildsTheMusicSourceAndThePool()
    {
        using var h = Quiet();

        Assert.Same(h.Audio, GameAudio.Instance);
        // One music source and twelve pooled ones are created up front, in this order, which gives
        // the 13 sources counted in the test of a second service.
        Assert.Equal(["Music", .. Enumerable.Range(1, 12).Select(i => $"OneShot {i}")], h.Backend.Sources.Select(s => s.Name));
    }

    [Fact]
    public void PoolReusesFinishedSourcesAndGrowsWhenAllAreBusy()
    {
        // With a single pooled source, the second sound already forces the pool to grow.
        using var h = GameAudioHarness.Create(a => a.initialOneShotSources = 1);
        var first = GameAudio.Play(GameAudioKey.Kill);
        var second = GameAudio.Play(GameAudioKey.Kill);

        Assert.NotSame(first, second);
        Assert.Equal("OneShot 2", second!.Name);

        ((RecordingAudioSource)first!).Finish();
        // The step lets the service notice the end of the first sound and take its source back.
        h.Engine.Step();
        Assert.Same(first, GameAudio.Play(GameAudioKey.Upgrade));
        // The three sources are the music source and two pooled ones, so the last sound created
        // nothing new.
        Assert.Equal(3, h.Backend.Sources.Count);
    }

    [Fact]
    public void SecondServiceRemovesItself()
    {
        using var h = Quiet();
        // This object is active from the start, so the second service meets the existing instance
        // as soon as it is added.
        var other = new GameObject("another").AddComponent<GameAudio>();
        h.Engine.Step();

        Assert.Same(h.Audio, GameAudio.Instance);
        Assert.False(EngineObject.IsAlive(other));
        // The count is still 13, so the rejected service built no sources before removing itself.
        Assert.Equal(13, h.Backend.Sources.Count);
    }

    [Fact]
    public void OneShotSetsUpItsSourceFromTheCue()
    {
        using var h = Quiet(lib =>
        {
            // Without random pitch the resulting pitch is exactly the cue's 1.2.
            lib.cues[(int)GameAudioKey.Kill].randomPitch = 0f;
            lib.cues[(int)GameAudioKey.Kill].pitch = 1.2f;
            lib.cues[(int)GameAudioKey.Kill].volume = 0.5f;
            lib.cues[(int)GameAudioKey.Kill].spatialBlend = 0.7f;
        });
        h.Settings.SoundVolume = 0.8f;
        h.Audio.Transform.Position = new Vector3(1, 2, 3);

        var atService = (RecordingAudioSource)GameAudio.Play(GameAudioKey.Kill)!;
        var placed = (RecordingAudioSource)GameAudio.Play(GameAudioKey.Kill, new Vector3(7, 0, 0))!;

        // A sound without a position is placed where the service stands.
        Assert.Equal(new Vector3(1, 2, 3), atService.Position);
        Assert.Equal(new Vector3(7, 0, 0), placed.Position);
        // The volume is cue volume times user volume, 0.5 * 0.8 = 0.4, and the product needs a
        // tolerant comparison.
        Assert.Equal((1.2f, 0.4f, 0.7f, false, true, (float?)null),
            (atService.Pitch, atService.Volume, atService.SpatialBlend, atService.Loop, atService.IgnoreListenerPause, atService.LowPassCutoff), new ToleranceComparer());
    }

    /// <summary>
    /// Unknown, empty and null keys are all accepted quietly: play calls return null, Stop does
    /// nothing and the log stays empty.
    /// </summary>
    [Theory]
    [InlineData("UnknownKey")]
    [InlineData("")]
    [InlineData(null)]
    public void UnknownOrBlankKeysPlayNothing(string? key)
    {
        using var h = Quiet();
        Assert.Null(GameAudio.Play(key));
        Assert.Null(GameAudio.PlayLoop(key, null));
        GameAudio.Stop(key);
        Assert.Empty(h.Backend.Events);
    }

    [Fact]
    public void CueWithoutClipsPlaysNothing()
    {
        using var h = Quiet(lib => lib.cues[(int)GameAudioKey.Win].clips = []);
        Assert.Null(GameAudio.Play(GameAudioKey.Win));
    }

    /// <summary>
    /// Case, surrounding blanks, inner spaces, underscores and hyphens are ignored, so each
    /// spelling reduces to "ambientocean".
    /// </summary>
    [Theory]
    [InlineData("AmbientOcean")]
    [InlineData("ambient_ocean")]
    [InlineData("Ambient Ocean")]
    [InlineData("ambient-ocean")]
    [InlineData("  AMBIENTOCEAN ")]
    public void KeySpellingsFindOneCue(string spelling)
    {
        Assert.Equal("ambientocean", GameAudio.NormalizeKey(spelling));
        using var h = Quiet();
        Assert.NotNull(GameAudio.PlayLoop(spelling, null));
        Assert.Single(h.Backend.Playing(GameAudioKey.AmbientOcean));
    }

    [Fact]
    public void CustomKeysAndAliasesFindTheirCue()
    {
        using var h = Quiet(lib =>
        {
            // The resolved key is trimmed but keeps its capitals, and lookup normalises both
            // sides: "thunder" finds " Thunder " and "BoomBig" finds "boom-big".
            lib.cues[(int)GameAudioKey.Kill].customKey = " Thunder ";
            lib.cues[(int)GameAudioKey.Kill].aliases = ["boom-big"];
        });

        Assert.Equal("Thunder", h.Cue(GameAudioKey.Kill).ResolvedKey);
        Assert.NotNull(GameAudio.Play("thunder"));
        Assert.NotNull(GameAudio.Play("BoomBig"));
        Assert.Equal(2, h.Backend.Playing(GameAudioKey.Kill).Count);
    }

    [Fact]
    public void MusicKeyPlayedAsOneShotCrossFadesOnTheMusicSource()
    {
        using var h = Quiet();

        var source = GameAudio.Play(GameAudioKey.MenuMusic);

        Assert.Same(h.Music, source);
        // A music cue goes to the music source even through Play. It loops and starts silent,
        // because the fade-in only advances with engine time.
        Assert.Equal(("MenuMusic", true, 0f), (h.Music.Clip?.Name, h.Music.Loop, h.Music.Volume));
        Assert.DoesNotContain(h.Backend.Sources, s => s.Name.StartsWith("OneShot") && s.IsPlaying);
        h.Engine.StepSeconds(0.3f);
        // The range leaves room for frame steps: after 0.3 seconds the fade is about halfway, and
        // after 0.7 it is complete.
        Assert.InRange(h.Music.Volume, 0.3f, 0.6f);
        h.Engine.StepSeconds(0.4f);
        Assert.Equal(1f, h.Music.Volume);
    }

    /// <summary>
    /// One source carries both tracks, so the old one must fade out before the clip can change. At
    /// 0.3 seconds the old track is near half volume, at 0.7 the new clip is in place, and at 1.4
    /// it has reached full volume.
    /// </summary>
    [Fact]
    public void ChangingTrackFadesOutThenIn()
    {
        using var h = Quiet();
        GameAudio.Play(GameAudioKey.MenuMusic);
        h.Engine.StepSeconds(1f);

        GameAudio.PlayLoop(GameAudioKey.GameplayMusic, null);
        h.Engine.StepSeconds(0.3f);
        Assert.Equal("MenuMusic", h.Music.Clip?.Name);
        Assert.InRange(h.Music.Volume, 0.4f, 0.6f);

        h.Engine.StepSeconds(0.4f);
        Assert.Equal("GameplayMusic", h.Music.Clip?.Name);
        h.Engine.StepSeconds(0.7f);
        Assert.Equal(1f, h.Music.Volume);
    }

    [Fact]
    public void SameMusicAgainDoesNotRestart()
    {
        using var h = Quiet();
        GameAudio.Play(GameAudioKey.MenuMusic);
        h.Engine.StepSeconds(1f);
        int plays = h.Music.Plays;

        GameAudio.Play(GameAudioKey.MenuMusic);
        h.Engine.StepSeconds(1f);

        // An unchanged play count shows that a request for the current track neither restarts it
        // nor repeats its fade.
        Assert.Equal(plays, h.Music.Plays);
        Assert.Equal(1f, h.Music.Volume);
    }

    [Fact]
    public void MusicWithSeveralClipsMayCrossFadeToAnother()
    {
        var other = AudioClip.Create("MenuMusicB", new float[48], 1, 48000);
        // Index 0 is the menu music cue, which gets a second clip here.
        using var h = Quiet(lib => lib.cues[0].clips = [GameAudioHarness.ClipOf(GameAudioKey.MenuMusic), other]);
        var names = new HashSet<string?>();
        for (int i = 0; i < 12; i++)
        {
            GameAudio.Play(GameAudioKey.MenuMusic);
            // A step of 1.5 seconds outlasts a full fade-out and fade-in, so the volume must be
            // back at 1 whether or not the clip changed.
            h.Engine.StepSeconds(1.5f);
            names.Add(h.Music.Clip?.Name);
            Assert.Equal(1f, h.Music.Volume);
        }

        // Both names must turn up within twelve requests, so the choice of clip has to vary
        // between them.
        Assert.Equal(["MenuMusic", "MenuMusicB"], names.Order());
    }

    [Fact]
    public void AskingBackForTheFadingTrackKeepsIt()
    {
        using var h = Quiet();
        GameAudio.Play(GameAudioKey.MenuMusic);
        h.Engine.StepSeconds(1f);
        GameAudio.Play(GameAudioKey.GameplayMusic);
        // After 0.2 seconds the menu track is still fading out, so the request below has to cancel
        // the pending change to the gameplay track.
        h.Engine.StepSeconds(0.2f);

        GameAudio.Play(GameAudioKey.MenuMusic);
        h.Engine.StepSeconds(2f);

        Assert.Equal("MenuMusic", h.Music.Clip?.Name);
        Assert.Equal(1f, h.Music.Volume);
    }

    [Fact]
    public void StoppingMusicStopsTheTrack()
    {
        using var h = Quiet();
        GameAudio.Play(GameAudioKey.GameplayMusic);
        h.Engine.StepSeconds(1f);

        // Stopping a music key that is not the current track must leave the current one alone.
        GameAudio.Stop(GameAudioKey.MenuMusic);
        Assert.True(h.Music.IsPlaying);
        // A stop takes effect at once, with no fade-out and no engine step, and also clears the
        // clip.
        GameAudio.Stop(GameAudioKey.GameplayMusic);

        Assert.False(h.Music.IsPlaying);
        Assert.Null(h.Music.Clip);
    }

    /// <summary>
    /// A loop is identified by key and owner together. Repeating it returns the running source and
    /// only updates the volume: the heartbeat cue's 0.8 times the new 0.5 gives 0.4, while the play
    /// count stays at 1.
    /// </summary>
    [Fact]
    public void SameLoopForOneOwnerKeepsOneSourceAndTwoOwnersGetTwo()
    {
        using var h = Quiet();
        var hud = new GameObject("hud");
        var other = new GameObject("other");

        var first = GameAudio.PlayLoop(GameAudioKey.HeartbeatLowHealth, hud, 1f);
        var again = GameAudio.PlayLoop(GameAudioKey.HeartbeatLowHealth, hud, 0.5f);
        var second = GameAudio.PlayLoop(GameAudioKey.HeartbeatLowHealth, other);

        Assert.Same(first, again);
        Assert.Equal(1, ((RecordingAudioSource)first!).Plays);
        Assert.Equal(0.4f, first.Volume, 5);
        Assert.NotSame(first, second);
        Assert.Equal(2, h.Audio.LoopCount);
    }

    [Fact]
    public void StopWithoutOwnerStopsEveryLayerOfEveryOwner()
    {
        using var h = Quiet();
        var strike = new GameObject("strike");
        var drone = new GameObject("drone");
        GameAudio.PlayLayeredLoop(GameAudioKey.DroneMoving, strike, 4, 1.35f, 0.025f, 0f);
        GameAudio.PlayLoop(GameAudioKey.DroneMoving, drone);
        // Four layers for the strike and one plain loop for the drone make five sources.
        Assert.Equal(5, h.Backend.Playing(GameAudioKey.DroneMoving).Count);

        // With an owner given, all four of its layers stop and the other owner's loop goes on.
        GameAudio.Stop(GameAudioKey.DroneMoving, strike);
        Assert.Single(h.Backend.Playing(GameAudioKey.DroneMoving));

        GameAudio.PlayLayeredLoop(GameAudioKey.DroneMoving, strike, 4, 1.35f, 0.025f, 0f);
        // Without an owner, the key alone decides, so the loops of both owners end.
        GameAudio.Stop(GameAudioKey.DroneMoving);
        Assert.Empty(h.Backend.Playing(GameAudioKey.DroneMoving));
        Assert.Equal(0, h.Audio.LoopCount);
    }

    /// <summary>
    /// Layered, owned and ownerless loops all end, but music is not counted as a loop here even
    /// though its source repeats, and one-shots run on to their own end.
    /// </summary>
    [Fact]
    public void StopAllLoopsLeavesTheMusicAndOneShots()
    {
        using var h = Quiet();
        GameAudio.Play(GameAudioKey.GameplayMusic);
        var kill = GameAudio.Play(GameAudioKey.Kill)!;
        GameAudio.PlayLayeredLoop(GameAudioKey.DroneMoving, new GameObject("strike"), 3, 1f, 0.02f, 0f);
        GameAudio.PlayLoop(GameAudioKey.AmbientRain, null);

        GameAudio.StopAllLoops();

        Assert.Equal(0, h.Audio.LoopCount);
        Assert.True(h.Music.IsPlaying);
        Assert.True(kill.IsPlaying);
    }

    /// <summary>
    /// Layers are spaced by the given spread and centred on the cue pitch of 1. Four layers at 0.02
    /// sit 1.5 and 0.5 steps to either side: 0.97, 0.99, 1.01 and 1.03. An even count has no layer
    /// at the centre, and zero layers are treated as one.
    /// </summary>
    [Theory]
    [InlineData(0, new[] { 1f })]
    [InlineData(1, new[] { 1f })]
    [InlineData(2, new[] { 0.99f, 1.01f })]
    [InlineData(4, new[] { 0.97f, 0.99f, 1.01f, 1.03f })]
    public void LayersArePitchedAroundTheCuePitch(int layers, float[] pitches)
    {
        using var h = Quiet();
        GameAudio.PlayLayeredLoop(GameAudioKey.DroneMoving, null, layers, 1f, 0.02f, 0f);

        float[] actual = h.Backend.Playing(GameAudioKey.DroneMoving).Select(s => s.Pitch).ToArray();
        Assert.Equal(pitches.Length, actual.Length);
        for (int i = 0; i < pitches.Length; i++)
        {
            Assert.Equal(pitches[i], actual[i], 4);
        }
    }

    /// <summary>
    /// A positive cutoff is held between 200 and 22000, while zero or less switches the filter off,
    /// which the source shows as null.
    /// </summary>
    [Theory]
    [InlineData(50f, 200f)]
    [InlineData(1800f, 1800f)]
    [InlineData(90000f, 22000f)]
    [InlineData(0f, null)]
    [InlineData(-1f, null)]
    public void LowPassCutoffIsClampedOrOff(float requested, float? applied)
    {
        using var h = Quiet();
        GameAudio.PlayLayeredLoop(GameAudioKey.CinematicDroneWind, null, 1, 1f, 0f, requested);
        Assert.Equal(applied, h.Backend.Playing(GameAudioKey.CinematicDroneWind).Single().LowPassCutoff);
    }

    [Fact]
    public void RunningLoopTakesANewCutoffButKeepsItsPitch()
    {
        using var h = Quiet();
        GameAudio.PlayLayeredLoop(GameAudioKey.DroneMoving, null, 3, 1f, 0.1f, 1800f);
        // The second call finds all three layers running. Its spread of 0.5 would give 0.5, 1 and
        // 1.5, but the pitches keep the first spread of 0.1, while the cutoff of 0 does remove the
        // filter.
        GameAudio.PlayLayeredLoop(GameAudioKey.DroneMoving, null, 3, 1f, 0.5f, 0f);

        var layers = h.Backend.Playing(GameAudioKey.DroneMoving);
        Assert.Equal([0.9f, 1f, 1.1f], layers.Select(s => MathF.Round(s.Pitch, 3)));
        Assert.All(layers, s => Assert.Null(s.LowPassCutoff));
    }

    [Fact]
    public void LoopFollowsItsOwner()
    {
        using var h = Quiet();
        var missile = new GameObject("missile");
        // The owner may be passed as a transform as well as a game object.
        var source = GameAudio.PlayLoop(GameAudioKey.MissileComing, missile.Transform)!;

        missile.Transform.Position = new Vector3(0, 5, 40);
        // The source's position is brought up to date during the step, not at the moment the owner
        // moves.
        h.Engine.Step();

        Assert.Equal(new Vector3(0, 5, 40), source.Position);
    }

    [Fact]
    public void LoopEndsWhenItsOwnerIsDestroyed()
    {
        using var h = Quiet();
        var missile = new GameObject("missile");
        var source = GameAudio.PlayLoop(GameAudioKey.MissileComing, missile)!;

        EngineObject.Destroy(missile);
        // Two steps leave time for the owner to be destroyed and for the service to find its loop
        // without one.
        h.Engine.Step();
        h.Engine.Step();

        Assert.False(source.IsPlaying);
        Assert.Equal(0, h.Audio.LoopCount);
        // A destroyed owner is refused, unlike a null owner, which gives a loop that belongs to
        // nobody.
        Assert.Null(GameAudio.PlayLoop(GameAudioKey.MissileComing, missile));
    }

    [Fact]
    public void NonMusicPauseRefusesOneShotsAndHoldsLoopsButNotMusic()
    {
        using var h = Quiet();
        var kill = GameAudio.Play(GameAudioKey.Kill)!;
        var ocean = GameAudio.PlayLoop(GameAudioKey.AmbientOcean, null)!;
        var heart = GameAudio.PlayLoop(GameAudioKey.HeartbeatLowHealth, null)!;
        // This loop is stopped by hand before the pause, to show that lifting the pause resumes
        // only what the pause itself held.
        heart.Stop();

        GameAudio.SetNonMusicPaused(true);

        // A one-shot is stopped for good by the pause, whereas a loop is held and can continue.
        Assert.False(kill.IsPlaying);
        Assert.True(ocean.IsPaused);
        Assert.Null(GameAudio.Play(GameAudioKey.Upgrade));
        Assert.Null(GameAudio.PlayLoop(GameAudioKey.AmbientWind, null));
        // Music passes while new one-shots and loops are refused.
        Assert.Same(h.Music, GameAudio.PlayLoop(GameAudioKey.GameplayMusic, null));
        Assert.Equal("GameplayMusic", h.Music.Clip?.Name);

        GameAudio.SetNonMusicPaused(false);
        Assert.True(ocean.IsPlaying);
        Assert.False(heart.IsPlaying);
    }

    /// <summary>
    /// A paused source reports that it is not playing, so a pool that looked at that alone would
    /// hand it out again. With only one pooled source, held by the ocean loop, the jingle must get
    /// a new one or the loop would lose its clip.
    /// </summary>
    [Fact]
    public void PausedLoopSourceIsNotHandedToAnotherSound()
    {
        // The cue is moved to the music bus so that the pause does not refuse it.
        using var h = GameAudioHarness.Create(a => a.initialOneShotSources = 1,
            lib => lib.cues[(int)GameAudioKey.FirstLoading].bus = GameAudioBus.Music);
        var ocean = GameAudio.PlayLoop(GameAudioKey.AmbientOcean, null)!;
        GameAudio.SetNonMusicPaused(true);

        var jingle = GameAudio.Play(GameAudioKey.FirstLoading);

        Assert.NotNull(jingle);
        Assert.NotSame(ocean, jingle);
        Assert.Equal("AmbientOcean", ocean.Clip?.Name);
        GameAudio.SetNonMusicPaused(false);
        Assert.True(ocean.IsPlaying);
    }

    [Fact]
    public void ErrorStampCountsForTheGraceTimeAndTheSameFrame()
    {
        using var h = Quiet();
        h.Engine.StepFrames(10);
        Assert.False(GameAudio.WasErrorPlayedRecently(0.12f));
        Assert.False(GameAudio.ShouldSuppressButtonClickRecently(0.12f));

        GameAudio.Play(GameAudioKey.Error);
        // A grace time of 0 still counts within the same frame.
        Assert.True(GameAudio.WasErrorPlayedRecently(0f));
        Assert.True(GameAudio.ShouldSuppressButtonClickRecently(0f));
        h.Engine.Step(0.1f);
        // After 0.1 seconds the stamp lies within 0.12 but outside 0.05. The next 0.05 brings its
        // age to 0.15, beyond both.
        Assert.True(GameAudio.WasErrorPlayedRecently(0.12f));
        Assert.False(GameAudio.WasErrorPlayedRecently(0.05f));
        h.Engine.Step(0.05f);
        Assert.False(GameAudio.WasErrorPlayedRecently(0.12f));
    }

    /// <summary>
    /// An error sets both stamps, as the test above shows, while the start button sets only the one
    /// that mutes button clicks.
    /// </summary>
    [Fact]
    public void StartButtonStampsOnlyTheButtonClick()
    {
        using var h = Quiet();
        h.Engine.StepFrames(10);
        GameAudio.Play(GameAudioKey.StartButton);
        Assert.True(GameAudio.ShouldSuppressButtonClickRecently(0.1f));
        Assert.False(GameAudio.WasErrorPlayedRecently(0.1f));
    }

    [Fact]
    public void VolumesFollowTheBusAndTheSettings()
    {
        using var h = Quiet();
        h.Settings.MusicVolume = 0.5f;
        h.Settings.SoundVolume = 0.25f;
        var ocean = GameAudio.PlayLoop(GameAudioKey.AmbientOcean, null, 2f)!;
        var gun = GameAudio.Play(GameAudioKey.MachineGunFire)!;
        GameAudio.Play(GameAudioKey.MenuMusic);
        h.Engine.StepSeconds(1f);

        // Volume is request times cue times user setting. The ocean gets 2 * 0.55 * 0.25 = 0.275,
        // which also shows that the ambient bus follows the sound setting.
        Assert.Equal(2f * 0.55f * 0.25f, ocean.Volume, 5);
        Assert.Equal(0.65f * 0.25f, gun.Volume, 5);
        Assert.Equal(0.5f, h.Music.Volume, 5);

        h.Settings.MusicVolume = 1f;
        h.Settings.SoundVolume = 1f;
        // Raise announces the change, and sources already playing take the new volumes without a
        // step. The ocean's 1.1 shows that the result is not capped at 1.
        h.Settings.Raise();
        Assert.Equal(1.1f, ocean.Volume, 5);
        Assert.Equal(1f, h.Music.Volume, 5);
    }

    [Fact]
    public void ANewGameManagerIsFollowed()
    {
        using var h = Quiet();
        var replacement = new FakeAudioSettings { MusicVolume = 0.2f };
        // The service looks at the settings source again as the engine steps. It must leave the
        // old object as it joins the new one, or changes to the old settings would still reach it.
        GameAudio.SettingsSource = () => replacement;
        h.Engine.Step();

        Assert.Equal(0, h.Settings.Subscribers);
        Assert.Equal(1, replacement.Subscribers);
        Assert.Equal(0.2f, GameAudio.GetUserBusVolume(GameAudioBus.Music));
    }

    /// <summary>
    /// Suppression is held per owner and ends only when the last one releases it. One-shots are
    /// stopped and new sounds refused, but music and loops keep running at volume 0, so they return
    /// at their former level on release without being requested again.
    /// </summary>
    [Fact]
    public void ExternalSuppressionSilencesUntilTheLastOwnerLetsGo()
    {
        using var h = Quiet();
        var comic = new object();
        var video = new object();
        GameAudio.Play(GameAudioKey.MenuMusic);
        h.Engine.StepSeconds(1f);
        var ocean = GameAudio.PlayLoop(GameAudioKey.AmbientOcean, null)!;
        var kill = GameAudio.Play(GameAudioKey.Kill)!;

        GameAudio.SetExternallySuppressed(comic, true);
        GameAudio.SetExternallySuppressed(video, true);
        Assert.False(kill.IsPlaying);
        Assert.Equal((0f, 0f), (h.Music.Volume, ocean.Volume));
        Assert.Null(GameAudio.Play(GameAudioKey.Upgrade));
        Assert.Null(GameAudio.PlayLoop(GameAudioKey.AmbientWind, null));
        // The step checks that regular volume updates do not bring the music back while
        // suppression lasts.
        h.Engine.Step();
        Assert.Equal(0f, h.Music.Volume);

        GameAudio.SetExternallySuppressed(comic, false);
        Assert.Equal(0f, ocean.Volume);
        GameAudio.SetExternallySuppressed(video, false);
        Assert.Equal((1f, 0.55f), (h.Music.Volume, ocean.Volume));
        Assert.NotNull(GameAudio.Play(GameAudioKey.Upgrade));
    }

    /// <summary>
    /// The cinematic speed multiplies the pitch of sounds already playing and of those started
    /// later. It has a floor of 0.1, so 0.01 gives 0.1. Going back to 1 also restores the sound
    /// that began while slowed, so its slowed pitch must not be taken for its base pitch.
    /// </summary>
    [Fact]
    public void CinematicSpeedSlowsPlayingAndNewSoundsAndRestores()
    {
        using var h = Quiet(lib => lib.cues[(int)GameAudioKey.Kill].randomPitch = 0f);
        var ocean = GameAudio.PlayLoop(GameAudioKey.AmbientOcean, null)!;
        GameAudio.Play(GameAudioKey.MenuMusic);

        GameAudio.SetCinematicPlaybackSpeed(0.5f);
        var kill = GameAudio.Play(GameAudioKey.Kill)!;
        Assert.Equal((0.5f, 0.5f, 0.5f), (ocean.Pitch, h.Music.Pitch, kill.Pitch));

        GameAudio.SetCinematicPlaybackSpeed(0.01f);
        Assert.Equal(0.1f, ocean.Pitch, 5);

        GameAudio.SetCinematicPlaybackSpeed(1f);
        Assert.Equal((1f, 1f, 1f), (ocean.Pitch, h.Music.Pitch, kill.Pitch));
        Assert.Equal(1f, GameAudio.Play(GameAudioKey.Kill)!.Pitch);
    }

    [Fact]
    public void FinishedOneShotsAreDroppedAndTheirClipCleared()
    {
        using var h = Quiet();
        var kill = (RecordingAudioSource)GameAudio.Play(GameAudioKey.Kill)!;
        // Finish only marks the source as no longer playing; the clip is cleared by the service on
        // the next step.
        kill.Finish();
        h.Engine.Step();
        Assert.Null(kill.Clip);
    }

    [Fact]
    public void SourcesDestroyedElsewhereAreSkipped()
    {
        using var h = GameAudioHarness.Create(a => a.initialOneShotSources = 1);
        var ocean = (RecordingAudioSource)GameAudio.PlayLoop(GameAudioKey.AmbientOcean, null)!;
        // The source vanishes while the service still has a loop registered on it. The next
        // request must drop that dead entry and give a working source instead of returning the old
        // one.
        ocean.Destroy();
        h.Engine.Step();

        var again = GameAudio.PlayLoop(GameAudioKey.AmbientOcean, null);

        Assert.NotSame(ocean, again);
        Assert.True(again!.IsPlaying);
    }

    /// <summary>
    /// Compares the three floats to within 0.0001 and everything else exactly.
    /// </summary>
    private sealed class ToleranceComparer : IEqualityComparer<(float, float, float, bool, bool, float?)>
    {
        public bool Equals((float, float, float, bool, bool, float?) a, (float, float, float, bool, bool, float?) b) =>
            MathF.Abs(a.Item1 - b.Item1) < 1e-4f && MathF.Abs(a.Item2 - b.Item2) < 1e-4f && MathF.Abs(a.Item3 - b.Item3) < 1e-4f
            && a.Item4 == b.Item4 && a.Item5 == b.Item5 && a.Item6 == b.Item6;

        /// <summary>
        /// Values that count as equal can differ slightly, so a constant is the simple hash that
        /// keeps equal values from getting different codes.
        /// </summary>
        public int GetHashCode((float, float, float, bool, bool, float?) obj) => 0;
    }
}
