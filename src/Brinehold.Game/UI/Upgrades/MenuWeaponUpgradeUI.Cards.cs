/*
 * Handles the card side of the weapon menu: opening slots for oil, fitting cards and levelling
 * them up. WirePowerupSlots binds the slot widgets, whose taps come back through
 * RequestUnlockPowerupSlot and RequestPowerupSlotAction; the latter opens the picker, which calls
 * back into SetPowerupSlot or TryUpgradePowerupCard. Each change checks the save first, spends oil
 * where there is a price, alters the save, calls Commit and then redraws with RefreshAll. Slot
 * indexes start at 0 throughout.
 */
using System.Globalization;
using Brinehold.Audio;
using Brinehold.Gameplay;

namespace Brinehold.UI;

public sealed partial class MenuWeaponUpgradeUI
{
    public const string PickerMissingWarning = "Powerup picker is not assigned on MenuWeaponUpgradeUI.";

    private MenuWeaponPowerupSlotUI[] _powerupSlots = [];
    private PowerupCardData[]? _expandedCatalog;
    /// <summary>
    /// The source array that _expandedCatalog was built from, kept to notice when powerupCatalog is
    /// replaced.
    /// </summary>
    private PowerupCardData?[]? _expandedFrom;

    /// <summary>The catalog without empty entries, one card per id.</summary>
    public PowerupCardData[] PowerupCatalog
    {
        get
        {
            // Compares the array reference, not its contents: assigning a new array rebuilds the
            // catalog, while changing an element in place keeps the cached one.
            if (_expandedCatalog is null || !ReferenceEquals(_expandedFrom, powerupCatalog))
            {
                _expandedCatalog = PowerupCardData.ExpandCatalog(powerupCatalog);
                _expandedFrom = powerupCatalog;
            }
            return _expandedCatalog;
        }
    }

    public IReadOnlyList<MenuWeaponPowerupSlotUI> BoundPowerupSlots => _powerupSlots;

    private void WirePowerupSlots()
    {
        // Inactive slots are included so that hidden ones keep their place in the numbering.
        // Without a root, the authored list is used, and its dead entries are dropped before
        // indexes are given out.
        _powerupSlots = IsAlive(powerupSlotsRoot)
            ? powerupSlotsRoot!.GetComponentsInChildren<MenuWeaponPowerupSlotUI>(includeInactive: true)
            : (powerupSlots ?? []).Where(s => IsAlive(s)).ToArray();
        for (int i = 0; i < _powerupSlots.Length; i++) _powerupSlots[i].Bind(this, i);
    }

    public PowerupCardData? FindPowerupCard(string? id)
    {
        if (string.IsNullOrWhiteSpace(id)) return null;
        foreach (var card in PowerupCatalog)
            if (string.Equals(card.Id, id, StringComparison.Ordinal)) return card;
        return null;
    }

    /// <summary>
    /// Paints each slot from the save for the given weapon. Without an entry or a save it returns
    /// early and the slots keep their last look.
    /// </summary>
    private void RefreshPowerupSlots(WeaponMenuItem? entry)
    {
        if (entry is null || _save is null) return;
        var w = entry.weapon;
        bool weaponUnlocked = IsUnlocked(w);
        foreach (var slot in _powerupSlots)
        {
            if (!IsAlive(slot)) continue;
            int s = slot.SlotIndex;
            bool open = _save.IsWeaponPowerupSlotUnlocked((int)w, s);
            string id = _save.GetWeaponPowerupSlotId((int)w, s);
            var card = FindPowerupCard(id);
            bool has = !string.IsNullOrEmpty(id);
            // A fitted id that the catalog lacks still counts as filled: the slot shows the raw id
            // as its name and no icon.
            string name = card?.DisplayName ?? id;
            var icon = card is null ? null : UpgradeArt.CardArtwork(card);
            int level = has ? _save.GetPowerupCardLevel(id) : 0;
            slot.Refresh(weaponUnlocked, open, has, name, icon, level, GetPowerupSlotUnlockPrice(entry, s));
        }
    }

