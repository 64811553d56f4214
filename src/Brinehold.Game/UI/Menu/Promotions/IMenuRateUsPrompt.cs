namespace Brinehold.UI;

/// <summary>What the promotion popups need of the rate-us prompt.</summary>
public interface IMenuRateUsPrompt
{
    /// <summary>Raised when the prompt closes; true when the player chose to rate.</summary>
    event Action<bool>? Dismissed;

    bool IsPending { get; }

    bool IsVisible { get; }

    GameObject? Panel { get; }

    bool TryShowQueued();

    void HidePrompt();

    /// <summary>The promotion queue drives the prompt from now on: it no longer shows itself at start.</summary>
    void UsePromoQueue();

    /// <summary>Counts this menu visit (once per prompt): the first visit of a run may not prompt.</summary>
    void RegisterMenuVisit();
}
