/*
 * Turns a paid product id into gold, oil, drones and chest cards. GrantPack is the entry, called
 * when the store reports completion and when kept purchases are replayed; it sends gold packs to
 * GrantGoldPack and handles special packs itself. In both paths the save's flags and the unbound
 * grant are written before the wallet is credited, and telemetry, display and sound follow.
 * ResolvePriceRial and ParseRial only supply the price that telemetry reports.
 */
using Brinehold.Audio;

namespace Brinehold.UI;

// Crediting a completed purchase. Every grant is also kept aside as an unbound grant while no
// cloud account owns the save, so that adopting an account's save later does not lose it.
public sealed partial class ShopManager
{
    public void GrantPack(string? productId)
    {
        // The purchase flag, the chest, the gold, oil and drones and the unbound grant go to disk in one commit.
        using var commit = GameManager.BeginCommit();
        string id = productId ?? "";
        // Cleared before any of the early returns, so a product whose grant stops here can be
        // requested again.
        _specialPackPurchasesInProgress.Remove(id);
        var manager = GameManager.Instance;
        var save = manager?.Save;
        var wallet = manager?.Wallet;
        if (manager is null || save is null)
        {
            Log.Error($"[Shop] A purchase of '{id}' completed without a loaded save; nothing was credited.");
            return;
        }

        // Gold slots are searched first, so an id present in both lists is credited as a gold
        // pack.
        if (FindGoldSlot(id) is { } gold)
        {
            if (wallet is null) Log.Error($"[Shop] A purchase of '{id}' completed without a wallet; nothing was credited.");
            else GrantGoldPack(gold, id, save, wallet);
            return;
        }
        var slot = FindSpecialSlot(id);
        if (slot is null)
        {
            Log.Error("Returned SKU does not belong to any of the products: " + id);
            return;
        }
        bool starter = slot.marksStarterPackBought;
        // A pack already marked as bought is not credited again; only the display is brought up to
        // date.
        if (starter ? save.StarterPackBought : save.SpecialPackBought)
        {
            RefreshSpecialPackVisibility();
            return;
        }

        // Negative configured amounts count as zero, so a grant cannot take anything away.
        int goldAmount = Math.Max(0, slot.goldAmount), oilAmount = Math.Max(0, slot.oilAmount), drones = Math.Max(0, slot.droneAmount);
        // Added as long, because two large int amounts could wrap to a negative sum and slip past
        // this check.
        if (wallet is null && goldAmount + (long)oilAmount + drones > 0)
        {
            // Only reachable in a scene without a wallet. Checked before the chest is granted: a pack whose
            // cards were granted must not stay on offer, or buying it again would grant them twice.
            Log.Error($"[Shop] A purchase of '{id}' completed without a wallet; its gold, oil and drones were not credited.");
            return;
        }

        ChestOpenResult? result = null;
        var chest = slot.chestReward;
        if (chest is not null)
        {
            result = chest.Roll();
            // Set before the chest is granted and taken back if the grant is refused, so a refused
            // pack stays on offer and none of its gold, oil or drones are credited.
            SetBought(save, starter, true);
            if (!ChestRewardGrantService.Grant(result, manager))
            {
                SetBought(save, starter, false);
                Log.Error($"Could not grant chest '{chest.RewardId}' for {id}.");
                GameTelemetry.Error("IAP chest grant failed: " + id);
                return;
            }
        }
        else
        {
            SetBought(save, starter, true);
        }

        // Chest oil is counted here for the record and telemetry only. With 50 oil in the chest
        // and 200 in the slot, the record holds 250 while AddOil below receives 200; the chest's
        // own contents go through ChestRewardGrantService.
        int chestOil = Math.Max(0, result?.OilAmount ?? 0);
        var cardIds = new List<string>();
        if (result is not null)
        {
            // Repeated ids are kept, so a card listed three times in the result is recorded three
            // times.
            foreach (var card in result.PowerupCards)
            {
                if (card is not null && !string.IsNullOrWhiteSpace(card.Id)) cardIds.Add(card.Id);
            }
        }
        save.RecordUnboundGrant(new UnboundIapGrant
        {
            Sku = id,
            Gold = goldAmount,
            Oil = (int)Math.Min(int.MaxValue, (long)chestOil + oilAmount),
            Drones = drones,
            CardIds = cardIds,
            StarterPackBought = starter,
            SpecialPackBought = !starter,
        });
        // The wallet cannot be null in these three lines: any amount above zero without a wallet
        // has already returned.
        if (goldAmount > 0) wallet!.AddGold(goldAmount);
        if (oilAmount > 0) wallet!.AddOil(oilAmount);
        if (drones > 0) wallet!.AddDrones(drones);

        GameTelemetry.RealMoneyPurchase(id, starter ? "StarterPack" : "SpecialPack", ResolvePriceRial(id, slot.priceRial), "Shop");
        GameTelemetry.ResourceEarned("Gold", goldAmount, "IAP", id);
        GameTelemetry.ResourceEarned("Oil", oilAmount, "IAP", id);
        GameTelemetry.ResourceEarned("Drone", drones, "IAP", id);
        if (chestOil > 0 && chest is not null) GameTelemetry.ResourceEarned("Oil", chestOil, "IAP", id + ":" + chest.RewardId);

        manager.CommitSave();
        RefreshSpecialPackVisibility();
        // Raised after the credits and the commit, so listeners find the pack already marked as
        // bought.
        SpecialPackGranted?.Invoke(id);

        if (result is null)
        {
            GameAudio.Play(slot.oilAmount > 0 ? GameAudioKey.PurchaseOil : GameAudioKey.PurchaseCoin);
            return;
        }
        GameAudio.Play(GameAudioKey.OpenChest);
        // Only presents the result. The cards are already granted, so a missing view costs the
        // player nothing but the animation.
        if (IsAlive(chestOpeningUI)) chestOpeningUI!.Show(result);
        else Log.Warning($"Chest '{chest!.RewardId}' was granted for {id}, but ShopManager has no ChestOpeningUI assigned.");
    }

