/*
 * Checks that a log sink receives lines while its registration is held and none once it is
 * disposed, as the second warning shows.
 */
using Brinehold.Engine;

namespace Brinehold.Engine.Tests;

public class LogTests
{
    [Fact]
    public void SinkReceivesLinesUntilRemoved()
    {
        var seen = new List<(LogLevel, string)>();
        using (Log.AddSink((l, m) => { if (m.StartsWith("[LogTest]")) seen.Add((l, m)); }))
        {
            Log.Warning("[LogTest] one");
        }
        Log.Warning("[LogTest] two");
        Assert.Equal([(LogLevel.Warning, "[LogTest] one")], seen);
    }
}
