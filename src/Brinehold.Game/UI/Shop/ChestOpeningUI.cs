/*
 * Presents an opened chest and keeps the save in step with what the player has seen. After
 * start-up it replays a reveal recorded in the save or, failing that, rolls and grants a pending
 * level chest; both end in Show, which starts the RevealRewards coroutine. That routine waits for
 * the entrance, spawns every tile invisible, then pops them one after another and unlocks the
 * close button. The record stays in the save until Hide closes a shown presentation, so an
 * interrupted reveal can come back. Show and Hide share the routine handle, the list of spawned
 * slots and the shown flag, and both stop the routine before they clear the slots.
 */
using System.Collections;
using Brinehold.Audio;
using Brinehold.Gameplay;

namespace Brinehold.UI;

/// <summary>
/// The full-screen chest reveal: the chest's name and picture, then the oil and one tile per
/// card flying out of it, each card counting its new copies into its level bar. It also opens a
/// level-reward chest left pending by a won day, and shows again a reveal the app was closed on.
/// </summary>
public sealed partial class ChestOpeningUI : Behaviour
{
    /// <summary>
    /// The four defaults fill the fields in the constructor and also replace a field whose value is
    /// too small to animate with.
    /// </summary>
    public const float DefaultRewardPopDuration = 0.56f;
    public const float DefaultRewardInterval = 0.12f;
    public const float DefaultCardCopyPulseDuration = 0.32f;
    public const float DefaultCardCopyPulseScale = 1.1f;
    /// <summary>
    /// Rest after each copy but the last; it shrinks along with the pulse.
    /// </summary>
    public const float CopyPulsePause = 0.05f;
    public const float CopyPulseDurationMultiplier = 0.72f;
    public const float MinVisibleCopyPeriod = 0.001f;
    public const float UpgradeArrowRevealDuration = 0.34f;
    /// <summary>
    /// A hitch of 0.2 s moves a pop or the arrow on by only 0.05 s.
    /// </summary>
    public const float MaxAnimationDeltaTime = 0.05f;
    public const string MaxLevelText = "MAX";

    public GameObject? root;
    public Image? closedChestImage;
    public Image? openChestImage;
    /// <summary>Receives <see cref="openTrigger"/> at each show.</summary>
    public Animator? animator;
    /// <summary>The trigger that opens the chest; blank sets none.</summary>
    public string openTrigger;
    /// <summary>Wait before the rewards when the root has no clip animation.</summary>
    public float rewardRevealDelay;
    public Button? closeButton;
    public UiText? titleText;
    public Sprite? oilSprite;
    public RectTransform? rewardContent;
    public GameObject? powerupRewardPrefab;
    public GameObject? oilRewardPrefab;
    /// <summary>
    /// Limits the tiles on screen, oil included: with 5, oil leaves room for four different cards.
    /// It does not limit the grant, which TryOpenPendingLevelChest makes from the whole result
    /// before Show.
    /// </summary>
    public int maxRewardCount;
    public float rewardPopDuration;
    public float rewardInterval;
    public float cardCopyPulseDuration;
    public float cardCopyPulseScale;
    public Color normalTierColor;
    public Color uncommonTierColor;
    public Color rareTierColor;
    public Color epicTierColor;
    public Color legendaryTierColor;
    /// <summary>
    /// The chests a saved id can be resolved to. An id that matches none of them is logged and
    /// stays in the save.
    /// </summary>
    public ChestData?[] pendingRewardChests = [];

    /// <summary>
    /// Set while a reveal runs; cleared by the routine's own last step or by StopReveal.
    /// </summary>
    private Coroutine? _revealRoutine;
    /// <summary>
    /// Holds the slots that wrap the tiles, not the tiles themselves; destroying a slot takes its
    /// tile with it.
    /// </summary>
    private readonly List<GameObject> _spawnedRewards = new();
    /// <summary>
    /// Tells closing a real presentation from a Hide with nothing shown; only the first may clear
    /// the save's record.
    /// </summary>
    private bool _wasShown;

