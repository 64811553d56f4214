/*
 * Polls the strike controller's CanDeploy each frame and mirrors it onto a button and an overlay,
 * so the view needs no event from the controller; Bind supplies both and rewires the button's
 * press to Deploy.
 */
using Brinehold.Gameplay;

namespace Brinehold.UI;

/// <summary>A battle button tied to the drone strike: pressable only while a strike can deploy, and a press deploys it.</summary>
public sealed class DroneDeployUI : Behaviour
{
    public Button? deployButton;
    public DroneStrikeController? strikeController;
    public GameObject? disabledOverlay;

    public void Bind(Button? button, DroneStrikeController? strike)
    {
        deployButton = button;
        strikeController = strike;
        if (!IsAlive(button)) return;
        ButtonWiring.Rewire(button, Deploy);
        Refresh();
    }

    private void Deploy()
    {
        if (IsAlive(strikeController)) strikeController!.TryDeploy();
    }

    protected override void Update() => Refresh();

    private void Refresh()
    {
        if (!IsAlive(deployButton) || !IsAlive(strikeController)) return;
        bool can = strikeController!.CanDeploy;
        if (deployButton!.Interactable != can) deployButton.Interactable = can;
        // The overlay shows while the button is blocked, so ActiveSelf equal to can means the two
        // are out of step.
        if (IsAlive(disabledOverlay) && disabledOverlay!.ActiveSelf == can) disabledOverlay.SetActive(!can);
    }
}
