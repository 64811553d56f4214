/*
 * Draws one campaign day from the data given to SetDay and turns pointer input into the Clicked
 * and Swiped events. ResolveReferences fills in unset widgets and records the tile's resting text
 * position and background alpha; it runs in Awake and again at the start of SetDay, so a tile can
 * be filled before it wakes. SetDay stores the day number and playable flag that the pointer
 * handlers read later, and a number of zero mutes both events. ShowReward merges the day's level
 * reward and its map reward into one reward area.
 */
using System.Globalization;

namespace Brinehold.UI;

/// <summary>
/// One day tile of the campaign page: the day number, whether it is selected, locked or a boss
/// day, the reward it pays and whether that was taken, and a dot for unclaimed challenge rewards.
/// It reports taps and horizontal swipes to the page.
/// </summary>
public sealed class SeasonDayProgressSlot : Behaviour, IPointerClickHandler, IBeginDragHandler, IDragHandler, IEndDragHandler
{
    public const float MinimumSwipeDistanceAt160Dpi = 50f;
    private const string ClaimedMapRewardMark = "✓";

    public Image? background;
    public UiText? dayText;
    public RectTransform? dayTextRoot;
    /// <summary>
    /// Added to the resting Y position of the day text on boss days.
    /// </summary>
    public float bossDayTextYOffset;
    public Sprite? normalSprite;
    public Sprite? selectedSprite;
    public Sprite? bossSprite;
    public Sprite? selectedBossSprite;
    public Color normalTextColor;
    public Color selectedTextColor;
    /// <summary>
    /// Multiplies the alpha of the day text and background on a locked day; clamped to 0..1 when
    /// used.
    /// </summary>
    public float lockedOpacity;
    public bool hideRewardAfterClaim;
    public GameObject? rewardRoot;
    public Image? oilOrGoldRewardImage;
    public Sprite? coinRewardSprite;
    public Sprite? oilBarrelRewardSprite;
    public Image? boxRewardImage;
    public Sprite? fallbackBoxRewardSprite;
    public GameObject? claimedRewardObject;
    public UiText? rewardAmountText;
    /// <summary>
    /// A composite format whose {0} receives the already formatted amount; when blank, the amount
    /// is shown alone.
    /// </summary>
    public string rewardAmountFormat;
    public GameObject? challengeRedDot;

    /// <summary>
    /// Recorded once, before SetDay first moves the text. Boss offsets are added to this value, so
    /// refilling a tile does not push the text further each time.
    /// </summary>
    private Vector2 _dayTextBasePosition;
    private bool _hasDayTextBasePosition;
    /// <summary>
    /// Recorded once for the same reason: dimming the current alpha again on each refill would go
    /// from 0.35 to about 0.12.
    /// </summary>
    private float _backgroundBaseAlpha;
    private bool _hasBackgroundBaseAlpha;
    /// <summary>
    /// Zero means the tile has no day, and taps and swipes are then ignored.
    /// </summary>
    private int _dayNumber;
    private bool _playable;

    public SeasonDayProgressSlot()
    {
        bossDayTextYOffset = 20f;
        normalTextColor = new Color(0.70f, 0.78f, 0.86f, 1f);
        selectedTextColor = new Color(1f, 1f, 1f, 1f);
        lockedOpacity = 0.35f;
        hideRewardAfterClaim = true;
        rewardAmountFormat = "+{0}";
    }

    /// <summary>
    /// Looks up a chest's closed picture by its sprite id; the scene sets it. Without one, or
    /// when it finds nothing, box rewards show <see cref="fallbackBoxRewardSprite"/>.
    /// </summary>
    public static Func<string, Sprite?>? ChestSpriteLookup { get; set; }

    /// <summary>
    /// Runs before the first scene, so a lookup left in the static property is dropped and the
    /// scene has to set its own.
    /// </summary>
    [LaunchHook(LaunchPhase.BeforeFirstScene)]
    private static void ResetStatics() => ChestSpriteLookup = null;

