namespace Brinehold.UI;

/// <summary>The store the host provides; a device without one keeps the unavailable store.</summary>
public static class PurchaseServices
{
    private static IPurchaseService s_current = UnavailablePurchaseService.Instance;

    public static IPurchaseService Current
    {
        get => s_current;
        set => s_current = value ?? UnavailablePurchaseService.Instance;
    }
}
