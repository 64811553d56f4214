namespace Brinehold.Engine;

/// <summary>
/// The phone's push-messaging service. Its answers and events may arrive on any thread; callers hand
/// them to the main thread before touching game state.
/// </summary>
public interface IPushService
{
    /// <summary>Raised with the device's installation id whenever the service reports one (it may be empty).</summary>
    event Action<string>? InstallationIdReceived;

    /// <summary>Raised for every message the service delivers.</summary>
    event Action<PushMessage>? MessageReceived;

    /// <summary>Checks the service's dependencies on this device and fixes what it can.</summary>
    Task<PushDependencyStatus> CheckAndFixDependenciesAsync();

    /// <summary>Registers the device with the service; the installation id follows as an event.</summary>
    Task RegisterAsync();

    /// <summary>Subscribes the device to a broadcast topic.</summary>
    Task SubscribeAsync(string topic);
}
