using Brinehold.Engine;

namespace Brinehold.Desktop.Platform;

/// <summary>
/// The desktop has no push-messaging service: the dependency check reports it missing, so the game
/// subscribes to nothing and never learns an installation id.
/// </summary>
public sealed class DesktopPushService : IPushService
{
    public event Action<string>? InstallationIdReceived { add { } remove { } }

    public event Action<PushMessage>? MessageReceived { add { } remove { } }

    public Task<PushDependencyStatus> CheckAndFixDependenciesAsync() => Task.FromResult(PushDependencyStatus.UnavailableMissing);

    public Task RegisterAsync() => Task.FromException(new PlatformNotSupportedException("There is no push service on the desktop."));

    public Task SubscribeAsync(string topic) => Task.FromException(new PlatformNotSupportedException("There is no push service on the desktop."));
}
