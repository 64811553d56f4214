/*
 * Holds the service-wide states that change many sounds at once, and the choice of music and
 * ambience per scene. The pause drops one-shots and holds loops, the cinematic speed rescales
 * pitches from remembered base values, and suppression drives volumes to zero while loops and
 * music keep running. Each of the three returns early when nothing changes, so repeated calls are
 * harmless. Sounds started later read the same state: the playback code checks pause and
 * suppression first and applies the current speed during set-up.
 */
using System.Collections;

namespace Brinehold.Audio;

// Scene audio, the radio glitch, the non-music pause, the cinematic speed, suppression and volumes.
public sealed partial class GameAudio
{
    private static readonly GameAudioKey[] s_menuStoppedLoops =
    [
        GameAudioKey.AmbientWind, GameAudioKey.AmbientSeagull, GameAudioKey.AmbientOcean, GameAudioKey.AmbientRain,
        GameAudioKey.HeartbeatLowHealth, GameAudioKey.DroneMoving, GameAudioKey.MissileComing,
    ];

    private static readonly GameAudioKey[] s_gameplayAmbience =
        [GameAudioKey.AmbientWind, GameAudioKey.AmbientSeagull, GameAudioKey.AmbientOcean];

    /// <summary>
    /// Runs at start-up, on each scene load and when the first menu loading is done, so it must
    /// bear repeated calls for one scene. A scene that is neither menu nor gameplay only ends the
    /// radio glitch; its music and loops go on.
    /// </summary>
    private void ApplySceneAudio(string? sceneName)
    {
        bool gameplay = string.Equals(sceneName, gameplaySceneName, StringComparison.OrdinalIgnoreCase);
        if (!gameplay)
        {
            StopRadioGlitch();
        }

        // This switch holds back ambience, the menu's loop stops and the radio glitch as well as
        // music.
        if (!playMusicOnSceneLoaded)
        {
            return;
        }

        if (string.Equals(sceneName, menuSceneName, StringComparison.OrdinalIgnoreCase))
        {
            foreach (GameAudioKey key in s_menuStoppedLoops)
            {
                StopKey(key.ToString(), ownerOnly: false, null);
            }

            if (s_initialMenuLoadingComplete)
            {
                PlayLoopLayer(nameof(GameAudioKey.MenuMusic), null, 0, 1f, 0f, 0f);
            }
            else
            {
                StopKey(nameof(GameAudioKey.MenuMusic), ownerOnly: false, null);
            }
        }
        else if (gameplay)
        {
            PlayLoopLayer(nameof(GameAudioKey.GameplayMusic), null, 0, 1f, 0f, 0f);
            if (playGameplayAmbientOnGameplayScene)
            {
                foreach (GameAudioKey key in s_gameplayAmbience)
                {
                    PlayLoopLayer(key.ToString(), null, 0, 1f, 0f, 0f);
                }
            }

            // Without this check a second pass over the same scene would leave two glitch loops
            // running.
            if (playRandomRadioGlitchInGameplay && _radioGlitchRoutine is not { IsRunning: true })
            {
                _radioGlitchRoutine = StartCoroutine(RadioGlitchLoop());
            }
        }
    }

    /// <summary>
    /// Waits before the first glitch and reads the limits anew each round. The maximum is raised to
    /// the minimum if lower: 8 and 5 give a wait of 8 seconds. During a pause or suppression the
    /// play call returns null and the loop just waits again.
    /// </summary>
    private IEnumerator RadioGlitchLoop()
    {
        while (true)
        {
            float min = MathF.Max(0.1f, radioGlitchIntervalMinSeconds);
            float max = MathF.Max(min, radioGlitchIntervalMaxSeconds);
            yield return new WaitForSeconds(EngineRandom.Range(min, max));
            PlayOneShot(nameof(GameAudioKey.RadioGlitch), null, default, false);
        }
    }

    private void StopRadioGlitch()
    {
        if (_radioGlitchRoutine is not null)
        {
            StopCoroutine(_radioGlitchRoutine);
            _radioGlitchRoutine = null;
        }
    }

