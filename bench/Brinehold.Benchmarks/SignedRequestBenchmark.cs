using BenchmarkDotNet.Attributes;
using Brinehold.Backend;
using Brinehold.Protocol;

namespace Brinehold.Benchmarks;

/// <summary>
/// Signing one game-server request and sending it through a transport that answers at once: the body,
/// the bearer header, the four signature headers, and reading the answer record. Every run checks that
/// the copy of the signing key was wiped.
/// </summary>
[MemoryDiagnoser]
[MedianColumn]
public class SignedRequestBenchmark
{
    private const string Url = "https://game.test/api/v1/players/me/score";
    private const string Body = "{\"score\":12345}";
    private byte[]? _lastCopy;
    private ScoreUpdateResultDto? _answer;

    [GlobalSetup]
    public void Setup()
    {
        ClientAttestation.UseKey(Enumerable.Range(0, 32).Select(i => (byte)(i * 7 + 1)).ToArray());
        ClientAttestation.CopyIssued = copy => _lastCopy = copy;
        BackendHttp.Transport = new AnsweringTransport(WireJson.Serialize(new ScoreUpdateResultDto { Score = 12345, WeeklyScore = 40, Updated = true }));
    }

    [GlobalCleanup]
    public void Cleanup()
    {
        ClientAttestation.CopyIssued = null;
        ClientAttestation.UseKey(null);
        BackendHttp.Transport = WebRequestTransport.Instance;
    }

    [Benchmark]
    public long SignAndSend()
    {
        var routine = BackendHttp.SendJson<ScoreUpdateResultDto>("PUT", Url, Body, "access-token-0123456789", 30, r => _answer = r.Data);
        while (routine.MoveNext()) { }
        foreach (var b in _lastCopy!)
        {
            if (b != 0) throw new InvalidOperationException("The key copy was not wiped.");
        }
        return _answer!.Score;
    }

    private sealed class AnsweringTransport(string answer) : IBackendTransport
    {
        public IBackendExchange Send(BackendRequest request) => new Answered(answer);
    }

    private sealed class Answered(string text) : IBackendExchange
    {
        public bool IsDone => true;
        public long StatusCode => 200;
        public string Text => text;
        public string? Error => null;
        public void Dispose() { }
    }
}
