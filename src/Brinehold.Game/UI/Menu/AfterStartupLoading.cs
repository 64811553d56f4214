namespace Brinehold.UI;

/// <summary>
/// Runs an action once the menu's start-up loading has finished: at once when it already has,
/// otherwise when it completes. Until then the wait can be called off.
/// </summary>
internal sealed class AfterStartupLoading(Action action)
{
    private bool _waiting;

    public void Start()
    {
        if (MenuStartButton.InitialStartupLoadingFinished)
        {
            action();
            return;
        }
        MenuStartButton.InitialStartupLoadingCompleted -= OnCompleted;
        MenuStartButton.InitialStartupLoadingCompleted += OnCompleted;
        _waiting = true;
    }

    public void Cancel()
    {
        if (_waiting) MenuStartButton.InitialStartupLoadingCompleted -= OnCompleted;
        _waiting = false;
    }

    private void OnCompleted()
    {
        MenuStartButton.InitialStartupLoadingCompleted -= OnCompleted;
        _waiting = false;
        action();
    }
}
