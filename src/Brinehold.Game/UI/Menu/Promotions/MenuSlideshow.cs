/*
 * Rotates the eligible slides by timer or swipe, sliding and fading one out while the next comes
 * in. StartSlideshow has to run first, since it records the home positions that the animation
 * works from; until then UpdateSlideshow returns at once. UpdateSlideshow then checks the offer
 * once a second, moves the transition or the timer on, corrects which slides are active and reads
 * the swipe last. Two kinds of number are in play: an index into slideshowSlides, and a position
 * in the shorter list of eligible slides.
 */
namespace Brinehold.UI;

/// <summary>
/// The Attack page's slideshow: slides that advance by themselves and can be swiped, their page
/// dots and the starter offer's countdown. A slide's button leads to the shop, the leaderboards,
/// the social page or a link. The shell drives it through its own creation and frame steps.
/// </summary>
public sealed class MenuSlideshow : Behaviour
{
    /// <summary>The menu shell whose tabs the slides open; set by the scene builder.</summary>
    public MenuBottomNavigation? shell;
    /// <summary>Opens the social page for the social slides.</summary>
    public MenuSharing? sharing;

    /// <summary>
    /// The home positions and button handlers are sized from this list when the show starts and the
    /// buttons are bound, so its length and order should stay fixed afterwards.
    /// </summary>
    public List<MenuSlideSlot> slideshowSlides = new();
    public float secondsPerSlide = 5f;
    /// <summary>
    /// At zero or below, a transition completes in the same call that starts it.
    /// </summary>
    public float slideTransitionSeconds = 0.35f;
    public float slideDistance = 80f;
    public UiText? starterOfferCountdownText;
    /// <summary>
    /// Dot i belongs to slide i of slideshowSlides, not to the i-th eligible slide.
    /// </summary>
    public List<Image> slideshowDots = new();
    public Color selectedDotColor = new(1f, 1f, 1f, 1f);
    public Color unselectedDotColor = new(1f, 1f, 1f, 0.45f);
    /// <summary>Not read by the slideshow; kept for the scene's author.</summary>
    public Color unavailableDotColor = new(1f, 1f, 1f, 0.18f);
    public float selectedDotScale = 1.25f;
    public bool enableSlideshowSwipe = true;
    public float minimumSwipeDistance = 50f;

    /// <summary>
    /// Ascending indices into slideshowSlides. If slide 1 of three is not eligible this holds 0 and
    /// 2, so position 1 means slide 2.
    /// </summary>
    private readonly List<int> _eligibleSlideIndices = new();
    private Vector2[] _slideHomePositions = [];
    private Action[] _slideButtonActions = [];
    /// <summary>
    /// A position in _eligibleSlideIndices, not a slide index; -1 when no slide is eligible.
    /// </summary>
    private int _currentSlidePosition = -1;
    private int _outgoingSlideIndex = -1;
    private int _incomingSlideIndex = -1;
    /// <summary>
    /// Becomes the current position only on completion, so CurrentSlideIndex still names the
    /// outgoing slide during a transition.
    /// </summary>
    private int _incomingSlidePosition = -1;
    private int _slideDirection = 1;
    private float _slideTransitionStartedAt;
    private float _nextSlideAt;
    private float _nextSlideshowClockRefreshAt;
    private bool _slideshowInitialized;
    private bool _slideTransitionActive;
    /// <summary>
    /// The offer state that eligibility is judged by. It is cached so that a change can be noticed
    /// and the slides rebuilt only then.
    /// </summary>
    private bool _starterOfferAvailable;
    private Vector2 _slideshowSwipeStartPosition;
    private bool _slideshowSwipeTracking;
    private bool _slideshowSwipeRecognized;
    private int _slideshowSwipeDirection;
    /// <summary>
    /// Button presses before this unscaled time are ignored, because the release that ends a swipe
    /// may also click the slide.
    /// </summary>
    private float _suppressSlideActionUntil;

    /// <summary>The slide indices shown now, in list order.</summary>
    public IReadOnlyList<int> EligibleSlideIndices => _eligibleSlideIndices;

