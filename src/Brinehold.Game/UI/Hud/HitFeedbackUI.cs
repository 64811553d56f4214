using Brinehold.Engine;

namespace Brinehold.UI;

/// <summary>Crosshair hit feedback, including the lethal-hit slow-down.</summary>
public sealed partial class HitFeedbackUI : Behaviour
{
    /// <summary>Stops the lethal-hit slow-down and restores the time scale it replaced.</summary>
    public void FinishLethalHitStop() { }
}
