namespace Game.AppUpdate;

/// <summary>Asks one store whether a newer version of the game is published.</summary>
public interface IUpdateChecker : IDisposable
{
    AppStore Store { get; }

    /// <summary>
    /// Starts a check. <paramref name="onComplete"/> gets a result or an error text and may be called
    /// from any thread, or never.
    /// </summary>
    void CheckForUpdate(Action<UpdateInfo?, string?> onComplete);
}
