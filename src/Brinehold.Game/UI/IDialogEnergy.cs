namespace Brinehold.UI;

/// <summary>
/// What the message dialog needs of the player's energy (the game manager's energy manager
/// implements it). The dialog finds the first such component in the loaded scenes.
/// </summary>
public interface IDialogEnergy
{
    int CurrentEnergy { get; }
    int MaxEnergy { get; }
    /// <summary>The refill time of one energy unit.</summary>
    TimeSpan RefillDuration { get; }
    void RefreshNow();
    bool TryAddEnergy(int amount);
}
