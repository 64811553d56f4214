/*
 * Runs a two-page tab screen where SelectTab is the single path for changing page: it ends a
 * running switch, restyles the buttons, then either starts the SwitchPage coroutine or calls
 * SetRootsInstant. Both routes finish in SetRootsInstant, which defines the settled state. Awake
 * must record the page positions before anything slides, since later positions are computed from
 * them. While enabled, the screen listens to GameManager.SaveCommitted to refresh the red dot and,
 * on the Cards page, the grid and popup.
 */
using System.Collections;
using System.Globalization;
using Brinehold.Gameplay;

namespace Brinehold.UI;

/// <summary>
/// The Upgrade tab: switches between the Weapons page and the Cards page with a short slide and
/// fade, keeps the card collection grid and the Cards button's red dot current on every save
/// flush, and opens the card information popup. Timing is unscaled real time.
/// </summary>
public sealed partial class UpgradeSectionTabsUI : Behaviour
{
    public enum TabType
    {
        Weapons = 0,
        Cards = 1,
    }

    /// <summary>
    /// The index is the sort choice that CompareCards receives: 0 by level, 1 by copies, 2 by name.
    /// Reordering these labels requires changing its switch as well.
    /// </summary>
    public static readonly string[] SortOptions = ["قویترین", "بیشترین کارت", "نام کارت"];

    /// <summary>Names sort the Persian way on every machine, whatever the player's own culture.</summary>
    public static readonly CompareInfo NameOrder = CultureInfo.GetCultureInfo("fa-IR").CompareInfo;

    public Button? weaponsButton;
    public Button? cardsButton;
    public Button? specialsButton;
    public Sprite? weaponsSelectedSprite;
    public Sprite? weaponsUnselectedSprite;
    public Sprite? cardsSelectedSprite;
    public Sprite? cardsUnselectedSprite;
    public Sprite? specialsUnselectedSprite;
    public UiText? weaponsButtonText;
    public UiText? cardsButtonText;
    public UiText? specialsButtonText;
    public GameObject? weaponsRoot;
    public GameObject? cardsRoot;
    public MenuWeaponUpgradeUI? weaponUpgradeUI;
    public RectTransform? cardsGrid;
    /// <summary>The sort choice's button: each tap moves to the next order.</summary>
    public Button? cardsSortButton;
    public UiText? cardsSortText;
    public UiText? collectedCardsText;
    public GameObject? cardsButtonRedDot;
    public Color selectedTextColor = new(0f, 0f, 0f, 1f);
    public Color unselectedTextColor = new(1f, 1f, 1f, 1f);
    /// <summary>
    /// Applied on every enable, so the tab that was open before a disable is not remembered.
    /// </summary>
    public TabType defaultTab = TabType.Weapons;
    public string specialsComingSoonToast = "بهزودی";
    /// <summary>
    /// SwitchPage raises values under 0.05 to 0.05, so zero still gives a very short animation.
    /// </summary>
    public float pageTransitionSeconds = 0.24f;
    public float pageSlideDistance = 32f;

    /// <summary>
    /// Holds the destination from the moment a switch starts, so an interrupted switch settles on
    /// the page it was heading for.
    /// </summary>
    private TabType _currentTab;
    private int _sortChoice;
    private Image? _weaponsBackground, _cardsBackground, _specialsBackground;
    private CanvasGroup? _weaponsGroup, _cardsGroup;
    private RectTransform? _weaponsRect, _cardsRect;
    private Vector2 _weaponsHome, _cardsHome;
    /// <summary>
    /// Non-null only while a switch is running; SwitchPage clears it on finishing and
    /// StopPageTransition on cancelling.
    /// </summary>
    private Coroutine? _pageTransition;
    /// <summary>
    /// Remembers the exact instance subscribed to, so the handler is removed from that one even if
    /// GameManager.Instance has changed since.
    /// </summary>
    private GameManager? _subscribedManager;

    public TabType CurrentTab => _currentTab;
    public bool IsSwitchingPage => _pageTransition is not null;

    public int SortChoice
    {
        get => _sortChoice;
        // Out-of-range values are clamped, so -1 becomes 0 and 5 becomes 2. The caption is updated
        // and the grid sorted again even when the choice is unchanged.
        set
        {
            _sortChoice = Math.Clamp(value, 0, SortOptions.Length - 1);
            if (IsAlive(cardsSortText)) cardsSortText!.Text = SortOptions[_sortChoice];
            RefreshCards();
        }
    }

