namespace Brinehold.Core;

/// <summary>Writes a chest roll into the save record and the wallet; the caller commits, in one scope with what it paid.</summary>
public static class ChestRewardGrantService
{
    /// <summary>As <see cref="Grant(ChestOpenResult?, IPowerupCardCollection?, IOilAccount?)"/>, with the game manager's record and wallet.</summary>
    public static bool Grant(ChestOpenResult? result, GameManager? gameManager) =>
        Grant(result, gameManager?.Save, gameManager?.Wallet);

    /// <summary>
    /// Adds the rolled cards (recording each card's count before this chest) and the oil. Refuses,
    /// changing nothing, without a result or save, or when oil is due and there is no wallet.
    /// </summary>
    public static bool Grant(ChestOpenResult? result, IPowerupCardCollection? save, IOilAccount? wallet)
    {
        if (result is null || save is null) return false;
        if (result.OilAmount > 0 && wallet is null) return false;

        foreach (var card in result.PowerupCards)
        {
            if (card is null) continue;
            string id = card.Id;
            if (string.IsNullOrWhiteSpace(id)) continue;
            result.RecordCardCountBeforeGrant(id, save.GetPowerupCardCount(id));
            save.AddPowerupCard(id, 1);
        }
        if (result.OilAmount > 0) wallet!.AddOil(result.OilAmount);
        return true;
    }
}
