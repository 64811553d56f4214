using Brinehold.Backend;

/// <summary>
/// Offers the sign-in overlay once per save: the first tap on the Attack tab shows it to a player
/// who is not signed in, and the save remembers the prompt either way, so it never comes later.
/// </summary>
public sealed class StartupLoadingPanel : Behaviour
{
    /// <summary>The overlay to show.</summary>
    public GameObject? loginPanel;

    /// <summary>The first panel of the scene (inactive ones included) that has an overlay shows its prompt.</summary>
    public static void TryShowSignUpOnAttackPage()
    {
        foreach (var panel in FindObjectsByType<StartupLoadingPanel>(includeInactive: true))
        {
            if (!IsAlive(panel.loginPanel)) continue;
            panel.ShowSignUpOnce();
            return;
        }
    }

    public void ShowSignUpOnce()
    {
        var manager = GameManager.Instance;
        if (!IsAlive(manager) || manager!.Save is not { } save || save.MenuSignUpPromptShown) return;
        save.MenuSignUpPromptShown = true;
        manager.CommitSave();
        if (BackendSession.IsLoggedIn || !IsAlive(loginPanel)) return;
        if (loginPanel!.GetComponent<UiLogin>() is { } login) login.Open();
        else loginPanel.SetActive(true);
    }
}