    protected override void Awake()
    {
        _weaponsBackground = weaponsButton?.GetComponent<Image>();
        _cardsBackground = cardsButton?.GetComponent<Image>();
        _specialsBackground = specialsButton?.GetComponent<Image>();
        if (!IsAlive(weaponUpgradeUI)) weaponUpgradeUI = GetComponent<MenuWeaponUpgradeUI>();
        (_weaponsGroup, _weaponsRect, _weaponsHome) = TakePage(weaponsRoot);
        (_cardsGroup, _cardsRect, _cardsHome) = TakePage(cardsRoot);
        ButtonWiring.Rewire(weaponsButton, ShowWeapons);
        ButtonWiring.Rewire(cardsButton, ShowCards);
        ButtonWiring.Rewire(specialsButton, ShowSpecialsComingSoon);
        // The modulo wraps the choice: 0, 1, 2, then 0 again.
        ButtonWiring.Rewire(cardsSortButton, () => SortChoice = (_sortChoice + 1) % SortOptions.Length);
        if (IsAlive(cardsSortText)) cardsSortText!.Text = SortOptions[_sortChoice];
        SetUpCardInfo();
    }

    /// <summary>
    /// A missing page, CanvasGroup or RectTransform comes back as null, which later makes SelectTab
    /// switch without animation.
    /// </summary>
    private static (CanvasGroup?, RectTransform?, Vector2) TakePage(GameObject? page)
    {
        if (!IsAlive(page)) return (null, null, Vector2.Zero);
        var rect = page!.Transform as RectTransform;
        return (page.GetComponent<CanvasGroup>(), rect, rect?.AnchoredPosition ?? Vector2.Zero);
    }

    protected override void OnEnable()
    {
        var manager = GameManager.Instance;
        if (IsAlive(manager))
        {
            // Dropping any earlier subscription first keeps the handler from being attached twice.
            Unsubscribe();
            manager!.SaveCommitted += OnSaveCommitted;
            _subscribedManager = manager;
        }
        _currentTab = defaultTab;
        SelectTab(defaultTab, animate: false);
        RefreshCardsButtonRedDot();
    }

    /// <summary>
    /// Settles the pages on the current tab, so a switch cut short does not leave them half faded,
    /// displaced or deaf to input.
    /// </summary>
    protected override void OnDisable()
    {
        Unsubscribe();
        StopPageTransition();
        HideCardInfoInstant();
        SetRootsInstant(_currentTab);
    }

    protected override void Update() => UpdateIdlePulse();

    private void Unsubscribe()
    {
        if (_subscribedManager is not null) _subscribedManager.SaveCommitted -= OnSaveCommitted;
        _subscribedManager = null;
    }

    private void OnSaveCommitted()
    {
        // The dot sits on the tab button, so it is refreshed whichever page is open. The grid can
        // wait on the Weapons page because SelectTab refreshes it when Cards opens.
        RefreshCardsButtonRedDot();
        if (_currentTab != TabType.Cards) return;
        RefreshCards();
        RefreshCardInfo();
    }

    // ---- Pages ----------------------------------------------------------------------------------

    public void ShowWeapons() => SelectTab(TabType.Weapons);

    public void ShowCards() => SelectTab(TabType.Cards);

    public void SelectTab(TabType tab) => SelectTab(tab, animate: true);

    public void SelectTab(TabType tab, bool animate)
    {
        // Stopping the coroutine alone would leave both pages wherever the last frame put them, so
        // they are settled before the new switch starts.
        if (_pageTransition is not null)
        {
            StopPageTransition();
            SetRootsInstant(_currentTab);
        }
        HideCardInfoInstant();
        var from = _currentTab;
        _currentTab = tab;
        if (tab == TabType.Cards) RefreshCards();
        StyleButton(_weaponsBackground, weaponsButtonText, tab == TabType.Weapons, weaponsSelectedSprite, weaponsUnselectedSprite);
        StyleButton(_cardsBackground, cardsButtonText, tab == TabType.Cards, cardsSelectedSprite, cardsUnselectedSprite);
        StyleButton(_specialsBackground, specialsButtonText, false, specialsUnselectedSprite, specialsUnselectedSprite);
        // The four liveness checks are the precondition that lets SwitchPage use both groups and
        // rects without testing them. Requiring a different tab matters too, as a page cannot be
        // both the outgoing and the incoming one.
        bool canAnimate = animate && from != tab && IsActiveAndEnabled
            && IsAlive(_weaponsGroup) && IsAlive(_cardsGroup) && IsAlive(_weaponsRect) && IsAlive(_cardsRect);
        if (canAnimate) _pageTransition = StartCoroutine(SwitchPage(from, tab));
        else SetRootsInstant(tab);
    }

