using System.Collections;
using Brinehold.Audio;

namespace Brinehold.UI.Comic;

/// <summary>
/// Plays a comic of several pages as the menu's one-time intro story: one page at a time, each
/// let finish, then on by the next button or by itself after a pause; a first tap offers to skip
/// the page ("رد کردن"), a second skips it. While it plays it hides the menu, silences the game's
/// own sound service and plays its own music; at the end it fades to black, hands the screen back
/// to the menu under the black, fades in, raises <see cref="StoryFinished"/> and goes away.
/// </summary>
public sealed partial class ComicStoryController : Behaviour, IMenuIntroStory, IPointerDownHandler
{
    public const string DefaultSkipText = "رد کردن";

    public List<ComicSequencePlayer?> pages = new();
    public bool playOnEnable = true;
    public Button? nextButton;
    public UiText? nextButtonLabel;
    public string skipButtonText = DefaultSkipText;
    public bool hideNextButtonWhilePlaying = true;
    public bool autoAdvanceIfNoInput = true;
    public float autoAdvanceDelay = 3f;
    public GameObject? comicRoot;
    public GameObject? menuRoot;
    public bool hideMenuWhileStoryIsPlaying = true;
    public CanvasGroup? blackFade;
    public CanvasGroup? comicCanvasGroup;
    public float fadeToBlackDuration = 0.45f;
    public float blackHoldDuration = 0.12f;
    public float fadeFromBlackDuration = 0.5f;
    public bool useUnscaledTime = true;
    public AudioSource? musicSource;
    public AudioClip? storyMusic;
    public float musicVolume = 1f;
    public AudioSource? pageSoundSource;
    public List<AudioClip?> pageSounds = new();
    public float pageSoundVolume = 1f;
    public AuthoredEvent<int> onPageStarted = new();
    public AuthoredEvent<int> onPageCompleted = new();
    public AuthoredEvent onStoryCompleted = new();
    public bool destroyAfterCompletion;

    private Coroutine? _startPageRoutine;
    private Coroutine? _finishStoryRoutine;
    private Coroutine? _autoAdvanceRoutine;
    private int _currentPageIndex = -1;
    private bool _currentPageComplete;
    private bool _isFinishingStory;
    private bool _gameAudioSuppressed;
    private bool _skipArmed;
    private string? _nextButtonDefaultText;

    /// <summary>Raised once the story has handed the screen back to the menu.</summary>
    public event Action? StoryFinished;

    public int CurrentPageIndex => _currentPageIndex;
    public bool CurrentPageComplete => _currentPageComplete;
    public bool IsSkipArmed => _skipArmed;
    public bool IsFinishingStory => _isFinishingStory;
    public bool IsGameAudioSuppressed => _gameAudioSuppressed;

    private float DeltaTime => useUnscaledTime ? Time.UnscaledDeltaTime : Time.DeltaTime;

    private ComicSequencePlayer? CurrentPage =>
        _currentPageIndex >= 0 && pages is not null && _currentPageIndex < pages.Count && IsAlive(pages[_currentPageIndex])
            ? pages[_currentPageIndex]
            : null;

    protected override void Awake()
    {
        pages ??= new List<ComicSequencePlayer?>();
        if (!IsAlive(comicCanvasGroup) && IsAlive(comicRoot)) comicCanvasGroup = comicRoot!.GetComponent<CanvasGroup>();
        if (IsAlive(nextButtonLabel)) _nextButtonDefaultText = nextButtonLabel!.Text;
        if (IsAlive(nextButton))
        {
            nextButton!.OnClick.RemoveListener(OnNextButton);
            nextButton.OnClick.AddListener(OnNextButton);
        }
        foreach (var page in pages)
        {
            if (!IsAlive(page)) continue;
            page!.SetExternallyControlled(true);
            page.SequenceCompleted -= OnPageSequenceCompleted;
            page.SequenceCompleted += OnPageSequenceCompleted;
        }
        RefreshNextButton();
        if (IsAlive(blackFade))
        {
            blackFade!.Alpha = 0f;
            blackFade.BlocksRaycasts = false;
        }
    }

    protected override void OnEnable()
    {
        if (playOnEnable) StartStory();
    }

    /// <summary>Called by the menu right after creating the story: the menu to hide, and whether the story removes itself at the end.</summary>
    public void ConfigureRuntime(GameObject? menuContentRoot, bool destroyWhenFinished)
    {
        menuRoot = menuContentRoot;
        destroyAfterCompletion = destroyWhenFinished;
        if (hideMenuWhileStoryIsPlaying && GameObject.ActiveInHierarchy && IsAlive(menuRoot)) menuRoot!.SetActive(false);
    }