    public ChestOpeningUI()
    {
        openTrigger = "Open";
        rewardRevealDelay = 0.45f;
        maxRewardCount = 5;
        rewardPopDuration = DefaultRewardPopDuration;
        rewardInterval = DefaultRewardInterval;
        cardCopyPulseDuration = DefaultCardCopyPulseDuration;
        cardCopyPulseScale = DefaultCardCopyPulseScale;
        normalTierColor = new Color(0.82f, 0.82f, 0.82f, 1f);
        uncommonTierColor = new Color(0.28f, 0.82f, 0.38f, 1f);
        rareTierColor = new Color(0.25f, 0.58f, 1f, 1f);
        epicTierColor = new Color(0.72f, 0.35f, 1f, 1f);
        legendaryTierColor = new Color(1f, 0.65f, 0.12f, 1f);
    }

    /// <summary>A presentation is on screen (revealing or shown).</summary>
    public bool IsShown => _wasShown;

    /// <summary>The reveal routine is still running; the close button waits for it.</summary>
    public bool IsRevealing => _revealRoutine is not null;

    public IReadOnlyList<GameObject> SpawnedRewards => _spawnedRewards;

    /// <summary>
    /// A root that is unset or destroyed falls back to the component's own object.
    /// </summary>
    private GameObject Root => IsAlive(root) ? root! : GameObject;

    protected override void Awake()
    {
        ButtonWiring.Rewire(closeButton, Hide);
        // The shown flag is still false here, so this only resets the visuals and leaves a
        // recorded reveal in the save for StartupRoutine.
        Hide();
    }

    protected override void Start() => StartCoroutine(StartupRoutine());

    private IEnumerator StartupRoutine()
    {
        yield return null;
        // A replay comes first, since its rewards were granted before. A level chest still pending
        // then stays in the save for a later call.
        if (!TryRestorePendingChestPresentation()) TryOpenPendingLevelChest();
    }

    // ---- Start-up roads ------------------------------------------------------------------------

    public bool TryRestorePendingChestPresentation()
    {
        var save = GameManager.Instance?.Save;
        if (save is null || string.IsNullOrWhiteSpace(save.PendingChestPresentationId)) return false;
        string id = save.PendingChestPresentationId;
        var chest = FindPendingChest(id);
        if (chest is null)
        {
            Log.Warning($"Pending chest presentation '{id}' is not assigned to ChestOpeningUI.");
            return false;
        }
        // Rebuilt from the record alone and shown without a grant. Negative oil counts as 0.
        var result = new ChestOpenResult(chest) { OilAmount = Math.Max(0, save.PendingChestPresentationOil) };
        foreach (var cardId in save.PendingChestPresentationCardIds ?? [])
        {
            // An id not found among the chest's cards is left out, and the rest of the reveal
            // still plays.
            var card = FindChestCard(chest, cardId);
            if (card is not null) result.PowerupCards.Add(card);
        }
        GameAudio.Play(GameAudioKey.OpenChest);
        Show(result);
        return true;
    }

    /// <summary>
    /// Rolls, records, clears and grants a pending level chest in that order, so that the first
    /// write to disk carries the reveal record and the whole grant together: a crash before it
    /// rolls the chest again, a crash after it shows the same reveal again without a second grant.
    /// </summary>
    public void TryOpenPendingLevelChest()
    {
        var manager = GameManager.Instance;
        var save = manager?.Save;
        if (manager is null || save is null || string.IsNullOrWhiteSpace(save.PendingLevelChestId)) return;
        string id = save.PendingLevelChestId;
        var chest = FindPendingChest(id);
        if (chest is null)
        {
            Log.Warning($"Pending level chest '{id}' is not assigned to ChestOpeningUI.");
            return;
        }
        // Read before the pending chest is cleared, because a failed grant needs the day to queue
        // it again.
        int day = save.PendingLevelChestDayNumber;
        // Stays open until the method returns, so the record, the grant and the CommitSave calls
        // all fall within it.
        using var commit = GameManager.BeginCommit();
        var result = chest.Roll();
        var cardIds = new List<string>(result.PowerupCards.Count);
        // An empty entry is recorded as an empty string, so the list keeps one entry per rolled
        // card.
        foreach (var card in result.PowerupCards) cardIds.Add(card?.Id ?? "");
        save.SetPendingChestPresentation(chest.RewardId, cardIds, result.OilAmount);
        save.ClearPendingLevelChest();
        if (ChestRewardGrantService.Grant(result, manager))
        {
            manager.CommitSave();
            GameAudio.Play(GameAudioKey.OpenChest);
            Show(result);
            return;
        }
        // The grant failed, so both earlier changes are undone: the reveal record goes and the
        // chest is queued again under its day. Nothing is shown, and the next attempt rolls
        // afresh.
        save.ClearPendingChestPresentation();
        save.TryQueueLevelChest(chest.RewardId, day);
        manager.CommitSave();
    }

