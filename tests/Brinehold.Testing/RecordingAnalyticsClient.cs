/*
 * Turns each analytics call into one space-separated line, so a test can compare whole strings.
 * The event methods only format their arguments; all of them end in Add, which either throws or
 * appends to Events. Numbers use the invariant culture, so the text does not depend on the
 * machine's settings. Start keeps its own state, and events are recorded whether or not it has
 * run.
 */
using System.Globalization;
using Brinehold.Engine;

namespace Brinehold.Testing;

/// <summary>An analytics client that records each event as one readable line.</summary>
public sealed class RecordingAnalyticsClient : IAnalyticsClient
{
    public List<string> Events { get; } = new();
    public string? Build { get; private set; }
    public int StartCalls { get; private set; }

    /// <summary>When set, <see cref="Start"/> throws with this message.</summary>
    public string? FailStartWith { get; set; }

    /// <summary>When set, every event call throws with this message.</summary>
    public string? FailEventsWith { get; set; }

    public bool IsStarted { get; private set; }

    public void SetBuild(string build) => Build = build;

    public void Start()
    {
        // Counted before the possible throw, so a failed start still shows in StartCalls while
        // IsStarted is left unchanged.
        StartCalls++;
        if (FailStartWith is not null) throw new InvalidOperationException(FailStartWith);
        IsStarted = true;
    }

    /// <summary>
    /// A null score drops the last field, whereas a score of 0 still ends the line with " 0".
    /// </summary>
    public void Progression(AnalyticsProgressionStatus status, string part1, string part2, int? score) =>
        Add($"progression {status} {part1} {part2}" + (score is int s ? " " + s.ToString(CultureInfo.InvariantCulture) : ""));

    public void Resource(AnalyticsResourceFlow flow, string currency, int amount, string itemType, string itemId) =>
        Add($"resource {flow} {currency} {amount.ToString(CultureInfo.InvariantCulture)} {itemType} {itemId}");

    public void Business(string currency, int amount, string itemType, string itemId, string cartType) =>
        Add($"business {currency} {amount.ToString(CultureInfo.InvariantCulture)} {itemType} {itemId} {cartType}");

    public void Design(string eventId, float? value) =>
        Add($"design {eventId}" + (value is float v ? " " + v.ToString(CultureInfo.InvariantCulture) : ""));

    public void Error(AnalyticsErrorSeverity severity, string message) => Add($"error {severity} {message}");

    private void Add(string line)
    {
        // Throws before the append, so a refused event leaves no line behind.
        if (FailEventsWith is not null) throw new InvalidOperationException(FailEventsWith);
        Events.Add(line);
    }
}
