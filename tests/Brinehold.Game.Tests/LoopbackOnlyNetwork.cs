using System.Diagnostics;
using System.Net;
using System.Runtime.CompilerServices;

namespace Brinehold.Game.Tests;

/// <summary>
/// Keeps the whole test run off the network: every HTTP request to a host other than the loopback
/// is refused before it resolves or connects, and the refused addresses are remembered. Components
/// that fetch something on their own (the energy's trusted time, for one) would otherwise reach
/// real services from any test that builds them with their default settings.
/// </summary>
internal sealed class LoopbackOnlyNetwork : IObserver<DiagnosticListener>, IObserver<KeyValuePair<string, object?>>
{
    private const string HttpListenerName = "HttpHandlerDiagnosticListener";

    private static readonly LoopbackOnlyNetwork s_instance = new();
    private static readonly List<Uri> s_refused = new();

    /// <summary>The off-loopback addresses that were refused so far in this run.</summary>
    public static IReadOnlyList<Uri> Refused
    {
        get { lock (s_refused) return s_refused.ToArray(); }
    }

    [ModuleInitializer]
    internal static void Install() => DiagnosticListener.AllListeners.Subscribe(s_instance);

    /// <summary>True for addresses on this machine's loopback (127.0.0.0/8, ::1, "localhost").</summary>
    public static bool IsLoopback(Uri uri) =>
        uri.IsLoopback || (IPAddress.TryParse(uri.DnsSafeHost, out var ip) && IPAddress.IsLoopback(ip));

    void IObserver<DiagnosticListener>.OnNext(DiagnosticListener listener)
    {
        if (listener.Name == HttpListenerName) listener.Subscribe(this);
    }

    // The handler writes its start events on the caller's path before any connection is made; an
    // exception thrown here fails that request.
    void IObserver<KeyValuePair<string, object?>>.OnNext(KeyValuePair<string, object?> value)
    {
        if (value.Key is not ("System.Net.Http.HttpRequestOut.Start" or "System.Net.Http.Request")) return;
        var request = value.Value?.GetType().GetProperty("Request")?.GetValue(value.Value) as HttpRequestMessage;
        var uri = request?.RequestUri;
        if (uri is null || IsLoopback(uri)) return;
        lock (s_refused) s_refused.Add(uri);
        throw new InvalidOperationException($"Tests may reach only 127.0.0.1; refused a request to {uri}.");
    }

    void IObserver<DiagnosticListener>.OnCompleted() { }
    void IObserver<DiagnosticListener>.OnError(Exception error) { }
    void IObserver<KeyValuePair<string, object?>>.OnCompleted() { }
    void IObserver<KeyValuePair<string, object?>>.OnError(Exception error) { }
}
