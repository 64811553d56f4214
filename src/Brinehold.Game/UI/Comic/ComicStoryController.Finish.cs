using System.Collections;
using Brinehold.Audio;

namespace Brinehold.UI.Comic;

public sealed partial class ComicStoryController
{
    protected override void OnDisable()
    {
        StopRoutine(ref _startPageRoutine);
        StopRoutine(ref _finishStoryRoutine);
        StopRoutine(ref _autoAdvanceRoutine);
        DisarmSkip();
        StopStorySounds();
        SuppressGameAudio(false);
    }

    protected override void OnDestroy()
    {
        SuppressGameAudio(false);
        if (IsAlive(nextButton)) nextButton!.OnClick.RemoveListener(OnNextButton);
        if (pages is null) return;
        foreach (var page in pages)
            if (page is not null) page.SequenceCompleted -= OnPageSequenceCompleted;
    }

    /// <summary>Ends the story once: to black, the menu back under the black, then back from black.</summary>
    public void FinishStory()
    {
        if (_isFinishingStory) return;
        _currentPageComplete = false;
        _isFinishingStory = true;
        DisarmSkip();
        StopRoutine(ref _autoAdvanceRoutine);
        StopStorySounds();
        StopRoutine(ref _startPageRoutine);
        if (!IsAlive(blackFade) || !IsActiveAndEnabled)
        {
            SwitchOver();
            End();
            return;
        }
        _finishStoryRoutine = StartCoroutine(FadeOut());
    }

    private IEnumerator FadeOut()
    {
        var black = blackFade!;
        black.GameObject.SetActive(true);
        black.BlocksRaycasts = true;
        black.Interactable = true;
        yield return Fade(black, black.Alpha, 1f, fadeToBlackDuration);
        SwitchOver();
        if (blackHoldDuration > 0f) yield return WaitForSecondsUnscaled.For(blackHoldDuration, useUnscaledTime);
        yield return Fade(black, 1f, 0f, fadeFromBlackDuration);
        if (IsAlive(black))
        {
            black.GameObject.SetActive(false);
            black.BlocksRaycasts = false;
        }
        _finishStoryRoutine = null;
        End();
    }

    /// <summary>The black layer's alpha <paramref name="elapsed"/> seconds into a fade (smoothstep, the duration used as at least 0.05 s).</summary>
    public static float FadeAlpha(float from, float to, float duration, float elapsed)
    {
        float k = ComicSequencePlayer.ComicBeat.SmoothStep01(Mathf.Clamp01(elapsed / MathF.Max(0.05f, duration)));
        return from + (to - from) * k;
    }

    private IEnumerator Fade(CanvasGroup group, float from, float to, float duration)
    {
        float safe = MathF.Max(0.05f, duration);
        float elapsed = 0f;
        while (elapsed < safe)
        {
            elapsed += DeltaTime;
            if (!IsAlive(group)) yield break;
            group.Alpha = FadeAlpha(from, to, safe, elapsed);
            yield return null;
        }
        if (IsAlive(group)) group.Alpha = to;
    }

    /// <summary>Under the black: the comic goes, the game's sound comes back and the menu is shown.</summary>
    private void SwitchOver()
    {
        if (pages is not null)
            foreach (var page in pages)
                if (IsAlive(page)) page!.GameObject.SetActive(false);
        _currentPageComplete = false;
        DisarmSkip();
        SetComicGroupVisible(false);
        SuppressGameAudio(false);
        GameAudio.MarkInitialMenuLoadingComplete();
        if (IsAlive(menuRoot)) menuRoot!.SetActive(true);
    }

    private void End()
    {
        onStoryCompleted.Invoke();
        EventDispatch.Raise(StoryFinished, "[Comic] StoryFinished handler failed");
        var root = IsAlive(comicRoot) ? comicRoot! : GameObject;
        if (destroyAfterCompletion) Destroy(root);
        else if (IsAlive(root)) root.SetActive(false);
    }

    private void SetComicGroupVisible(bool visible)
    {
        if (!IsAlive(comicCanvasGroup)) return;
        comicCanvasGroup!.Alpha = visible ? 1f : 0f;
        comicCanvasGroup.BlocksRaycasts = visible;
        comicCanvasGroup.Interactable = visible;
    }

    private void SuppressGameAudio(bool suppressed)
    {
        if (_gameAudioSuppressed == suppressed) return;
        _gameAudioSuppressed = suppressed;
        GameAudio.SetExternallySuppressed(this, suppressed);
    }

    /// <summary>The story music's volume: its own, scaled by the player's music volume.</summary>
    public float MusicPlayVolume => musicVolume * GameAudio.GetUserBusVolume(GameAudioBus.Music);

    /// <summary>A page sound's volume: its own, scaled by the player's sound volume.</summary>
    public float PageSoundPlayVolume => pageSoundVolume * GameAudio.GetUserBusVolume(GameAudioBus.Sound);

    private void StartMusic()
    {
        if (!IsAlive(musicSource) || !musicSource!.IsActiveAndEnabled) return;
        if (storyMusic is not null) musicSource.Clip = storyMusic;
        if (musicSource.Clip is null) return;
        musicSource.Stop();
        musicSource.Loop = true;
        musicSource.Volume = MusicPlayVolume;
        musicSource.Play();
    }

    private void PlayPageSound(int index)
    {
        if (!IsAlive(pageSoundSource) || !pageSoundSource!.IsActiveAndEnabled || pageSounds is null) return;
        if (index < 0 || index >= pageSounds.Count || pageSounds[index] is not { } clip) return;
        if (pageSoundSource != musicSource) pageSoundSource.Stop();
        pageSoundSource.PlayOneShot(clip, PageSoundPlayVolume);
    }

    private void StopStorySounds()
    {
        if (IsAlive(pageSoundSource)) pageSoundSource!.Stop();
        if (IsAlive(musicSource)) musicSource!.Stop();
    }
}