    /// <summary>The index in <see cref="slideshowSlides"/> of the slide on screen, -1 when none.</summary>
    public int CurrentSlideIndex =>
        _currentSlidePosition >= 0 && _currentSlidePosition < _eligibleSlideIndices.Count ? _eligibleSlideIndices[_currentSlidePosition] : -1;

    public bool IsSlideTransitionActive => _slideTransitionActive;

    public void ShowNextSlide() => StartSlideTransition(1);

    public void ShowPreviousSlide() => StartSlideTransition(-1);

    /// <summary>
    /// Without a save the offer counts as not running.
    /// </summary>
    private static bool StarterOfferRunsNow() => CurrentSave?.IsStarterOfferAvailable(UtcClock.UtcNow) ?? false;

    internal void BindSlideButtons()
    {
        // Removing the earlier handlers first keeps a repeated bind from making one press act
        // twice.
        UnbindSlideButtons();
        _slideButtonActions = new Action[slideshowSlides.Count];
        for (int i = 0; i < slideshowSlides.Count; i++)
        {
            var button = slideshowSlides[i]?.actionButton;
            if (!IsAlive(button)) continue;
            // Each handler needs its own copy; a captured i would be the final count by the time a
            // button is pressed.
            int index = i;
            // The delegate is stored because RemoveListener needs the same instance later; a new
            // lambda would not match it.
            _slideButtonActions[i] = () => OnSlideButton(index);
            button!.OnClick.AddListener(_slideButtonActions[i]);
        }
    }

    internal void UnbindSlideButtons()
    {
        for (int i = 0; i < _slideButtonActions.Length && i < slideshowSlides.Count; i++)
        {
            var button = slideshowSlides[i]?.actionButton;
            if (IsAlive(button) && _slideButtonActions[i] is not null) button!.OnClick.RemoveListener(_slideButtonActions[i]);
        }
        _slideButtonActions = [];
    }

    /// <summary>
    /// Call this while the slides rest where the scene placed them: the positions read here become
    /// the homes that later resets return to. It hides the slides, and the rebuild then shows one.
    /// </summary>
    internal void StartSlideshow()
    {
        _slideHomePositions = new Vector2[slideshowSlides.Count];
        for (int i = 0; i < slideshowSlides.Count; i++)
        {
            var slide = slideshowSlides[i];
            if (!IsAlive(slide?.root)) continue;
            _slideHomePositions[i] = slide!.root!.AnchoredPosition;
            SetSlideOpacity(slide, 1f);
            slide.root.GameObject.SetActive(false);
        }
        // Must precede the rebuild, which judges the offer-bound slides by this field.
        _starterOfferAvailable = StarterOfferRunsNow();
        RebuildEligibleSlides(-1);
        _slideshowInitialized = true;
        WriteStarterCountdown();
        RefreshSlideDots();
        _nextSlideshowClockRefreshAt = Time.UnscaledTime + 1f;
    }

    /// <summary>
    /// A missing root rules a slide out first, then a claimed reward rules out social slides, and
    /// only then does visibility decide. Without a save, social slides stay in.
    /// </summary>
    private bool IsSlideEligible(MenuSlideSlot? slide)
    {
        if (!IsAlive(slide?.root)) return false;
        if (slide!.action == MenuSlideAction.OpenSocial && CurrentSave is { ShareRewardClaimed: true }) return false;
        return slide.visibility switch
        {
            MenuSlideVisibility.DuringStarterOffer => _starterOfferAvailable,
            MenuSlideVisibility.AfterStarterOffer => !_starterOfferAvailable,
            _ => true,
        };
    }

