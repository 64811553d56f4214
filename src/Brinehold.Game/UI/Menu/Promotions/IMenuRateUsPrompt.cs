using Brinehold.Engine;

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
}