    /// <summary>A tap on a tile with a day: its number and whether it can be played.</summary>
    public event Action<int, bool>? Clicked;

    /// <summary>A horizontal swipe: +1 rightward, -1 leftward.</summary>
    public event Action<int>? Swiped;

    public int DayNumber => _dayNumber;
    public bool Playable => _playable;

    protected override void Awake() => ResolveReferences();

    /// <summary>
    /// Fills only references that are not alive, so widgets assigned in the scene win over the
    /// searches.
    /// </summary>
    private void ResolveReferences()
    {
        if (!IsAlive(background)) background = GetComponent<Image>();
        if (!IsAlive(dayText))
        {
            // The day label is recognised by its RightToLeft flag, and a text on the tile's own
            // object is passed over. Changing that flag on a child text can change which one is
            // picked.
            foreach (var text in GetComponentsInChildren<UiText>(includeInactive: true))
                if (text.RightToLeft && text.GameObject != GameObject) { dayText = text; break; }
        }
        if (!IsAlive(dayTextRoot) && IsAlive(dayText)) dayTextRoot = dayText!.RectTransform;
        if (!IsAlive(rewardAmountText) && IsAlive(rewardRoot))
        {
            // Searches only below the reward root, so the day label is not taken for the amount
            // unless it sits there too.
            foreach (var text in rewardRoot!.GetComponentsInChildren<UiText>(includeInactive: true))
                if (text.RightToLeft) { rewardAmountText = text; break; }
        }
        // "RedDot (1)" is preferred; "RedDot" is tried only when the first name is not found.
        if (!IsAlive(challengeRedDot))
            challengeRedDot = (Transform.FindDeep("RedDot (1)") ?? Transform.FindDeep("RedDot"))?.GameObject;
        // Has to happen before SetDay applies a boss offset, or the offset would become part of
        // the resting position.
        if (!_hasDayTextBasePosition && IsAlive(dayTextRoot))
        {
            _dayTextBasePosition = dayTextRoot!.AnchoredPosition;
            _hasDayTextBasePosition = true;
        }
        if (!_hasBackgroundBaseAlpha && IsAlive(background))
        {
            _backgroundBaseAlpha = background!.Color.A;
            _hasBackgroundBaseAlpha = true;
        }
    }

    /// <summary>Fills the tile; a missing day empties and hides it.</summary>
    public void SetDay(DayData? day, bool selected, bool rewardClaimed, bool playable, bool hasUnclaimedChallengeReward,
        int mapRewardAmount, bool mapRewardClaimed)
    {
        ResolveReferences();
        if (day is null)
        {
            // Clearing both fields keeps the hidden tile from reporting the day it showed before.
            _dayNumber = 0;
            _playable = false;
            if (IsAlive(challengeRedDot)) challengeRedDot!.SetActive(false);
            GameObject.SetActive(false);
            return;
        }
        _dayNumber = day.DayNumber;
        _playable = playable;
        GameObject.SetActive(true);
        // 1 leaves the colours as they are; with the default opacity a locked tile is drawn at
        // 0.35 of its normal alpha.
        float lockFactor = playable ? 1f : Mathf.Clamp01(lockedOpacity);

        if (IsAlive(dayText))
        {
            dayText!.Text = GameplayUiText.FormatNumber(day.DayNumber);
            var colour = selected ? selectedTextColor : normalTextColor;
            dayText.Color = colour.WithAlpha(colour.A * lockFactor);
        }
        bool boss = IsBossDay(day);
        // Written on ordinary days as well, so a tile reused after a boss day returns to its
        // resting position.
        if (IsAlive(dayTextRoot) && _hasDayTextBasePosition)
            dayTextRoot!.AnchoredPosition = _dayTextBasePosition + new Vector2(0f, boss ? bossDayTextYOffset : 0f);

        if (IsAlive(background))
        {
            // Boss art goes before selection art: a selected boss without its own selected sprite
            // shows bossSprite, and one with no boss sprites falls back to selectedSprite, then
            // normalSprite.
            var picture = boss && selected && selectedBossSprite is not null ? selectedBossSprite
                : boss && bossSprite is not null ? bossSprite
                : selected && selectedSprite is not null ? selectedSprite
                : normalSprite;
            // With no sprite to show, the image keeps its current one, but its alpha is still
            // updated.
            if (picture is not null) background!.Sprite = picture;
            background!.Color = background.Color.WithAlpha(_backgroundBaseAlpha * lockFactor);
        }

        ShowReward(day, rewardClaimed, mapRewardAmount, mapRewardClaimed);
        // A locked day shows no dot even if it has unclaimed challenge rewards.
        if (IsAlive(challengeRedDot)) challengeRedDot!.SetActive(playable && hasUnclaimedChallengeReward);
    }

