namespace Brinehold.Backend;

/// <summary>
/// The cloud-save synchroniser as the menu sees it. There is no game server in this build yet, so
/// nothing ever holds a game start back.
/// </summary>
public static class CloudSave
{
    /// <summary>True while a cloud sync must finish before a battle may start.</summary>
    public static bool BlocksGameStart => false;
}