    /// <summary>
    /// The table's oil price for the slot, scaled by LocationCatalog with the current save. A
    /// missing entry or table gives 0.
    /// </summary>
    public int GetPowerupSlotUnlockPrice(WeaponMenuItem? entry, int slotIndex)
    {
        var table = ResolveUpgradeData(entry);
        if (entry is null || table is null) return 0;
        return LocationCatalog.ScaleActivePowerupSlotCost(table.GetPowerupSlotUnlockOilPrice(slotIndex), _save);
    }

    public void RequestUnlockPowerupSlot(int slotIndex)
    {
        var entry = GetSelectedWeaponItem();
        if (entry is null || _save is null) return;
        var w = entry.weapon;
        // An already open slot is left alone, so a repeated tap cannot charge twice.
        if (_save.IsWeaponPowerupSlotUnlocked((int)w, slotIndex)) return;
        int price = GetPowerupSlotUnlockPrice(entry, slotIndex);
        if (!IsAlive(_wallet)) return;
        // The oil and the opened slot go to disk in one commit.
        using var commit = GameManager.BeginCommit();
        // The slot is opened only after the oil is spent; a failed payment leaves the save as it
        // was.
        if (!_wallet!.TrySpendOil(price))
        {
            GameMessageSystem.ShowNotEnoughOil();
            return;
        }
        _save.UnlockWeaponPowerupSlot((int)w, slotIndex);
        // The invariant culture keeps the label the same on every device; slot index 0 is reported
        // with the suffix _Slot0.
        GameTelemetry.ResourceSpent(GameTelemetry.CurrencyOil, price, "PowerupSlot",
            string.Format(CultureInfo.InvariantCulture, "{0}_Slot{1}", w, slotIndex));
        GameAudio.Play(GameAudioKey.UnlockWeapon);
        Commit();
        RefreshAll(animateSelection: true);
    }

    public void RequestPowerupSlotAction(int slotIndex)
    {
        var entry = GetSelectedWeaponItem();
        if (entry is null || _save is null) return;
        var w = entry.weapon;
        if (!_save.IsWeaponPowerupSlotUnlocked((int)w, slotIndex)) return;
        if (!IsAlive(powerupPicker))
        {
            Log.Warning(PickerMissingWarning);
            return;
        }
        // The lambdas capture this weapon and slot, so the pick goes to the slot that was tapped
        // even if the menu's selection changes meanwhile.
        powerupPicker!.Show(_save, w, slotIndex, _save.GetWeaponPowerupSlotId((int)w, slotIndex), PowerupCatalog,
            id => SetPowerupSlot(w, slotIndex, id), id => TryUpgradePowerupCard(id));
    }

    /// <summary>Fits a card into a slot, or clears the slot with an empty id; a card that breaks a fitting rule changes nothing.</summary>
    public void SetPowerupSlot(WeaponType weapon, int slotIndex, string? powerupId)
    {
        if (_save is null || !_save.IsWeaponPowerupSlotUnlocked((int)weapon, slotIndex)) return;
        string stored = "";
        if (!string.IsNullOrEmpty(powerupId))
        {
            // Checked again here because the picker's list reflects the save at the time it was
            // built. Only an empty id clears the slot; one made of spaces finds no card and is
            // refused.
            if (GetFittingRefusal(_save, FindPowerupCard(powerupId), weapon, slotIndex) is not null) return;
            // The lookup cannot be null here, since a missing card was refused as NotInCatalog
            // just above.
            stored = FindPowerupCard(powerupId)!.Id;
        }
        _save.SetWeaponPowerupSlotId((int)weapon, slotIndex, stored);
        Commit();
        // Clearing a slot leaves stored empty and raises no tutorial signal.
        if (stored.Length > 0) TutorialRuntime.Raise(TutorialSignal.CardEquipped, (int)weapon);
        RefreshAll(animateSelection: true);
    }