    /// <summary>
    /// Takes a slide index to keep on screen, or -1 for no preference. If that slide is no longer
    /// eligible, the first eligible slide marked Always is chosen, else the first eligible one.
    /// With eligible slides 0, 2 and 3 where only 2 is Always, position 1 is picked.
    /// </summary>
    private void RebuildEligibleSlides(int preferredIndex)
    {
        // The transition's stored incoming position refers to the list cleared next, so it has to
        // end before that.
        CancelSlideTransition();
        _eligibleSlideIndices.Clear();
        for (int i = 0; i < slideshowSlides.Count; i++)
        {
            var slide = slideshowSlides[i];
            if (!IsAlive(slide?.root)) continue;
            ResetSlide(i);
            slide!.root!.GameObject.SetActive(false);
            if (IsSlideEligible(slide)) _eligibleSlideIndices.Add(i);
        }
        _currentSlidePosition = _eligibleSlideIndices.IndexOf(preferredIndex);
        if (_currentSlidePosition < 0 && _eligibleSlideIndices.Count > 0)
        {
            _currentSlidePosition = 0;
            for (int p = 0; p < _eligibleSlideIndices.Count; p++)
                if (slideshowSlides[_eligibleSlideIndices[p]].visibility == MenuSlideVisibility.Always) { _currentSlidePosition = p; break; }
        }
        int current = CurrentSlideIndex;
        if (current >= 0)
        {
            ResetSlide(current);
            slideshowSlides[current].root!.GameObject.SetActive(true);
        }
        RefreshSlideDots();
        ScheduleNextSlide();
    }

    /// <summary>
    /// The half-second floor keeps a zero or negative setting from advancing the slides without a
    /// pause.
    /// </summary>
    private void ScheduleNextSlide() => _nextSlideAt = Time.UnscaledTime + MathF.Max(0.5f, secondsPerSlide);

    internal void UpdateSlideshow()
    {
        if (!_slideshowInitialized) return;
        float now = Time.UnscaledTime;
        if (now >= _nextSlideshowClockRefreshAt)
        {
            _nextSlideshowClockRefreshAt = now + 1f;
            bool running = StarterOfferRunsNow();
            WriteStarterCountdown();
            if (running != _starterOfferAvailable)
            {
                _starterOfferAvailable = running;
                // The argument is read before the list is cleared, so the slide on screen stays if
                // it is still eligible. During a transition that is the outgoing slide.
                RebuildEligibleSlides(CurrentSlideIndex);
            }
        }
        // A transition started here gets its first animation step on the next update.
        if (_slideTransitionActive) AdvanceSlideTransition(now);
        else if (_eligibleSlideIndices.Count >= 2 && now >= _nextSlideAt) StartSlideTransition(1);
        // Reasserts the active state of the slides on each update, touching only those that
        // differ. During a transition both partners must stay on.
        for (int i = 0; i < slideshowSlides.Count; i++)
        {
            var root = slideshowSlides[i]?.root;
            if (!IsAlive(root)) continue;
            bool on = i == CurrentSlideIndex || _slideTransitionActive && (i == _outgoingSlideIndex || i == _incomingSlideIndex);
            if (root!.GameObject.ActiveSelf != on) root.GameObject.SetActive(on);
        }
        ReadSlideshowSwipe();
    }

    /// <summary>
    /// Requests made during a transition are dropped, not queued. A refused request still restarts
    /// the wait, so the timer does not retry on each update.
    /// </summary>
    private void StartSlideTransition(int direction)
    {
        int d = direction < 0 ? -1 : 1;
        int count = _eligibleSlideIndices.Count;
        if (!_slideshowInitialized || _slideTransitionActive || count < 2 || _currentSlidePosition < 0)
        {
            ScheduleNextSlide();
            return;
        }
        // The remainder keeps its sign in C#, so count is added before the second one. With three
        // slides, going back from position 0 gives -1, then 2.
        int position = ((_currentSlidePosition + d) % count + count) % count;
        int incoming = _eligibleSlideIndices[position];
        int outgoing = _eligibleSlideIndices[_currentSlidePosition];
        if (incoming == outgoing)
        {
            ScheduleNextSlide();
            return;
        }
        _outgoingSlideIndex = outgoing;
        _incomingSlideIndex = incoming;
        _incomingSlidePosition = position;
        _slideDirection = d;
        _slideTransitionStartedAt = Time.UnscaledTime;
        _slideTransitionActive = true;
        var slide = slideshowSlides[incoming];
        slide.root!.GameObject.SetActive(true);
        // The incoming slide starts on the side it enters from: with a distance of 80, the next
        // slide begins 80 to the right of its home and the previous one 80 to the left.
        slide.root.AnchoredPosition = _slideHomePositions[incoming] + new Vector2(slideDistance * d, 0f);
        SetSlideOpacity(slide, 0f);
        if (slideTransitionSeconds <= 0f) CompleteSlideTransition();
    }

