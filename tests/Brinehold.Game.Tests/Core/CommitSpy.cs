using Brinehold.Core;

namespace Brinehold.Game.Tests.Core;

/// <summary>
/// Reads back every commit handed to the save writer, as the record it would put on disk. A write
/// is always one of these (or a later one that replaced it), so checking each commit checks each write.
/// </summary>
public sealed class CommitSpy : IDisposable
{
    private readonly Action<ReadOnlyMemory<byte>>? _previous;

    public CommitSpy()
    {
        _previous = SaveSession.Shared.CommitObserver;
        SaveSession.Shared.CommitObserver = json =>
        {
            Assert.True(SaveData.TryFromJson(System.Text.Encoding.UTF8.GetString(json.Span), out var record));
            Commits.Add(record!);
        };
    }

    public List<SaveData> Commits { get; } = new();

    public void Dispose() => SaveSession.Shared.CommitObserver = _previous;
}