    public void StartStory()
    {
        if (pages is null || pages.Count == 0)
        {
            Log.Warning("ComicStoryController has no pages assigned.");
            return;
        }
        StopRoutine(ref _startPageRoutine);
        StopRoutine(ref _autoAdvanceRoutine);
        DisarmSkip();
        if (IsAlive(comicRoot)) comicRoot!.SetActive(true);
        SetComicGroupVisible(true);
        if (IsAlive(blackFade))
        {
            blackFade!.Alpha = 0f;
            blackFade.GameObject.SetActive(false);
        }
        _isFinishingStory = false;
        SuppressGameAudio(true);
        StartMusic();
        if (hideMenuWhileStoryIsPlaying && IsAlive(menuRoot)) menuRoot!.SetActive(false);
        foreach (var page in pages)
            if (IsAlive(page)) page!.GameObject.SetActive(false);
        _currentPageIndex = -1;
        int first = NextExistingPage(-1);
        if (first < 0)
        {
            Log.Warning("ComicStoryController has no valid page players assigned.");
            return;
        }
        ShowPage(first);
    }

    /// <summary>On a complete page: the next page, or the end of the story after the last.</summary>
    public void Next()
    {
        if (!_currentPageComplete || _isFinishingStory) return;
        StopRoutine(ref _autoAdvanceRoutine);
        int next = NextExistingPage(_currentPageIndex);
        if (next >= 0) ShowPage(next);
        else FinishStory();
    }

    /// <summary>Jumps the current page to its end and moves on at once.</summary>
    public void SkipCurrentPage()
    {
        if (_currentPageComplete || _isFinishingStory || CurrentPage is not { } page) return;
        StopRoutine(ref _startPageRoutine);
        page.SkipToEnd();
        Next();
    }

    /// <summary>Taps on the comic: the first offers to skip the page, the second skips it.</summary>
    public void OnPointerDown(PointerEventData eventData)
    {
        if (eventData is null || eventData.Button != PointerButton.Left) return;
        if (_currentPageComplete || _isFinishingStory || CurrentPage is null) return;
        if (_skipArmed) SkipCurrentPage();
        else ArmSkip();
    }

    private void OnNextButton()
    {
        if (_currentPageComplete) Next();
        else if (_skipArmed) SkipCurrentPage();
    }

    private int NextExistingPage(int after)
    {
        if (pages is null) return -1;
        for (int i = Math.Max(0, after + 1); i < pages.Count; i++)
            if (IsAlive(pages[i])) return i;
        return -1;
    }

    private void ShowPage(int index)
    {
        if (pages is null || index < 0 || index >= pages.Count || !IsAlive(pages[index])) return;
        StopRoutine(ref _startPageRoutine);
        StopRoutine(ref _autoAdvanceRoutine);
        foreach (var p in pages)
            if (IsAlive(p)) p!.GameObject.SetActive(false);
        var page = pages[index]!;
        page.HideAll();
        page.GameObject.SetActive(true);
        _currentPageIndex = index;
        _currentPageComplete = false;
        DisarmSkip();
        onPageStarted.Invoke(index);
        if (IsActiveAndEnabled) _startPageRoutine = StartCoroutine(StartPageNextFrame(page, index));
    }

    private IEnumerator StartPageNextFrame(ComicSequencePlayer page, int index)
    {
        yield return null;
        _startPageRoutine = null;
        if (!IsAlive(page) || !page.GameObject.ActiveInHierarchy) yield break;
        PlayPageSound(index);
        page.StartSequence();
    }

    private void OnPageSequenceCompleted()
    {
        if (CurrentPage is not { } page || !page.GameObject.ActiveInHierarchy) return;
        _currentPageComplete = true;
        onPageCompleted.Invoke(_currentPageIndex);
        DisarmSkip();
        if (autoAdvanceIfNoInput && IsActiveAndEnabled)
        {
            StopRoutine(ref _autoAdvanceRoutine);
            _autoAdvanceRoutine = StartCoroutine(AutoAdvance());
        }
    }

    /// <summary>How long a finished page waits before the story turns it by itself.</summary>
    public float AutoAdvanceWait => MathF.Max(0.1f, autoAdvanceDelay);

    private IEnumerator AutoAdvance()
    {
        yield return WaitForSecondsUnscaled.For(AutoAdvanceWait, useUnscaledTime);
        _autoAdvanceRoutine = null;
        if (_currentPageComplete && !_isFinishingStory) Next();
    }

    private void ArmSkip()
    {
        _skipArmed = true;
        if (IsAlive(nextButtonLabel)) nextButtonLabel!.Text = skipButtonText;
        RefreshNextButton();
    }

    private void DisarmSkip()
    {
        _skipArmed = false;
        if (IsAlive(nextButtonLabel) && _nextButtonDefaultText is not null) nextButtonLabel!.Text = _nextButtonDefaultText;
        RefreshNextButton();
    }

    private void RefreshNextButton()
    {
        if (!IsAlive(nextButton)) return;
        bool usable = _currentPageComplete || _skipArmed;
        nextButton!.Interactable = usable;
        if (hideNextButtonWhilePlaying && nextButton.GameObject.ActiveSelf != usable) nextButton.GameObject.SetActive(usable);
    }

    private void StopRoutine(ref Coroutine? routine)
    {
        routine?.Stop();
        routine = null;
    }
}