    private void AdvanceSlideTransition(float now)
    {
        // The small floor avoids dividing by zero if the duration is set to zero while a
        // transition runs.
        float t = Math.Clamp((now - _slideTransitionStartedAt) / MathF.Max(slideTransitionSeconds, 0.0001f), 0f, 1f);
        // Eases in and out. At t = 0.25, s is 0.0625 × 2.5 = 0.156; with a distance of 80 the
        // outgoing slide has moved 12.5 and its opacity is about 0.84.
        float s = t * t * (3f - 2f * t);
        var offset = new Vector2(slideDistance * _slideDirection, 0f);
        var outgoing = slideshowSlides[_outgoingSlideIndex];
        outgoing.root!.AnchoredPosition = Vector2.Lerp(_slideHomePositions[_outgoingSlideIndex], _slideHomePositions[_outgoingSlideIndex] - offset, s);
        SetSlideOpacity(outgoing, 1f - s);
        var incoming = slideshowSlides[_incomingSlideIndex];
        incoming.root!.AnchoredPosition = Vector2.Lerp(_slideHomePositions[_incomingSlideIndex] + offset, _slideHomePositions[_incomingSlideIndex], s);
        SetSlideOpacity(incoming, s);
        if (t >= 1f) CompleteSlideTransition();
    }

    /// <summary>
    /// The outgoing slide is put back home at full opacity before it is hidden, ready for its next
    /// turn.
    /// </summary>
    private void CompleteSlideTransition()
    {
        ResetSlide(_outgoingSlideIndex);
        if (IsAlive(slideshowSlides[_outgoingSlideIndex].root)) slideshowSlides[_outgoingSlideIndex].root!.GameObject.SetActive(false);
        ResetSlide(_incomingSlideIndex);
        // Must come before EndTransitionState, which sets the incoming position to -1.
        _currentSlidePosition = _incomingSlidePosition;
        EndTransitionState();
        RefreshSlideDots();
        ScheduleNextSlide();
    }

    /// <summary>
    /// Hides both partners and leaves the current position alone; the rebuild that calls this then
    /// activates the slide it chooses.
    /// </summary>
    private void CancelSlideTransition()
    {
        if (!_slideTransitionActive) return;
        foreach (int index in (ReadOnlySpan<int>)[_outgoingSlideIndex, _incomingSlideIndex])
        {
            ResetSlide(index);
            if (index >= 0 && IsAlive(slideshowSlides[index].root)) slideshowSlides[index].root!.GameObject.SetActive(false);
        }
        EndTransitionState();
    }

    private void EndTransitionState()
    {
        _slideTransitionActive = false;
        _outgoingSlideIndex = -1;
        _incomingSlideIndex = -1;
        _incomingSlidePosition = -1;
    }

    /// <summary>
    /// Restores position and opacity but not the active state, which callers set themselves. An
    /// index of -1 or a slide without a live root is ignored.
    /// </summary>
    private void ResetSlide(int index)
    {
        if (index < 0 || index >= slideshowSlides.Count || !IsAlive(slideshowSlides[index]?.root)) return;
        if (index < _slideHomePositions.Length) slideshowSlides[index].root!.AnchoredPosition = _slideHomePositions[index];
        SetSlideOpacity(slideshowSlides[index], 1f);
    }

