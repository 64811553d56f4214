namespace Brinehold.Gameplay;

/// <summary>The hit feedback that holds the picture on a lethal hit; a cinematic that takes over time ends the hold first.</summary>
public interface ILethalHitStop
{
    void FinishLethalHitStop();
}
