namespace Game.Notifications;

/// <summary>What a local notification shows and hands back when it opens the game.</summary>
public sealed class NotificationContent
{
    public string? Title;
    public string? Text;

    /// <summary>Handed back when the notification opens the game.</summary>
    public string IntentData = "";

    /// <summary>Icon name; empty means the manager's default.</summary>
    public string SmallIcon = "";

    /// <summary>Icon name; empty means the manager's default.</summary>
    public string LargeIcon = "";

    public bool ShowTimestamp = true;

    /// <summary>Use the expanded big-text style.</summary>
    public bool BigText;

    /// <summary>Dismiss the notification when it is tapped.</summary>
    public bool AutoCancel = true;

    public NotificationContent() { }

    public NotificationContent(string? title, string? text, string? intentData)
    {
        Title = title;
        Text = text;
        IntentData = intentData ?? "";
    }
}
