using Brinehold.Engine;

namespace Brinehold.Testing;

/// <summary>One weapon as the scripted player sees it: how to choose it, whether it can fire now, and how it fires.</summary>
public sealed record ScriptedWeapon(
    string Name,
    ScriptedFireMode Mode,
    Func<bool> IsAvailable,
    Func<bool> IsReady,
    Func<bool> IsSelected,
    Func<GameObject?> SelectButton,
    Func<GameObject?>? FireButton = null);