    /// <summary>
    /// For the open-ocean oil rig theme the mission schedule decides and the day's own flag is
    /// ignored. For other themes, or without a manager or location, the flag decides.
    /// </summary>
    private static bool IsBossDay(DayData day) =>
        GameManager.Instance?.ActiveLocation?.MissionTheme == LocationMissionTheme.OpenOceanOilRig
            ? OpenOceanMissionSchedule.IsBossDay(day.DayNumber)
            : day.IsBossLevel;

    /// <summary>
    /// Picks what the area shows from two independent rewards, the level's and the map's, then sets
    /// the claimed mark separately.
    /// </summary>
    private void ShowReward(DayData day, bool claimed, int mapRewardAmount, bool mapClaimed)
    {
        bool level = day.HasLevelReward;
        bool map = mapRewardAmount > 0;
        // With hideRewardAfterClaim off neither reward counts as gone, so claimed rewards stay
        // visible beside the mark.
        bool levelGone = hideRewardAfterClaim && claimed;
        bool mapGone = hideRewardAfterClaim && mapClaimed;
        var reward = day.LevelReward;

        bool areaShown;
        Sprite? currency = null, chest = null;
        int amount = 0;
        // Only the level reward is left to show, either because there is no map reward or because
        // it was taken and is hidden.
        if (level && (!map || mapGone))
        {
            areaShown = !levelGone;
            currency = LevelCurrencySprite(reward);
            chest = LevelChestSprite(reward);
            amount = reward.Amount;
        }
        else if (level)
        {
            // Both rewards exist and the map's is still shown, so the map's coins and amount take
            // the currency slot. A level box appears beside them until it is gone: a box with 50
            // map coins shows coin, chest and the amount 50.
            areaShown = true;
            currency = coinRewardSprite;
            chest = levelGone ? null : LevelChestSprite(reward);
            amount = mapRewardAmount;
        }
        else if (!map || mapGone)
        {
            areaShown = false;
        }
        else
        {
            areaShown = true;
            currency = coinRewardSprite;
            amount = mapRewardAmount;
        }

        if (IsAlive(rewardRoot)) rewardRoot!.SetActive(areaShown);
        ShowPicture(oilOrGoldRewardImage, currency);
        ShowPicture(boxRewardImage, chest);
        if (IsAlive(rewardAmountText))
        {
            // An amount of zero hides the label instead of printing a zero.
            bool hasAmount = amount > 0;
            rewardAmountText!.GameObject.SetActive(hasAmount);
            if (hasAmount)
            {
                // With the default "+{0}", an amount formatted as 50 reads "+50".
                string format = string.IsNullOrWhiteSpace(rewardAmountFormat) ? "{0}" : rewardAmountFormat;
                rewardAmountText.Text = string.Format(CultureInfo.InvariantCulture, format, GameplayUiText.FormatNumber(amount));
            }
        }
        // The mark needs at least one reward, and all that exist must be claimed. With both
        // present, claiming just the level reward gives no mark; with neither, the mark stays off.
        bool claimedMark = (!level || claimed) && (level || map) && (mapClaimed || !map);
        if (IsAlive(claimedRewardObject)) claimedRewardObject!.SetActive(claimedMark);

        // Without a claimed marker a taken map reward still tells the player it was taken.
        if (map && !areaShown && mapClaimed && !IsAlive(claimedRewardObject) && IsAlive(rewardAmountText))
        {
            // The root was switched off above, and a label beneath it would stay invisible unless
            // it is turned on again.
            if (IsAlive(rewardRoot)) rewardRoot!.SetActive(true);
            rewardAmountText!.GameObject.SetActive(true);
            rewardAmountText.Text = ClaimedMapRewardMark;
        }
    }

