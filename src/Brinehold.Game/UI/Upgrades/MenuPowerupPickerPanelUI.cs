/*
 * Builds lists of card widgets from the save and reports what the player does with them through
 * callbacks. Show sorts the owned cards into two sections and stores the pick callback; a tap on a
 * usable card reaches Pick, which hides the panel and then runs that callback. PopulateOwnedCards
 * fills a container of the caller's choice and leaves the panel's visibility alone. Both share the
 * catalog field and the item prefab, and both rebuild their list after a successful upgrade. The
 * panel never writes to the save itself.
 */
namespace Brinehold.UI;

/// <summary>
/// The modal card picker for one slot of one weapon: every owned card, split into those that can
/// go into this slot and those that cannot (each with its reason). It also fills an owned-card
/// list on request. Every pick, clear or close hides the panel before the action runs.
/// </summary>
public sealed class MenuPowerupPickerPanelUI : Behaviour, IPointerClickHandler
{
    public const string VolleyLimitReason = "روی هر سلاح حداکثر ۲ کارت رگباری میتوان نصب کرد";
    public const string FittedElsewhereReason = "این کارت در جایگاه دیگری در این منطقه نصب شده؛ ابتدا آن را بردار";

    public GameObject? root;
    public Button? closeButton;
    public Button? clearButton;
    public UiText? titleText;
    public UiText? emptyText;
    public GameObject? supportedSectionRoot;
    public GameObject? unsupportedSectionRoot;
    public RectTransform? supportedContent;
    public RectTransform? unsupportedContent;
    public MenuPowerupPickerItemUI? itemPrefab;
    public string titleFormat = "انتخاب پاورآپ جایگاه {0}";
    public string emptyInventoryText = "هنوز پاورآپی نداری";
    public string emptyAvailableText = "پاورآپ آزاد نداری";

    /// <summary>
    /// Find searches this array. Show and PopulateOwnedCards both replace it, so each sets it
    /// before looking up a card.
    /// </summary>
    private PowerupCardData[] _catalog = [];
    /// <summary>
    /// Held only while a pick is awaited: Show stores it and Hide drops it, so a second Pick
    /// without a new Show does nothing.
    /// </summary>
    private Action<string>? _onPicked;

    public GameObject Root => IsAlive(root) ? root! : GameObject;
    public bool IsShown => Root.ActiveSelf;

    protected override void Awake()
    {
        ButtonWiring.Rewire(closeButton, Hide);
        ButtonWiring.Rewire(clearButton, ClearSelection);
        // The prefab serves as a template and stays switched off; CreateItem switches each copy
        // on.
        if (IsAlive(itemPrefab)) itemPrefab!.GameObject.SetActive(false);
        Hide();
    }

    public void Show(SaveData? save, WeaponType weapon, int slotIndex, string? selectedPowerupId, PowerupCardData[]? catalog,
        Action<string>? onPicked, Func<string, bool>? onUpgrade)
    {
        _catalog = catalog ?? [];
        _onPicked = onPicked;
        Clear(supportedContent);
        Clear(unsupportedContent);
        Root.SetActive(true);
        // Slot indexes start at 0, so index 0 is titled 1. Replace leaves any other braces in
        // titleFormat as plain text, where a format call could throw.
        if (IsAlive(titleText)) titleText!.Text = titleFormat.Replace("{0}", GameplayUiText.FormatNumber(slotIndex + 1), StringComparison.Ordinal);

        int supported = 0, unsupported = 0, owned = 0;
        if (save is not null)
        {
            // Looping over a copy keeps the loop independent of later changes to the save's own
            // card list.
            foreach (var stack in save.PowerupCards.ToArray())
            {
                if (stack is null || string.IsNullOrWhiteSpace(stack.CardId) || stack.Count < 1) continue;
                owned++;
                var card = Find(stack.CardId);
                // A card missing from the catalog keeps its stored id and is still listed. It
                // counts as incompatible, so it lands in the unsupported section with the
                // missing-card text.
                string id = card?.Id ?? stack.CardId;
                bool compatible = card is not null && card.IsCompatibleWith(weapon);
                // The same test as in GetFittingRefusal: a count of 1 still allows another volley
                // card, a count of 2 refuses it.
                bool volleyLimit = compatible && WeaponPowerupModifiers.IsVolleyCardId(card!.Id)
                    && WeaponPowerupModifiers.CountEquippedVolleyCards(save, weapon, slotIndex) > 1;
                int elsewhere = save.GetEquippedPowerupCount(stack.CardId, (int)weapon, slotIndex);
                // The volley limit wins when both reasons apply. An incompatible card may get an
                // empty reason here, since the item then writes its own text.
                string reason = volleyLimit ? VolleyLimitReason : elsewhere > 0 ? FittedElsewhereReason : "";
                bool selectable = compatible && elsewhere == 0 && !volleyLimit;
                bool selected = !string.IsNullOrEmpty(selectedPowerupId) && selectedPowerupId == id;
                int level = save.GetPowerupCardLevel(stack.CardId);
                int required = PowerupCardProgression.GetRequiredCopiesForNextLevel(level);
                int price = PowerupCardProgression.GetUpgradeOilCost(level);
                Action? upgrade = onUpgrade is null ? null : () =>
                {
                    // A successful upgrade changes level, copies and price, so the whole list is
                    // rebuilt with the same arguments; a failed one leaves it as it is.
                    if (onUpgrade(id)) Show(save, weapon, slotIndex, selectedPowerupId, catalog, onPicked, onUpgrade);
                };
                var container = selectable ? supportedContent : unsupportedContent;
                var item = CreateItem(container);
                if (item is null) continue;
                item.Set(card, stack.CardId, elsewhere == 0 ? 1 : 0, compatible, selectable, selected, reason, level, stack.Count, required, price,
                    () => Pick(id), upgrade);
                // Counted only once the widget exists, so a section whose items could not be
                // created stays hidden.
                if (selectable) supported++;
                else unsupported++;
            }
        }
        if (IsAlive(supportedSectionRoot)) supportedSectionRoot!.SetActive(supported > 0);
        if (IsAlive(unsupportedSectionRoot)) unsupportedSectionRoot!.SetActive(unsupported > 0);
        if (IsAlive(emptyText))
        {
            // Owning cards of which none fit keeps the label hidden: the unusable section already says why.
            emptyText!.Text = owned == 0 ? emptyInventoryText : emptyAvailableText;
            emptyText.GameObject.SetActive(owned == 0);
        }
        if (IsAlive(clearButton)) clearButton!.GameObject.SetActive(!string.IsNullOrEmpty(selectedPowerupId));
    }