    /// <summary>
    /// The flag on each loop records that this pause halted it, so resuming touches no loop that
    /// was already silent.
    /// </summary>
    private void SetNonMusicPausedInternal(bool paused)
    {
        if (_nonMusicPaused == paused)
        {
            return;
        }

        _nonMusicPaused = paused;
        if (paused)
        {
            for (int i = _oneShots.Count - 1; i >= 0; i--)
            {
                if (_oneShots[i].Cue.bus != GameAudioBus.Music)
                {
                    _oneShots[i].Source.Stop();
                    _oneShots[i].Source.Clip = null;
                    _oneShots.RemoveAt(i);
                }
            }

            foreach (ActiveSource loop in _loops.Values)
            {
                if (loop.Cue.bus != GameAudioBus.Music && loop.Source.IsPlaying)
                {
                    loop.Source.Pause();
                    loop.PausedByNonMusicPause = true;
                }
            }
        }
        else
        {
            foreach (ActiveSource loop in _loops.Values)
            {
                if (loop.PausedByNonMusicPause)
                {
                    loop.Source.UnPause();
                    loop.PausedByNonMusicPause = false;
                }
            }
        }
    }

    /// <summary>
    /// Earlier base pitches are restored before new ones are taken, so speeds do not multiply: a
    /// pitch of 1.2 at speed 0.5 plays at 0.6, and a change to 0.25 gives 0.3, not 0.15. A speed
    /// that is not finite counts as 1.
    /// </summary>
    private void SetCinematicSpeedInternal(float speed)
    {
        speed = float.IsFinite(speed) ? Math.Clamp(speed, 0.1f, 1f) : 1f;
        if (MathF.Abs(speed - _cinematicPlaybackSpeed) <= 1e-6f * MathF.Max(speed, _cinematicPlaybackSpeed))
        {
            return;
        }

        foreach ((IGameAudioSource source, float basePitch) in _cinematicBasePitches)
        {
            if (source.Exists)
            {
                source.Pitch = basePitch;
            }
        }

        _cinematicBasePitches.Clear();
        _cinematicPlaybackSpeed = speed;
        if (speed == 1f)
        {
            return;
        }

        if (_musicSource is { Exists: true } music)
        {
            Slow(music, speed);
        }

        foreach (IGameAudioSource source in _pool)
        {
            if (source.Exists && source.IsPlaying)
            {
                Slow(source, speed);
            }
        }
    }

    /// <summary>
    /// Needs a source at its unslowed pitch, since that is stored as the base.
    /// </summary>
    private void Slow(IGameAudioSource source, float speed)
    {
        _cinematicBasePitches[source] = source.Pitch;
        source.Pitch = source.Pitch * speed;
    }

    /// <summary>
    /// Owners form a set: one asking twice counts once, and with two asking, sound returns only
    /// when both have let go. A null owner shares id 0.
    /// </summary>
    private void SetExternallySuppressedInternal(object? owner, bool suppressed)
    {
        bool before = IsSuppressed;
        int id = OwnerId(owner);
        if (suppressed)
        {
            _externalSuppressionOwners.Add(id);
        }
        else
        {
            _externalSuppressionOwners.Remove(id);
        }

        if (before == IsSuppressed)
        {
            return;
        }

        if (IsSuppressed)
        {
            // One-shots are dropped, so they do not come back when suppression ends; loops and
            // music do, at their refreshed volumes.
            foreach (ActiveSource oneShot in _oneShots)
            {
                oneShot.Source.Stop();
                oneShot.Source.Clip = null;
            }

            _oneShots.Clear();
        }

        RefreshVolumes();
    }

    /// <summary>Re-applies the volumes of the music and every loop (after a settings change).</summary>
    public void RefreshVolumes()
    {
        if (_musicSource is { Exists: true, IsPlaying: true } music)
        {
            // The cue is found by the clip actually loaded, which during a fade-out is still the
            // old track. A clip without a cue gets the plain music volume.
            music.Volume = FindCueByClip(music.Clip) is { } cue
                ? CueVolume(cue, 1f)
                : IsSuppressed ? 0f : GetUserBusVolume(GameAudioBus.Music);
        }

        foreach (ActiveSource loop in _loops.Values)
        {
            if (loop.Source.Exists)
            {
                loop.Source.Volume = CueVolume(loop.Cue, loop.VolumeScale);
            }
        }
    }
}