    private void StyleButton(Image? background, UiText? caption, bool selected, Sprite? selectedSprite, Sprite? unselectedSprite)
    {
        // A missing sprite leaves the button's present image in place, while the caption colour
        // still changes.
        var sprite = selected ? selectedSprite : unselectedSprite;
        if (IsAlive(background) && sprite is not null) background!.Sprite = sprite;
        if (IsAlive(caption)) caption!.Color = selected ? selectedTextColor : unselectedTextColor;
    }

    public void ShowSpecialsComingSoon() => ToastSystem.Show(specialsComingSoonToast, ToastTone.Info);

    private void StopPageTransition()
    {
        if (_pageTransition is not null) StopCoroutine(_pageTransition);
        _pageTransition = null;
    }

    /// <summary>
    /// Restores home position, full alpha and input on both pages before activating just the chosen
    /// one, so it is valid from any halfway state.
    /// </summary>
    private void SetRootsInstant(TabType tab)
    {
        if (IsAlive(_weaponsRect)) _weaponsRect!.AnchoredPosition = _weaponsHome;
        if (IsAlive(_cardsRect)) _cardsRect!.AnchoredPosition = _cardsHome;
        ResetGroup(_weaponsGroup);
        ResetGroup(_cardsGroup);
        if (IsAlive(weaponsRoot)) weaponsRoot!.SetActive(tab == TabType.Weapons);
        if (IsAlive(cardsRoot)) cardsRoot!.SetActive(tab == TabType.Cards);
        // The weapon visuals are refreshed only once their page is really visible in the
        // hierarchy.
        if (tab == TabType.Weapons && IsActiveAndEnabled && IsAlive(weaponsRoot) && weaponsRoot!.ActiveInHierarchy && IsAlive(weaponUpgradeUI))
            weaponUpgradeUI!.RefreshWeaponSelectionVisuals();
    }

    private static void ResetGroup(CanvasGroup? group)
    {
        if (!IsAlive(group)) return;
        group!.Alpha = 1f;
        group.Interactable = true;
        group.BlocksRaycasts = true;
    }

    private IEnumerator SwitchPage(TabType from, TabType to)
    {
        var (outRoot, outGroup, outRect, outHome) = Page(from);
        var (inRoot, inGroup, inRect, inHome) = Page(to);
        // With a distance of 32, going to Cards gives slide -32: the old page moves from home to x
        // -32 while the new one comes from x +32 to home. Going to Weapons mirrors this.
        float slide = (to == TabType.Cards ? -1f : 1f) * pageSlideDistance;
        if (IsAlive(outRoot)) outRoot!.SetActive(true);
        inGroup!.Alpha = 0f;
        // Neither page takes input during the fade; ResetGroup gives it back at the end or on
        // cancel.
        outGroup!.Interactable = inGroup.Interactable = false;
        outGroup.BlocksRaycasts = inGroup.BlocksRaycasts = false;
        inRect!.AnchoredPosition = inHome - new Vector2(slide, 0f);
        if (IsAlive(inRoot)) inRoot!.SetActive(true);
        if (to == TabType.Weapons && IsAlive(weaponUpgradeUI)) weaponUpgradeUI!.RefreshWeaponSelectionVisuals();
        float duration = MathF.Max(0.05f, pageTransitionSeconds);
        float elapsed = 0f;
        bool first = true;
        while (true)
        {
            // The first pass adds no time, so the animation starts at progress 0 and yields at
            // least once before it can end.
            if (!first) elapsed += Time.UnscaledDeltaTime;
            first = false;
            if (elapsed >= duration) break;
            float e = Smooth(Math.Clamp(elapsed / duration, 0f, 1f));
            outGroup.Alpha = 1f - e;
            inGroup.Alpha = e;
            outRect!.AnchoredPosition = outHome + new Vector2(e * slide, 0f);
            inRect.AnchoredPosition = inHome - new Vector2((1f - e) * slide, 0f);
            yield return null;
        }
        _pageTransition = null;
        SetRootsInstant(to);
    }

