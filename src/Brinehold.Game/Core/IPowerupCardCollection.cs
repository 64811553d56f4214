namespace Brinehold.Core;

/// <summary>The owned power-up cards of the save record, as a chest grant changes them.</summary>
public interface IPowerupCardCollection
{
    int GetPowerupCardCount(string cardId);

    void AddPowerupCard(string cardId, int amount);
}
