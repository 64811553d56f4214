namespace Brinehold.Engine;

// Application events: pause, focus and quit, told to every active behaviour.
public sealed partial class EngineRuntime
{
    /// <summary>Tells every active behaviour that the application was paused or resumed.</summary>
    public void SetPaused(bool paused)
    {
        MakeCurrent();
        if (App.IsPaused == paused) return;
        App.IsPaused = paused;
        foreach (var b in _appListeners.ToArray())
            if (b.Hooks.HasPause && b.IsActiveAndEnabled) b.CallPause(paused);
        App.RaisePaused(paused);
        // The process may be killed while in the background: settings reach the disk now.
        if (paused) StoredSettings.SaveIfOpen();
    }

    /// <summary>Tells every active behaviour that the window gained or lost focus.</summary>
    public void SetFocused(bool focused)
    {
        MakeCurrent();
        if (App.IsFocused == focused) return;
        App.IsFocused = focused;
        foreach (var b in _appListeners.ToArray())
            if (b.Hooks.HasFocus && b.IsActiveAndEnabled) b.CallFocus(focused);
        App.RaiseFocusChanged(focused);
    }

    /// <summary>Runs the quit hooks once; the host stops its loop afterwards.</summary>
    public void NotifyQuit()
    {
        MakeCurrent();
        if (App.HasQuit) return;
        App.HasQuit = true;
        foreach (var b in _appListeners.ToArray())
            if (b.Hooks.HasQuit && b.IsActiveAndEnabled) b.CallQuit();
        App.RaiseQuitting();
        StoredSettings.SaveIfOpen();
    }
}