    /// <summary>Why a card may not go into a slot of a weapon, or null when it may.</summary>
    public static FittingRefusal? GetFittingRefusal(SaveData save, PowerupCardData? card, WeaponType weapon, int slotIndex)
    {
        if (card is null) return FittingRefusal.NotInCatalog;
        if (!card.IsCompatibleWith(weapon)) return FittingRefusal.Incompatible;
        // With two volley cards counted, 2 > 1 refuses another; with one, the card passes on to
        // the ownership test.
        if (WeaponPowerupModifiers.IsVolleyCardId(card.Id) && WeaponPowerupModifiers.CountEquippedVolleyCards(save, weapon, slotIndex) > 1)
            return FittingRefusal.VolleyLimit;
        if (save.GetPowerupCardCount(card.Id) <= 0) return FittingRefusal.NotOwned;
        if (save.GetEquippedPowerupCount(card.Id, (int)weapon, slotIndex) > 0) return FittingRefusal.FittedElsewhere;
        return null;
    }

    public bool TryUpgradePowerupCard(string? powerupId) => TryUpgradePowerupCard(powerupId, showFeedback: true);

    /// <summary>
    /// Returns true only when the card's level was raised, which tells the picker to rebuild its
    /// list. showFeedback controls only the success sound and toast; the messages about missing
    /// copies or oil appear either way.
    /// </summary>
    public bool TryUpgradePowerupCard(string? powerupId, bool showFeedback)
    {
        if (!InitializeIfNeeded() || _save is null || !IsAlive(_wallet) || string.IsNullOrWhiteSpace(powerupId)) return false;
        var card = FindPowerupCard(powerupId);
        if (card is null) return false;
        string id = card.Id;
        int level = _save.GetPowerupCardLevel(id);
        if (level >= PowerupCardProgression.MaxLevel) return false;
        int copies = _save.GetPowerupCardCount(id);
        int required = PowerupCardProgression.GetRequiredCopiesForNextLevel(level);
        if (copies < required)
        {
            // Names the shortfall, not the total: 3 copies of a required 5 ask for 2 more.
            ToastSystem.Show("برای ارتقا به " + GameplayUiText.FormatNumber(required - copies) + " کارت دیگر نیاز داری", ToastTone.Info);
            return false;
        }
        // Read before the upgrade, so the price belongs to the level being left.
        int price = PowerupCardProgression.GetUpgradeOilCost(level);
        using var commit = GameManager.BeginCommit();
        if (!_wallet!.TrySpendOil(price))
        {
            GameMessageSystem.ShowNotEnoughOil();
            return false;
        }
        if (!_save.TryUpgradePowerupCard(id, required, PowerupCardProgression.MaxLevel))
        {
            // The oil is already spent at this point, so a refusal by the save has to give it
            // back.
            _wallet.AddOil(price);
            return false;
        }
        GameTelemetry.ResourceSpent(GameTelemetry.CurrencyOil, price, "PowerupUpgrade",
            string.Format(CultureInfo.InvariantCulture, "{0}_Level{1}", id, _save.GetPowerupCardLevel(id)));
        Commit();
        RefreshAll(animateSelection: true);
        if (showFeedback) NotifyPowerupCardUpgrade(id);
        return true;
    }

    /// <summary>
    /// Reads the level from the save, so it must run after the upgrade to announce the new one.
    /// </summary>
    public void NotifyPowerupCardUpgrade(string? powerupId)
    {
        var card = FindPowerupCard(powerupId);
        if (card is null || _save is null) return;
        GameAudio.Play(GameAudioKey.Upgrade);
        ToastSystem.Show(card.DisplayName + " به سطح " + GameplayUiText.FormatNumber(_save.GetPowerupCardLevel(card.Id)) + " ارتقا یافت",
            ToastTone.Success);
    }

    /// <summary>
    /// The picker does the filling, even while its own panel is closed. RefreshAll does not call
    /// this; an upgrade started from the list rebuilds it through the callback in
    /// PopulateOwnedCards.
    /// </summary>
    public void RefreshOwnedCards()
    {
        int made = 0;
        if (IsAlive(powerupPicker) && _save is not null)
            made = powerupPicker!.PopulateOwnedCards(ownedCardsContent, _save, PowerupCatalog, id => TryUpgradePowerupCard(id));
        if (!IsAlive(ownedCardsEmptyText)) return;
        ownedCardsEmptyText!.Text = ownedCardsEmptyMessage;
        // Without a picker or a save nothing is made, so the empty message shows then too.
        ownedCardsEmptyText.GameObject.SetActive(made == 0 || !IsAlive(powerupPicker));
    }
}
