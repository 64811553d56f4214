/*
 * Moves the one music source from track to track: the old clip fades out, the source is set up
 * again at volume 0, and the new clip fades in. A request starts one coroutine and cancels the one
 * before it, so two fades never write the volume at once. While a fade runs, the per-frame update
 * leaves the music volume alone; afterwards it follows the current music cue.
 */
using System.Collections;

namespace Brinehold.Audio;

// The single music track and its cross-fade.
public sealed partial class GameAudio
{
    /// <summary>
    /// A finished coroutine still held in the field does not count as a fade.
    /// </summary>
    private bool MusicFadeRunning => _musicFade is { IsRunning: true };

    private void PlayMusic(GameAudioCue cue)
    {
        if (!HasClips(cue) || _musicSource is not { Exists: true } music || ChooseClip(cue) is not { } clip)
        {
            return;
        }

        bool sameTrack = ReferenceEquals(music.Clip, clip) && music.IsPlaying;
        if (sameTrack && !MusicFadeRunning)
        {
            _musicCue = cue;
            music.Volume = CueVolume(cue, 1f);
            return;
        }

        // Also when the same track is asked for while a fade toward another one runs: that fade
        // would otherwise end on the track that was not asked for last.
        StopMusicFade();
        _musicFade = StartCoroutine(FadeMusic(music, cue, clip));
    }

    private void StopMusicFade()
    {
        if (_musicFade is not null)
        {
            StopCoroutine(_musicFade);
            _musicFade = null;
        }
    }

    /// <summary>
    /// The fade-out runs only for a different clip. If the wanted clip is already playing, the
    /// volume just climbs from where it stands, for example from 0.3 to the cue's volume.
    /// </summary>
    private IEnumerator FadeMusic(IGameAudioSource music, GameAudioCue cue, AudioClip clip)
    {
        float fade = MathF.Max(0f, musicFadeSeconds);
        bool keepTrack = ReferenceEquals(music.Clip, clip) && music.IsPlaying;
        if (!keepTrack)
        {
            if (fade > 0f && music.IsPlaying)
            {
                float from = music.Volume;
                for (float t = 0f; t < fade; t += Time.UnscaledDeltaTime)
                {
                    music.Volume = from * (1f - t / fade);
                    yield return null;
                }

                music.Volume = 0f;
            }

            // The source may have been destroyed during the fade-out's yields.
            if (!music.Exists)
            {
                _musicFade = null;
                yield break;
            }

            SetupSource(music, clip, Transform.Position, cue, 0f, 0f);
            music.Loop = true;
            _musicCue = cue;
            music.Volume = 0f;
            music.Play();
        }
        else
        {
            _musicCue = cue;
        }

        float start = music.Volume;
        if (fade > 0f)
        {
            for (float t = 0f; t < fade; t += Time.UnscaledDeltaTime)
            {
                // The target is worked out anew each frame, so a settings change during the fade
                // is followed.
                music.Volume = start + (CueVolume(cue, 1f) - start) * (t / fade);
                yield return null;
            }
        }

        music.Volume = CueVolume(cue, 1f);
        _musicFade = null;
    }
}
