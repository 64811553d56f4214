namespace Brinehold.UI;

/// <summary>
/// A hidden object that outlives the menu scene and runs the Play button's routines, so a battle
/// load started from the menu keeps going while the menu is torn down.
/// </summary>
public sealed class MenuCoroutineHost : Behaviour
{
    private static MenuCoroutineHost? s_instance;

    /// <summary>The single host, created on first use.</summary>
    public static MenuCoroutineHost Ensure()
    {
        if (IsAlive(s_instance)) return s_instance!;
        var go = new GameObject("MenuCoroutineHost");
        DontDestroyOnLoad(go);
        s_instance = go.AddComponent<MenuCoroutineHost>();
        return s_instance;
    }

    protected override void OnDestroy()
    {
        if (s_instance == this) s_instance = null;
    }

    [LaunchHook(LaunchPhase.BeforeFirstScene)]
    private static void ResetStatics() => s_instance = null;
}
