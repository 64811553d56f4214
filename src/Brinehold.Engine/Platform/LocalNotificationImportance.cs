namespace Brinehold.Engine;

/// <summary>How prominently the phone shows a channel's notifications.</summary>
public enum LocalNotificationImportance
{
    Low = 0,
    Default = 1,
    High = 2,
}