    /// <summary>
    /// The first chest that accepts the id wins; null entries and a null array are tolerated.
    /// </summary>
    private ChestData? FindPendingChest(string? rewardId)
    {
        foreach (var chest in pendingRewardChests ?? [])
        {
            if (chest is not null && chest.MatchesRewardId(rewardId)) return chest;
        }
        return null;
    }

    /// <summary>
    /// Searches the cards of each chance group in order and compares ids exactly, case included.
    /// Returns null for a null or unknown id.
    /// </summary>
    private static PowerupCardData? FindChestCard(ChestData chest, string? cardId)
    {
        if (cardId is null) return null;
        foreach (var group in chest.PowerupChanceGroups)
        {
            if (group is null) continue;
            foreach (var card in group.GetExpandedCards())
            {
                if (string.Equals(card.Id, cardId, StringComparison.Ordinal)) return card;
            }
        }
        return null;
    }

    // ---- Show and hide -------------------------------------------------------------------------

    public void Show(ChestOpenResult? result)
    {
        if (result is null) return;
        // A running reveal must end before its tiles are cleared below, or it would go on
        // animating destroyed objects.
        StopReveal();
        // Comes before the IsActiveAndEnabled check below: when the root is this component's own
        // object, the coroutine could not start while it is inactive.
        Root.SetActive(true);
        _wasShown = true;
        var chest = result.Chest;
        if (IsAlive(titleText)) titleText!.Text = chest?.DisplayName ?? "";
        SetSprite(closedChestImage, chest is null ? null : FindSprite(chest.ClosedSprite));
        SetSprite(openChestImage, chest is null ? null : FindSprite(chest.OpenSprite));
        ClearSpawnedRewards();
        // Locked until RevealRewards reaches its end or Hide runs.
        if (IsAlive(closeButton)) closeButton!.Interactable = false;
        if (RootClip() is { } entrance)
        {
            // Stopping and rewinding make a second show play the entrance from its beginning.
            entrance.Stop();
            entrance.Rewind();
            entrance.Play();
        }
        if (IsAlive(animator) && !string.IsNullOrWhiteSpace(openTrigger)) animator!.SetTrigger(openTrigger);
        if (IsActiveAndEnabled) _revealRoutine = StartCoroutine(RevealRewards(result));
    }

    public void Hide()
    {
        // The flag is read and then cleared, so a second Hide only resets the visuals and neither
        // saves nor raises the signal again.
        bool wasShown = _wasShown;
        _wasShown = false;
        StopReveal();
        Root.SetActive(false);
        ClearSpawnedRewards();
        if (IsAlive(closeButton)) closeButton!.Interactable = true;
        if (!wasShown) return;
        var manager = GameManager.Instance;
        // From here the reveal counts as seen: the record is removed and saved, so the next start
        // does not replay it.
        manager?.Save?.ClearPendingChestPresentation();
        manager?.CommitSave();
        TutorialRuntime.Raise(TutorialSignal.ChestClosed, 0);
    }

    private void StopReveal()
    {
        if (_revealRoutine is not null) StopCoroutine(_revealRoutine);
        _revealRoutine = null;
    }

    /// <summary>
    /// A blank key or one without art gives null, which SetSprite turns into a hidden image.
    /// </summary>
    private static Sprite? FindSprite(string? key) =>
        !string.IsNullOrWhiteSpace(key) && SpriteArt.TryGet(key, out var sprite) ? sprite : null;

    /// <summary>
    /// The image is disabled when there is no sprite, and enabled again by a later call that has
    /// one.
    /// </summary>
    private static void SetSprite(Image? image, Sprite? sprite)
    {
        if (!IsAlive(image)) return;
        image!.Sprite = sprite;
        image.Enabled = sprite is not null;
    }

    // ---- Reveal --------------------------------------------------------------------------------

    // The root's clip animation, when it has one with a clip.
    private ClipAnimation? RootClip() => Root.GetComponent<ClipAnimation>() is { } clip && IsAlive(clip) && clip.Clip is not null ? clip : null;