    private Sprite? LevelCurrencySprite(LevelReward reward) => reward.Type switch
    {
        LevelRewardType.Gold => coinRewardSprite,
        LevelRewardType.Oil => oilBarrelRewardSprite,
        _ => null,
    };

    /// <summary>
    /// Gives null for rewards that are not boxes. For a box, a blank sprite id skips the lookup,
    /// and a missing lookup or empty result ends at the fallback sprite.
    /// </summary>
    private Sprite? LevelChestSprite(LevelReward reward)
    {
        if (reward.Type != LevelRewardType.Box) return null;
        var id = reward.Chest?.ClosedSprite;
        var closed = string.IsNullOrWhiteSpace(id) ? null : ChestSpriteLookup?.Invoke(id);
        return closed ?? fallbackBoxRewardSprite;
    }

    /// <summary>
    /// A null sprite hides the image's object, so a reused tile does not keep the previous day's
    /// picture.
    /// </summary>
    private static void ShowPicture(Image? image, Sprite? sprite)
    {
        if (!IsAlive(image)) return;
        image!.GameObject.SetActive(sprite is not null);
        if (sprite is not null) image.Sprite = sprite;
    }

    public void OnPointerClick(PointerEventData eventData)
    {
        // A locked day still raises Clicked, with false as its second argument, so the page can
        // decide how to respond.
        if (!IsPrimary(eventData) || _dayNumber <= 0) return;
        EventDispatch.Raise(Clicked, _dayNumber, _playable, "[Menu] A day tile click handler failed");
    }

    /// <summary>
    /// Empty because the drag interfaces require it; the swipe is judged once, when the drag ends.
    /// </summary>
    public void OnBeginDrag(PointerEventData eventData) { }

    public void OnDrag(PointerEventData eventData) { }

    public void OnEndDrag(PointerEventData eventData)
    {
        if (!IsPrimary(eventData) || _dayNumber <= 0) return;
        // Uses the straight displacement from press to release, so a drag that returns to its
        // start is no swipe.
        int direction = SwipeDirection(eventData.Position - eventData.PressPosition, Screen.Dpi);
        if (direction != 0) EventDispatch.Raise(Swiped, direction, "[Menu] A day tile swipe handler failed");
    }

    /// <summary>+1 or -1 for a horizontal drag of at least the density-scaled threshold, else 0.</summary>
    public static int SwipeDirection(Vector2 drag, float dotsPerInch)
    {
        // At 320 dpi the scale is 2 and the threshold 100 pixels. Densities below 160, and zero,
        // negative, NaN or infinite readings, use a scale of 1 and so 50 pixels.
        float scale = dotsPerInch > 0f && float.IsFinite(dotsPerInch) ? MathF.Max(1f, dotsPerInch / 160f) : 1f;
        float threshold = MinimumSwipeDistanceAt160Dpi * scale;
        float dx = MathF.Abs(drag.X);
        // The horizontal part must also exceed the vertical one: at 160 dpi a drag of (60, -20)
        // gives +1, while (60, 60) gives 0.
        if (dx < threshold || dx <= MathF.Abs(drag.Y)) return 0;
        return drag.X > 0f ? 1 : -1;
    }

    // Touches and the left mouse button both arrive as pointer 0 or above; nothing else presses.
    private static bool IsPrimary(PointerEventData eventData) => eventData.PointerId >= 0;
}