    private static void SetSlideOpacity(MenuSlideSlot slide, float opacity)
    {
        if (!IsAlive(slide.canvasGroup)) return;
        float a = Math.Clamp(opacity, 0f, 1f);
        slide.canvasGroup!.Alpha = a;
        // A slide takes input only at practically full opacity, so a half-faded one cannot be
        // pressed.
        slide.canvasGroup.Interactable = a >= 0.999f;
        slide.canvasGroup.BlocksRaycasts = a >= 0.999f;
    }

    private void RefreshSlideDots()
    {
        int current = CurrentSlideIndex;
        for (int i = 0; i < slideshowDots.Count; i++)
        {
            var dot = slideshowDots[i];
            if (!IsAlive(dot)) continue;
            // Dots of ineligible slides are hidden, as are surplus dots beyond the slide list.
            bool shown = i < slideshowSlides.Count && _eligibleSlideIndices.Contains(i);
            dot.GameObject.SetActive(shown);
            if (!shown) continue;
            bool selected = i == current;
            dot.Color = selected ? selectedDotColor : unselectedDotColor;
            float scale = selected ? selectedDotScale : 1f;
            dot.Transform.LocalScale = new Vector3(scale, scale, 1f);
        }
    }

    /// <summary>
    /// Asks the save directly instead of using the cached flag, and clears the text when there is
    /// no save or the offer has ended.
    /// </summary>
    private void WriteStarterCountdown()
    {
        if (!IsAlive(starterOfferCountdownText)) return;
        var save = CurrentSave;
        var now = UtcClock.UtcNow;
        starterOfferCountdownText!.Text = save is not null && save.IsStarterOfferAvailable(now)
            ? GameplayUiText.FormatCountdown(save.GetStarterOfferRemaining(now))
            : "";
    }

    // ---- Swipes ---------------------------------------------------------------------------------

    /// <summary>The smallest horizontal travel of a swipe, in pixels, grown with the screen's density.</summary>
    public float SwipeDistancePixels()
    {
        float dpi = Screen.Dpi;
        // Density counts relative to 160 dpi and never shrinks the distance: at 320 dpi the
        // default 50 becomes 100 pixels, while an unknown or lower density leaves it at 50.
        float factor = dpi > 0f && !float.IsNaN(dpi) ? MathF.Max(1f, dpi / 160f) : 1f;
        return MathF.Max(10f, minimumSwipeDistance) * factor;
    }

    private void ClearSwipe()
    {
        _slideshowSwipeTracking = false;
        _slideshowSwipeRecognized = false;
        _slideshowSwipeDirection = 0;
    }