    /// <summary>
    /// Runs in three stages: wait for the entrance, spawn all tiles invisible, then animate them in
    /// turn. Spawning everything first fixes the layout, so tiles already in place do not shift as
    /// later ones appear.
    /// </summary>
    private IEnumerator RevealRewards(ChestOpenResult result)
    {
        if (RootClip() is { } entrance)
        {
            yield return null;
            // Bounds the wait so that a looping or stuck clip cannot hold back the rewards: a 2 s
            // clip is given 3 s, and no clip less than 0.5 s.
            float limit = Math.Max(0.5f, entrance.Length + 1f);
            float waited = 0f;
            while (IsAlive(entrance) && entrance.IsPlaying && waited < limit)
            {
                yield return null;
                waited += Math.Max(0f, Time.UnscaledDeltaTime);
            }
            if (IsAlive(rewardContent))
            {
                // The content must be active and laid out before tiles are placed in it, whatever
                // state the clip left it in.
                rewardContent!.GameObject.SetActive(true);
                LayoutRebuilder.ForceRebuildLayoutImmediate(rewardContent);
            }
        }
        else if (rewardRevealDelay > 0f)
        {
            float waited = 0f;
            while (waited < rewardRevealDelay)
            {
                yield return null;
                waited += Math.Max(0f, Time.UnscaledDeltaTime);
            }
        }

        var groups = GroupPowerupRewards(result);
        // Counts tiles actually spawned; a missing prefab or skipped group uses no place.
        int places = 0;
        GameObject? oilTile = null;
        if (result.OilAmount > 0 && maxRewardCount > 0)
        {
            oilTile = SpawnOilReward(Math.Max(0, result.OilAmount));
            if (oilTile is not null)
            {
                PrepareHiddenReward(oilTile);
                places++;
            }
        }

        var save = GameManager.Instance?.Save;
        var prepared = new List<PreparedPowerupReward>();
        foreach (var group in groups)
        {
            if (places >= maxRewardCount) break;
            if (group.Card is null || group.Amount <= 0) continue;
            var view = SpawnPowerupReward(group.Card);
            if (view is null) continue;
            places++;
            // The save already includes this award, so its count is where the bar ends, not where
            // it starts.
            int finalCount = save?.GetPowerupCardCount(group.Card.Id) ?? group.Amount;
            // Without a recorded count the start is worked back: 12 copies in the save with 3
            // awarded starts the bar at 9, and never below 0.
            int starting = result.TryGetCardCountBeforeGrant(group.Card.Id, out int before) ? before : Math.Max(0, finalCount - group.Amount);
            if (IsAlive(view.AwardedAmountText)) view.AwardedAmountText!.Text = "+" + GameplayUiText.FormatNumber(group.Amount);
            UpdatePowerupProgress(view, starting);
            PrepareHiddenReward(view.Transform!.GameObject);
            prepared.Add(new PreparedPowerupReward { Group = group, View = view, StartingCount = starting });
        }
        Canvas.ForceUpdateCanvases();

        float interval = rewardInterval > 0.01f ? rewardInterval : DefaultRewardInterval;
        if (oilTile is not null)
        {
            // Stepped by hand rather than started as a coroutine of its own, so StopReveal ends it
            // together with this routine.
            var pop = AnimateRewardPop(oilTile);
            while (pop.MoveNext()) yield return pop.Current;
            // Real-time gap before the next tile; it lasts at least one frame.
            for (float t = 0f; t < interval; t += Math.Max(0f, Time.UnscaledDeltaTime)) yield return null;
        }
        foreach (var item in prepared)
        {
            var pop = AnimateRewardPop(item.View.Transform?.GameObject);
            while (pop.MoveNext()) yield return pop.Current;
            var copies = AnimateCardCopies(item.View, item.StartingCount, item.Group.Amount);
            while (copies.MoveNext()) yield return copies.Current;
            // The count in the save has the last word, in case it differs from the start plus the
            // award.
            int final = save?.GetPowerupCardCount(item.Group.Card!.Id) ?? item.StartingCount + item.Group.Amount;
            UpdatePowerupProgress(item.View, final);
            for (float t = 0f; t < interval; t += Math.Max(0f, Time.UnscaledDeltaTime)) yield return null;
        }

        if (IsAlive(closeButton)) closeButton!.Interactable = true;
        // Clearing the handle is what makes IsRevealing false after a reveal that ran to its end.
        _revealRoutine = null;
    }

