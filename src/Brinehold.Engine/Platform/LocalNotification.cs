namespace Brinehold.Engine;

/// <summary>A notification as the phone schedules it.</summary>
public sealed class LocalNotification
{
    public string Title { get; set; } = "";
    public string Text { get; set; } = "";

    /// <summary>Local device time at which it is shown.</summary>
    public DateTime FireTime { get; set; }

    /// <summary>Repeats at this interval after the first showing; null shows it once.</summary>
    public TimeSpan? RepeatInterval { get; set; }

    public string SmallIcon { get; set; } = "";
    public string LargeIcon { get; set; } = "";

    /// <summary>Handed back to the game when the notification opens it.</summary>
    public string IntentData { get; set; } = "";

    public bool ShowTimestamp { get; set; } = true;
    public bool AutoCancel { get; set; } = true;

    /// <summary>Use the expanded big-text style.</summary>
    public bool BigText { get; set; }
}
