namespace Brinehold.Engine;

/// <summary>
/// The analytics service client. Identifiers arrive already cleaned by the game; a client may
/// throw on failure, and the game's wrapper turns that into a warning.
/// </summary>
public interface IAnalyticsClient
{
    /// <summary>True once <see cref="Start"/> has succeeded.</summary>
    bool IsStarted { get; }

    /// <summary>Sets the build name reported for every platform; called before <see cref="Start"/>.</summary>
    void SetBuild(string build);

    void Start();

    /// <summary>A progression event with two parts and an optional score.</summary>
    void Progression(AnalyticsProgressionStatus status, string part1, string part2, int? score);

    void Resource(AnalyticsResourceFlow flow, string currency, int amount, string itemType, string itemId);

    /// <summary>A real-money purchase; <paramref name="amount"/> is in hundredths of the currency.</summary>
    void Business(string currency, int amount, string itemType, string itemId, string cartType);

    void Design(string eventId, float? value);

    void Error(AnalyticsErrorSeverity severity, string message);
}