    /// <summary>Copies per card id, in the order each card first appears; empty entries are skipped.</summary>
    public static List<PowerupRewardGroup> GroupPowerupRewards(ChestOpenResult result)
    {
        // Cards a, b, a give a with 2 and b with 1, so both copies of a count up on one tile.
        var groups = new List<PowerupRewardGroup>();
        foreach (var card in result.PowerupCards)
        {
            if (card is null) continue;
            var group = groups.Find(g => string.Equals(g.Card!.Id, card.Id, StringComparison.Ordinal));
            if (group is null) groups.Add(new PowerupRewardGroup { Card = card, Amount = 1 });
            else group.Amount++;
        }
        return groups;
    }

    // ---- Tiles ---------------------------------------------------------------------------------

    private GameObject? SpawnRewardObject(GameObject? template)
    {
        if (!IsAlive(template) || !IsAlive(rewardContent)) return null;
        // The slot takes the place in the content while the tile sits centred inside it, so the
        // pop can move, turn and scale the tile without disturbing its neighbours.
        var slot = UiFactory.CreateRect(template!.Name + " Slot", rewardContent!);
        slot.GameObject.Layer = rewardContent!.GameObject.Layer;
        slot.LocalScale = Vector3.One;
        slot.LocalRotation = Quaternion.Identity;
        var instance = Instantiate(template, slot, worldPositionStays: false);
        instance.SetActive(true);
        if (instance.Transform is RectTransform rt)
        {
            // The slot takes the tile's size, which is how the content learns how much room it
            // needs.
            slot.SizeDelta = rt.SizeDelta;
            rt.AnchorMin = rt.AnchorMax = new Vector2(0.5f, 0.5f);
            rt.AnchoredPosition = Vector2.Zero;
        }
        _spawnedRewards.Add(slot.GameObject);
        return instance;
    }

    private void ClearSpawnedRewards()
    {
        for (int i = _spawnedRewards.Count - 1; i >= 0; i--)
        {
            var slot = _spawnedRewards[i];
            if (!IsAlive(slot)) continue;
            // Deactivating takes the old slot off the screen at once, whenever Destroy completes,
            // so new tiles do not appear beside old ones.
            slot.SetActive(false);
            Destroy(slot);
        }
        _spawnedRewards.Clear();
    }

    private GameObject? SpawnOilReward(int amount)
    {
        var tile = SpawnRewardObject(oilRewardPrefab);
        if (tile is null) return null;
        var images = tile.GetComponentsInChildren<Image>(includeInactive: true);
        // Picks the first image whose object name contains either word, otherwise the first image;
        // the label below is found the same way.
        var icon = Array.Find(images, i => NameHas(i, "icon") || NameHas(i, "image")) ?? (images.Length > 0 ? images[0] : null);
        if (icon is not null) SetSprite(icon, oilSprite);
        var labels = tile.GetComponentsInChildren<UiText>(includeInactive: true);
        var label = Array.Find(labels, l => NameHas(l, "label") || NameHas(l, "text") || NameHas(l, "amount")) ?? (labels.Length > 0 ? labels[0] : null);
        if (label is not null) label.Text = GameplayUiText.FormatNumber(amount);
        return tile;
    }

    /// <summary>
    /// Only the object's name is lower-cased, so the part must be passed in lower case.
    /// </summary>
    private static bool NameHas(Component c, string part) => c.GameObject.Name.ToLowerInvariant().Contains(part, StringComparison.Ordinal);

    private PowerupRewardView? SpawnPowerupReward(PowerupCardData? card)
    {
        if (card is null) return null;
        var tile = SpawnRewardObject(powerupRewardPrefab);
        if (tile is null) return null;
        var view = new PowerupRewardView { Transform = tile.Transform as RectTransform };
        if (view.Transform is null) return null;
        // The child names here and below are a contract with the card prefab. A piece that is not
        // found stays null, and the later steps skip it.
        var art = Child<Image>(tile, "CardImage");
        if (art is not null) SetSprite(art, UpgradeArt.CardArtwork(card));
        var name = Child<UiText>(tile, "Name");
        if (name is not null) name.Text = card.DisplayName;
        // Despite its name, this text shows the awarded amount, such as +3.
        view.AwardedAmountText = Child<UiText>(tile, "TierText");
        view.CollectedText = Child<UiText>(tile, "Collected");
        view.FillImage = Child<Image>(tile, "Fill");
        // The bar is driven through FillAmount, which only affects an image of the filled type.
        if (view.FillImage is not null) view.FillImage.Type = ImageType.Filled;
        view.UpgradeArrow = ChildObject(tile, "Upgrade");
        var save = GameManager.Instance?.Save;
        // Kept between 1 and the maximum; without a save the card counts as level 1.
        view.Level = save is null ? 1 : Math.Clamp(save.GetPowerupCardLevel(card.Id), 1, PowerupCardProgression.MaxLevel);
        view.RequiredCopies = PowerupCardProgression.GetRequiredCopiesForNextLevel(view.Level);
        view.AccentColor = TierColor(card.RarityTier);
        // The resting scale and colours are taken before anything animates, because the count-up
        // scales and tints from them and returns to them.
        view.CollectedBaseScale = view.CollectedText?.Transform.LocalScale ?? Vector3.One;
        view.CollectedBaseColor = view.CollectedText?.Color ?? Color.White;
        view.FillBaseColor = view.FillImage?.Color ?? Color.White;
        if (view.UpgradeArrow is not null)
        {
            view.UpgradeBaseScale = view.UpgradeArrow.Transform.LocalScale;
            view.UpgradeBaseRotation = view.UpgradeArrow.Transform.LocalRotation;
        }
        return view;
    }