    /// <summary>
    /// Also empties both sections and forgets the callback, so closing without a pick never reports
    /// one.
    /// </summary>
    public void Hide()
    {
        Clear(supportedContent);
        Clear(unsupportedContent);
        _onPicked = null;
        Root.SetActive(false);
    }

    public void ClearSelection() => Pick("");

    public void Pick(string? powerupId)
    {
        // The callback is copied first because Hide clears the field. Hiding before the call means
        // an action that opens the panel again is not undone by a late Hide. An empty id stands
        // for clearing the slot.
        var picked = _onPicked;
        Hide();
        picked?.Invoke(powerupId ?? "");
    }

    /// <summary>Closes only when both the press and the release land on the panel's own backdrop.</summary>
    public void OnBackdropClick(PointerEventData? eventData)
    {
        if (eventData is null) return;
        if (eventData.PointerPressRaycast.GameObject == Root && eventData.PointerCurrentRaycast.GameObject == Root) Hide();
    }

    public void OnPointerClick(PointerEventData eventData) => OnBackdropClick(eventData);

    /// <summary>
    /// Returns the number of widgets made, which the caller uses to decide on its empty message.
    /// Clearing comes before the early return, so a missing save or an empty collection still
    /// removes the old items.
    /// </summary>
    public int PopulateOwnedCards(RectTransform? content, SaveData? save, PowerupCardData[]? catalog, Func<string, bool>? onUpgrade)
    {
        _catalog = catalog ?? [];
        Clear(content);
        if (!IsAlive(content) || !IsAlive(itemPrefab) || save is null || save.PowerupCards.Count == 0) return 0;
        int made = 0;
        foreach (var stack in save.PowerupCards.ToArray())
        {
            if (stack is null || string.IsNullOrWhiteSpace(stack.CardId) || stack.Count < 1) continue;
            var card = Find(stack.CardId);
            string id = card?.Id ?? stack.CardId;
            int level = save.GetPowerupCardLevel(stack.CardId);
            Action? upgrade = onUpgrade is null ? null : () =>
            {
                // Refills the same container after a successful upgrade; the new count is not
                // reported to the first caller.
                if (onUpgrade(id)) PopulateOwnedCards(content, save, catalog, onUpgrade);
            };
            var item = CreateItem(content);
            if (item is null) continue;
            item.SetCollection(card, id, stack.Count, level, stack.Count, PowerupCardProgression.GetRequiredCopiesForNextLevel(level),
                PowerupCardProgression.GetUpgradeOilCost(level), upgrade);
            made++;
        }
        return made;
    }

    private PowerupCardData? Find(string? id)
    {
        if (string.IsNullOrWhiteSpace(id)) return null;
        // Ids must match exactly, including case. Null entries are skipped because callers may
        // pass an unfiltered catalog.
        foreach (var card in _catalog)
            if (card is not null && string.Equals(card.Id, id, StringComparison.Ordinal)) return card;
        return null;
    }

    private MenuPowerupPickerItemUI? CreateItem(RectTransform? container)
    {
        // A null result tells the caller to skip this card, so an unassigned container or prefab
        // gives an empty list and no exception.
        if (!IsAlive(itemPrefab) || !IsAlive(container)) return null;
        var item = Instantiate(itemPrefab!, container);
        item.GameObject.SetActive(true);
        return item;
    }

    private static void Clear(RectTransform? content)
    {
        if (!IsAlive(content)) return;
        // Runs from the last child to the first because detaching a child shrinks the list and
        // would shift the indexes of those after it.
        for (int i = content!.ChildCount - 1; i >= 0; i--)
        {
            var child = content.GetChild(i).GameObject;
            child.SetActive(false);
            // Taken out of the container at once, so a list rebuilt in the same frame starts empty.
            child.Transform.SetParent(null, false);
            Destroy(child);
        }
    }
}