    /// <summary>
    /// Follows one press across updates: it is tracked from a press on the current slide,
    /// recognized once it has travelled far enough, and acted on at release.
    /// </summary>
    private void ReadSlideshowSwipe()
    {
        // Losing any of these conditions mid-drag drops the swipe, so a later release does not
        // turn the slide.
        if (!enableSlideshowSwipe || !_slideshowInitialized || _eligibleSlideIndices.Count < 2 || !IsAttackPageSelected())
        {
            ClearSwipe();
            return;
        }
        bool down, pressed, released;
        Vector2 point;
        // Touch takes precedence over the mouse, and only the first touch is read.
        if (Input.TouchCount > 0)
        {
            var touch = Input.GetTouch(0);
            point = touch.Position;
            pressed = touch.Phase == TouchPhase.Began;
            released = touch.Phase is TouchPhase.Ended or TouchPhase.Canceled;
            down = !released;
        }
        else if (Input.GetMouseButton(0) || Input.GetMouseButtonDown(0) || Input.GetMouseButtonUp(0))
        {
            point = Input.MousePosition;
            pressed = Input.GetMouseButtonDown(0);
            released = Input.GetMouseButtonUp(0);
            down = Input.GetMouseButton(0);
        }
        else return;

        float now = Time.UnscaledTime;
        if (pressed)
        {
            ClearSwipe();
            int current = CurrentSlideIndex;
            // A press that begins during a transition or outside the current slide is not tracked,
            // even if it later moves onto the slide.
            if (!_slideTransitionActive && current >= 0
                && RectTransformUtility.RectangleContainsScreenPoint(slideshowSlides[current].root!, point, null))
            {
                _slideshowSwipeTracking = true;
                _slideshowSwipeStartPosition = point;
                ScheduleNextSlide();
            }
        }
        if (down && !released && _slideshowSwipeTracking)
        {
            // Holding keeps pushing the automatic advance back, so the slide does not change under
            // the finger.
            ScheduleNextSlide();
            if (_slideshowSwipeRecognized) _suppressSlideActionUntil = now + 0.25f;
            else
            {
                var travel = point - _slideshowSwipeStartPosition;
                // The travel must be more horizontal than vertical. With a 50 pixel minimum, (-60,
                // 20) counts, while (60, 70) does not but stays tracked and may still qualify.
                if (MathF.Abs(travel.X) >= SwipeDistancePixels() && MathF.Abs(travel.X) > MathF.Abs(travel.Y))
                {
                    _slideshowSwipeRecognized = true;
                    // Dragging left brings the next slide, dragging right the previous one.
                    _slideshowSwipeDirection = travel.X < 0f ? 1 : -1;
                    _suppressSlideActionUntil = now + 0.25f;
                }
            }
        }
        if (!released || !_slideshowSwipeTracking) return;
        bool started = false;
        if (_slideshowSwipeRecognized)
        {
            // Copied first because ClearSwipe zeroes it.
            int direction = _slideshowSwipeDirection;
            ClearSwipe();
            // Clearing the swipe also dropped the recognized flag, so this time window alone
            // blocks a click arriving after the release.
            _suppressSlideActionUntil = now + 0.25f;
            if (!_slideTransitionActive)
            {
                StartSlideTransition(direction);
                // Stays false when the request was refused or completed at once; the wait is then
                // restarted below.
                started = _slideTransitionActive;
            }
        }
        else ClearSwipe();
        if (!started) ScheduleNextSlide();
    }

    /// <summary>
    /// False without a shell or with a selection outside its tabs, which turns swiping off.
    /// </summary>
    private bool IsAttackPageSelected() =>
        shell is { } s && s.SelectedIndex >= 0 && s.SelectedIndex < s.tabs.Count && s.tabs[s.SelectedIndex]?.page == MenuPageId.Attack;

    private void OnSlideButton(int index)
    {
        // The flag covers a click during the drag, the time window one that follows the release.
        if (_slideshowSwipeRecognized || Time.UnscaledTime < _suppressSlideActionUntil) return;
        if (index < 0 || index >= slideshowSlides.Count || slideshowSlides[index] is not { } slide) return;
        switch (slide.action)
        {
            case MenuSlideAction.OpenShop:
                shell?.OpenShop();
                break;
            case MenuSlideAction.OpenLeaderboards:
                shell?.SelectPage(MenuPageId.Leaderboards);
                break;
            case MenuSlideAction.OpenSocial:
                sharing?.OpenSocial();
                break;
            case MenuSlideAction.OpenUrl:
                MenuSharing.OpenExternalUrl(slide.url);
                break;
        }
    }

    /// <summary>Shows or hides the slides' share-reward markers.</summary>
    internal void ShowRewardMarkers(bool unclaimed)
    {
        // Covers slides that are currently hidden too, so their markers are already right when
        // they appear.
        foreach (var slide in slideshowSlides)
            if (IsAlive(slide?.rewardObject)) slide!.rewardObject!.SetActive(unclaimed);
    }

    /// <summary>Once the show runs, the slides are chosen again around the one on screen (the social slides leave with the reward).</summary>
    internal void RebuildAroundCurrentSlide()
    {
        // Before the start there are no home positions to reset to, and StartSlideshow makes its
        // own choice of slides.
        if (_slideshowInitialized) RebuildEligibleSlides(CurrentSlideIndex);
    }

    /// <summary>
    /// Null when there is no game manager or no save; callers take that as no offer and an
    /// unclaimed reward.
    /// </summary>
    private static SaveData? CurrentSave => GameManager.Instance?.Save;
}
