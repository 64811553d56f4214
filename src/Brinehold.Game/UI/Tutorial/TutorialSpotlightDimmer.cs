using Brinehold.Engine;
using Brinehold.Gameplay;

namespace Brinehold.UI.Tutorial;

/// <summary>
/// The tutorial's spotlight dimmer. A touch anywhere on it counts as a touch on interactive UI
/// (see <see cref="BattleInputGate"/>); its presentation arrives with the tutorial overlay.
/// </summary>
public sealed class TutorialSpotlightDimmer : Behaviour, IBattleInputBlocker;
