using Brinehold.Engine;

namespace Brinehold.Testing;

/// <summary>
/// A push service the test drives: it reports the dependency status it is given, records what was
/// registered and subscribed, can fail a step, and raises ids and messages from any thread.
/// </summary>
public sealed class ScriptedPushService : IPushService
{
    private readonly object _gate = new();
    private readonly List<string> _calls = new();

    public PushDependencyStatus Status = PushDependencyStatus.Available;
    /// <summary>The call ("register" or a topic) that fails, if any.</summary>
    public string? FailingCall;

    public event Action<string>? InstallationIdReceived;
    public event Action<PushMessage>? MessageReceived;

    public IReadOnlyList<string> Calls
    {
        get { lock (_gate) return _calls.ToArray(); }
    }

    public bool HasListeners => InstallationIdReceived is not null && MessageReceived is not null;

    public Task<PushDependencyStatus> CheckAndFixDependenciesAsync() => Task.Run(() => Status);

    public Task RegisterAsync() => Run("register");

    public Task SubscribeAsync(string topic) => Run(topic);

    private Task Run(string call)
    {
        lock (_gate) _calls.Add(call);
        return call == FailingCall ? Task.FromException(new InvalidOperationException(call + " refused")) : Task.Run(() => { });
    }

    /// <summary>Reports an installation id from a thread of the service's own.</summary>
    public void RaiseInstallationId(string id) => OnOtherThread(() => InstallationIdReceived?.Invoke(id));

    public void RaiseMessage(bool tapped, params (string Key, string Value)[] data) =>
        OnOtherThread(() => MessageReceived?.Invoke(new PushMessage(tapped, data.ToDictionary(d => d.Key, d => d.Value))));

    private static void OnOtherThread(Action action)
    {
        var thread = new Thread(() => action());
        thread.Start();
        thread.Join();
    }
}
