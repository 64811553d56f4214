using Game.AppUpdate;

namespace Brinehold.Game.Tests.AppUpdate;

/// <summary>A store checker the test answers by hand: from the test's thread, another thread, late or never.</summary>
internal sealed class ScriptedUpdateChecker : IUpdateChecker
{
    private readonly List<Action<UpdateInfo?, string?>> _callbacks = new();

    public AppStore Store => AppStore.Myket;
    public int Checks => _callbacks.Count;
    public bool Disposed { get; private set; }

    public void CheckForUpdate(Action<UpdateInfo?, string?> onComplete) => _callbacks.Add(onComplete);

    public void Answer(UpdateInfo? info, string? error = null, int check = -1) => _callbacks[check < 0 ? _callbacks.Count - 1 : check](info, error);

    /// <summary>Answers from a thread of its own and waits until it has.</summary>
    public void AnswerFromAnotherThread(UpdateInfo? info, string? error = null)
    {
        var thread = new Thread(() => Answer(info, error));
        thread.Start();
        thread.Join();
    }

    public void Dispose() => Disposed = true;

    public static UpdateInfo Newer(long current = 40, long latest = 42) =>
        new() { IsUpdateAvailable = true, CurrentVersionCode = current, LatestVersionCode = latest, Store = AppStore.Myket };

    public static UpdateInfo Same(long current = 42, long latest = 42) =>
        new() { IsUpdateAvailable = false, CurrentVersionCode = current, LatestVersionCode = latest, Store = AppStore.Myket };
}
