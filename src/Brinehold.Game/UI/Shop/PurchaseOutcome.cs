namespace Brinehold.UI;

/// <summary>How a requested store purchase ended.</summary>
public enum PurchaseOutcome
{
    Completed = 0,
    Cancelled = 1,
    /// <summary>No store can take payments on this device; nothing was charged.</summary>
    Unavailable = 2,
    Failed = 3,
}
