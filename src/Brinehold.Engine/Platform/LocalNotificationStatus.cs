namespace Brinehold.Engine;

/// <summary>What the phone knows about a notification id.</summary>
public enum LocalNotificationStatus
{
    /// <summary>The phone does not know the id (never sent, cancelled or dismissed).</summary>
    Unknown = 0,
    /// <summary>Waiting for its fire time.</summary>
    Scheduled = 1,
    /// <summary>Shown and still in the status bar.</summary>
    Delivered = 2,
}