    /// <summary>
    /// Out-of-range tiers take the nearest colour: 0 is shown as 1 and 9 as 5, so the last arm
    /// stands for tier 5 alone.
    /// </summary>
    public Color TierColor(int rarityTier) => Math.Clamp(rarityTier, 1, 5) switch
    {
        1 => normalTierColor,
        2 => uncommonTierColor,
        3 => rareTierColor,
        4 => epicTierColor,
        _ => legendaryTierColor,
    };

    /// <summary>
    /// Returns the first match by name, ignoring case and including inactive children; null when
    /// there is none.
    /// </summary>
    private static T? Child<T>(GameObject tile, string name) where T : Component
    {
        foreach (var c in tile.GetComponentsInChildren<T>(includeInactive: true))
        {
            if (string.Equals(c.GameObject.Name, name, StringComparison.OrdinalIgnoreCase)) return c;
        }
        return null;
    }

    /// <summary>
    /// Searches by Transform because every object has one, whatever other components it carries.
    /// </summary>
    private static GameObject? ChildObject(GameObject tile, string name) => Child<Transform>(tile, name)?.GameObject;

    /// <summary>
    /// The tile stays active and only turns transparent, so the layout still reserves its place.
    /// AnimateRewardPop reuses this group and raises just its alpha, leaving the tile closed to
    /// input.
    /// </summary>
    private static void PrepareHiddenReward(GameObject tile)
    {
        var group = tile.GetComponent<CanvasGroup>() ?? tile.AddComponent<CanvasGroup>();
        group.Alpha = 0f;
        group.Interactable = false;
        group.BlocksRaycasts = false;
    }

    // ---- Progress ------------------------------------------------------------------------------

    public static void UpdatePowerupProgress(PowerupRewardView view, int count)
    {
        count = Math.Max(0, count);
        SetProgressText(view, count);
        if (IsAlive(view.FillImage)) view.FillImage!.FillAmount = GetProgressFill(view, count);
        // The arrow shows while a further level exists and the copies suffice for it; a
        // requirement below 1 counts as 1.
        if (IsAlive(view.UpgradeArrow))
            view.UpgradeArrow!.SetActive(view.Level < PowerupCardProgression.MaxLevel && count >= Math.Max(1, view.RequiredCopies));
    }

    public static float GetProgressFill(PowerupRewardView view, int count)
    {
        // At the top level there is nothing left to collect, so the bar is full whatever the
        // count.
        if (view.Level >= PowerupCardProgression.MaxLevel) return 1f;
        // 3 of 5 copies fill 0.6 and 7 of 5 fill 1. The lower bound of 1 prevents a division by
        // zero.
        return Mathf.Clamp01(Math.Max(0, count) / (float)Math.Max(1, view.RequiredCopies));
    }

    public static void SetProgressText(PowerupRewardView view, int count)
    {
        if (!IsAlive(view.CollectedText)) return;
        // The count is not capped at the requirement: 7 copies of 5 read as 7 over 5 while the bar
        // stays full.
        view.CollectedText!.Text = view.Level >= PowerupCardProgression.MaxLevel
            ? MaxLevelText
            : GameplayUiText.FormatNumber(Math.Max(0, count)) + "/" + GameplayUiText.FormatNumber(Math.Max(1, view.RequiredCopies));
    }
}