    /// <summary>
    /// The first gold purchase doubles the pack and later ones add the fixed gift. A pack of 500
    /// gives 1000 the first time and, with a repeat gift of 100, 600 after that.
    /// </summary>
    private void GrantGoldPack(GoldPackSlot slot, string id, SaveData save, Wallet wallet)
    {
        int baseGold = Math.Max(0, slot.amount);
        bool first = !save.FirstGoldPurchaseBonusClaimed;
        int gift;
        if (first)
        {
            save.FirstGoldPurchaseBonusClaimed = true;
            gift = baseGold;
        }
        else
        {
            gift = Math.Max(0, repeatGoldGiftAmount);
        }
        int total = (int)Math.Min(int.MaxValue, (long)baseGold + gift);
        // The flag is true only for the purchase that used up the first bonus, not for every gold
        // grant.
        save.RecordUnboundGrant(new UnboundIapGrant { Sku = id, Gold = total, FirstGoldPurchaseBonusClaimed = first });
        wallet.AddGold(total);
        GameTelemetry.RealMoneyPurchase(id, "GoldPack", ResolvePriceRial(id, slot.priceRial), "Shop");
        // The wallet gets one sum, but telemetry reports pack and gift apart so that gifts can be
        // told from bought gold.
        GameTelemetry.ResourceEarned("Gold", baseGold, "IAP", id);
        if (first)
        {
            GameTelemetry.ResourceEarned("Gold", gift, "IAP", id + ":FirstGift");
            GameTelemetry.Design("Shop:FirstGoldPurchaseGift:Claimed", gift);
        }
        else
        {
            GameTelemetry.ResourceEarned("Gold", gift, "IAP", id + ":Gift");
        }
        RefreshGoldPurchaseOfferUI();
        GameAudio.Play(GameAudioKey.PurchaseCoin);
    }

    private static void SetBought(SaveData save, bool starter, bool bought)
    {
        if (starter) save.StarterPackBought = bought;
        else save.SpecialPackBought = bought;
    }

    /// <summary>
    /// A configured price above zero wins; otherwise the store's listed text is parsed, and 0 means
    /// that no price is known.
    /// </summary>
    private int ResolvePriceRial(string id, int configuredRial)
    {
        if (configuredRial > 0) return configuredRial;
        return Store.TryGetListedPrice(id, out var listed) ? ParseRial(listed) : 0;
    }

    /// <summary>
    /// The number in a store's price text: ASCII, Persian and Arabic-Indic digits are read left to
    /// right and everything else (separators, currency words) is skipped; capped at int.MaxValue.
    /// </summary>
    public static int ParseRial(string? price)
    {
        if (string.IsNullOrEmpty(price)) return 0;
        long value = 0;
        // "12,500" builds up as 1, 12, 125, 1250, 12500, with the comma skipped. Text without any
        // digit gives 0.
        foreach (char ch in price)
        {
            int digit = ch switch
            {
                >= '0' and <= '9' => ch - '0',
                >= '\u06F0' and <= '\u06F9' => ch - '\u06F0',
                >= '\u0660' and <= '\u0669' => ch - '\u0660',
                _ => -1,
            };
            if (digit < 0) continue;
            value = value * 10 + digit;
            // Checked after each digit, so the long stays far from overflow however many digits
            // follow.
            if (value > int.MaxValue - 1) return int.MaxValue;
        }
        return (int)value;
    }
}
