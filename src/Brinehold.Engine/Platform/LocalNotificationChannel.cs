namespace Brinehold.Engine;

/// <summary>A notification channel the game registers with the phone.</summary>
public sealed record LocalNotificationChannel(string Id, string Name, string Description, LocalNotificationImportance Importance);
