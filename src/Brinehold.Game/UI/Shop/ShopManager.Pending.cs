namespace Brinehold.UI;

// Purchases that complete while no shop is there to credit them: the record keeps their product ids
// (committed at once), and the next shop that is switched on credits them. Without a record either,
// they wait in memory for the next scene's record.
public sealed partial class ShopManager
{
    private static readonly List<string> s_unrecordedPurchases = new();

    [LaunchHook(LaunchPhase.BeforeFirstScene)]
    private static void ResetPendingForLaunch() => s_unrecordedPurchases.Clear();

    private static void KeepPendingPurchase(string productId)
    {
        var manager = GameManager.Instance;
        var save = manager?.Save;
        if (manager is null || save is null)
        {
            s_unrecordedPurchases.Add(productId);
            Log.Warning($"[Shop] A purchase of '{productId}' completed with no shop and no save open; it is credited by the next shop.");
            return;
        }
        save.PendingPurchaseProductIds.Add(productId);
        manager.CommitSave();
        Log.Info($"[Shop] A purchase of '{productId}' completed after the shop closed; it is credited when a shop opens.");
    }

    /// <summary>Credits every purchase kept for later, each in one commit with its removal from the record.</summary>
    private void GrantPendingPurchases()
    {
        var manager = GameManager.Instance;
        var save = manager?.Save;
        if (manager is null || save is null) return;
        if (s_unrecordedPurchases.Count > 0)
        {
            save.PendingPurchaseProductIds.AddRange(s_unrecordedPurchases);
            s_unrecordedPurchases.Clear();
        }
        while (save.PendingPurchaseProductIds.Count > 0)
        {
            using var commit = GameManager.BeginCommit();
            string id = save.PendingPurchaseProductIds[0];
            save.PendingPurchaseProductIds.RemoveAt(0);
            manager.CommitSave();
            GrantPack(id);
        }
    }
}