    private (GameObject?, CanvasGroup?, RectTransform?, Vector2) Page(TabType tab) => tab == TabType.Cards
        ? (cardsRoot, _cardsGroup, _cardsRect, _cardsHome)
        : (weaponsRoot, _weaponsGroup, _weaponsRect, _weaponsHome);

    /// <summary>
    /// Eases in and out over 0 to 1: 0.25 gives about 0.156, 0.5 gives 0.5, and both ends are flat.
    /// </summary>
    private static float Smooth(float x) => x * x * (3f - 2f * x);

    // ---- Collection -----------------------------------------------------------------------------

    public void RefreshCards()
    {
        // Without a save, catalog owner or grid, the current contents are left as they are.
        var save = GameManager.Instance?.Save;
        if (save is null || !IsAlive(weaponUpgradeUI) || !IsAlive(cardsGrid)) return;
        var catalog = weaponUpgradeUI!.PowerupCatalog;
        var owned = new List<PowerupCardData>();
        foreach (var card in catalog)
            if (save.GetPowerupCardCount(card.Id) > 0) owned.Add(card);
        if (IsAlive(collectedCardsText))
            collectedCardsText!.Text = GameplayUiText.FormatNumber(owned.Count) + "/" + GameplayUiText.FormatNumber(catalog.Length);
        int choice = _sortChoice;
        owned.Sort((a, b) => CompareCards(save, a, b, choice));
        // Inactive widgets must be included, because those hidden by an earlier refresh may be
        // needed again. No widgets are created here: widget i takes card i and the leftovers are
        // hidden.
        var widgets = cardsGrid!.GetComponentsInChildren<MenuPowerupPickerItemUI>(includeInactive: true);
        for (int i = 0; i < widgets.Length; i++)
        {
            var widget = widgets[i];
            bool shown = i < owned.Count;
            widget.GameObject.SetActive(shown);
            if (!shown) continue;
            // Declared inside the loop so that each tap callback captures its own card.
            var card = owned[i];
            widget.SetCollectionCard(card, save.GetPowerupCardCount(card.Id), save.GetPowerupCardLevel(card.Id), () => OpenCardInfo(card));
            widget.Transform.SetSiblingIndex(i);
        }
    }

    /// <summary>The collection's order for a sort choice: 2 by name, 1 by copies, else by level then rarity; ids break ties.</summary>
    public static int CompareCards(SaveData save, PowerupCardData a, PowerupCardData b, int choice)
    {
        // Copies, level and rarity compare b with a, which puts higher values first; names compare
        // a with b, so they ascend. Two cards at level 4 are ordered by rarity.
        int c = choice switch
        {
            2 => NameOrder.Compare(a.DisplayName, b.DisplayName, CompareOptions.None),
            1 => save.GetPowerupCardCount(b.Id).CompareTo(save.GetPowerupCardCount(a.Id)),
            _ => Chain(save.GetPowerupCardLevel(b.Id).CompareTo(save.GetPowerupCardLevel(a.Id)), b.RarityTier.CompareTo(a.RarityTier)),
        };
        // List.Sort is not stable, so the id tie-break is what keeps equal cards from changing
        // places between refreshes.
        return c != 0 ? c : string.CompareOrdinal(a.Id, b.Id);
    }

    private static int Chain(int first, int second) => first != 0 ? first : second;

    public bool HasUpgradeableCard()
    {
        var save = GameManager.Instance?.Save;
        if (!IsAlive(weaponUpgradeUI) || save is null) return false;
        return HasUpgradeableCard(save, weaponUpgradeUI!.PowerupCatalog);
    }

    /// <summary>
    /// True as soon as one card below level 10 has the copies its next level needs. A card at level
    /// 9 can still count; one at level 10 is skipped however many copies there are. A null save or
    /// catalog gives false, which hides the red dot.
    /// </summary>
    public static bool HasUpgradeableCard(SaveData? save, PowerupCardData[]? catalog)
    {
        if (save is null || catalog is null) return false;
        foreach (var card in catalog)
        {
            int level = save.GetPowerupCardLevel(card.Id);
            if (level <= 9 && save.GetPowerupCardCount(card.Id) >= PowerupCardProgression.GetRequiredCopiesForNextLevel(level)) return true;
        }
        return false;
    }

    public void RefreshCardsButtonRedDot()
    {
        if (IsAlive(cardsButtonRedDot)) cardsButtonRedDot!.SetActive(HasUpgradeableCard());
    }
}
