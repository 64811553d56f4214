namespace Brinehold.Gameplay;

public sealed partial class DayManager
{
    /// <summary>One hostile still to send: the entry and which of its repeats it is.</summary>
    private readonly record struct ConvoySpawnRequest(DayWaveEntry Entry, int RepeatIndex);
}
